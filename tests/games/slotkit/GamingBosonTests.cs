/*
 * Checks how the dice display turns a sum from 2 to 12 into one picture, two die faces and a
 * sound. The constructor gives each sum its list of pictures, named after the pair they show, and
 * replaces the random source with one that returns a set index. A test can therefore pick any pair
 * of a sum and tell from the sprite names what was shown. No server connection is opened.
 */
using Engine;
using Engine.UI;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>The dice display: which pair, picture and faces each sum shows.</summary>
public abstract class GamingBosonTests<TGame> : SlotScreenTest<TGame> where TGame : ISlotGame
{
    private readonly SlotGamingBoson<TGame> _boson;
    private readonly Image _dice, _die1, _die2;
    private readonly FixedRandom _random = new();

    protected GamingBosonTests() : base(connect: false)
    {
        var obj = new SceneObject("Boson", Canvas);
        _dice = obj.AddComponent<Image>();
        _boson = Add<SlotGamingBoson<TGame>>(obj);
        _die1 = new SceneObject("Die1", obj).AddComponent<Image>();
        _die2 = new SceneObject("Die2", obj).AddComponent<Image>();
        _boson.Boson = new Image?[] { _die1, _die2 };
        _boson.AllBoson = Enumerable.Range(1, 6).Select(f => Named("face" + f)).ToArray();
        // Row i holds the pairs of sum i + 2, so pictures[0] goes to Num2 and pictures[10] to
        // Num12. The order inside a row matters: the random index picks by position, and Pairs()
        // repeats the same order.
        var pictures = new[]
        {
            new[] { 11 }, new[] { 12 }, new[] { 22, 13 }, new[] { 23, 14 }, new[] { 24, 33, 15 }, new[] { 25, 16, 34 },
            new[] { 44, 26, 35 }, new[] { 36, 45 }, new[] { 46, 55 }, new[] { 56 }, new[] { 66 },
        }.Select(pairs => pairs.Select(p => Named("pair" + p)).ToArray()).ToArray();
        (_boson.Num2, _boson.Num3, _boson.Num4, _boson.Num5, _boson.Num6, _boson.Num7) =
            (pictures[0], pictures[1], pictures[2], pictures[3], pictures[4], pictures[5]);
        (_boson.Num8, _boson.Num9, _boson.Num10, _boson.Num11, _boson.Num12) =
            (pictures[6], pictures[7], pictures[8], pictures[9], pictures[10]);
        _boson.random = _random;
        // Leaves the display hidden, which is why each test activates it before calling SetNum.
        _boson.InitValue();
    }

    /// <summary>
    /// One RGBA pixel takes four bytes; only the name matters to the assertions.
    /// </summary>
    private static Sprite Named(string name) => new(Texture2D.FromRgba(1, 1, new byte[4])) { Name = name };

    /// <summary>Gives the index it is told and records the range it was asked for.</summary>
    private sealed class FixedRandom : Random
    {
        public int Index;
        public (int Min, int Max) Asked;

        /// <summary>
        /// Only the two-argument overload is replaced, so Asked is filled when the display draws
        /// its index through this one.
        /// </summary>
        public override int Next(int minValue, int maxValue)
        {
            Asked = (minValue, maxValue);
            return Index;
        }
    }

    /// <summary>
    /// Yields a row of sum, index and pair for each entry, 21 in all. Sum 6, for example, gives (6,
    /// 0, 24), (6, 1, 33) and (6, 2, 15).
    /// </summary>
    public static TheoryData<int, int, int> Pairs()
    {
        var data = new TheoryData<int, int, int>();
        int[][] table =
        {
            new[] { 11 }, new[] { 12 }, new[] { 22, 13 }, new[] { 23, 14 }, new[] { 24, 33, 15 }, new[] { 25, 16, 34 },
            new[] { 44, 26, 35 }, new[] { 36, 45 }, new[] { 46, 55 }, new[] { 56 }, new[] { 66 },
        };
        for (var sum = 2; sum <= 12; sum++)
            for (var a = 0; a < table[sum - 2].Length; a++)
                data.Add(sum, a, table[sum - 2][a]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_pair_of_a_sum_shows_its_picture_and_faces_with_the_first_die_never_higher(int sum, int a, int pair)
    {
        _random.Index = a;
        _boson.Object.SetActive(true);

        _boson.SetNum(sum);

        var count = Pairs().Count(row => (int)row[0] == sum);
        // The upper bound of Next is exclusive, so asking for 0 to count can reach each pair of
        // the sum and nothing past the last.
        Assert.Equal((0, count), _random.Asked);
        Assert.Equal("pair" + pair, _dice.Sprite!.Name);
        // The tens digit is the first die and the ones digit the second: pair 25 shows face2 and
        // face5, which add up to 7.
        Assert.Equal("face" + pair / 10, _die1.Sprite!.Name);
        Assert.Equal("face" + pair % 10, _die2.Sprite!.Name);
        Assert.True(pair / 10 <= pair % 10);
        Assert.Equal(sum, pair / 10 + pair % 10);
        Assert.Contains("sum" + sum, Playing());
    }

    /// <summary>
    /// 1 and 13 lie just outside the range 2 to 12 on either side.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    public void A_sum_two_dice_cannot_make_is_not_shown(int sum)
    {
        _boson.Object.SetActive(true);

        _boson.SetNum(sum);

        Assert.Null(_dice.Sprite);
        Assert.False(_die1.Object.ActiveSelf || _die2.Object.ActiveSelf);
        Assert.Empty(Playing());
    }

    [Fact]
    public void Init_hides_the_display_and_both_dice()
    {
        _boson.Object.SetActive(true);
        _boson.SetNum(7);
        // Makes sure a die was really showing, so the checks after InitValue() prove that it was
        // hidden again.
        Assert.True(_die1.Object.ActiveSelf);

        _boson.InitValue();

        Assert.False(_boson.Object.ActiveSelf);
        Assert.False(_die1.Object.ActiveSelf || _die2.Object.ActiveSelf);
    }
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatGamingBosonTests : GamingBosonTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselGamingBosonTests : GamingBosonTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
