using System.Collections;
using Engine;
using Engine.UI;

namespace SlotKit;

/// <summary>
/// The dice of the double-up game: a picture of the thrown pair and the two dice faces. For each sum the
/// pair shown is drawn at random among the pairs of that sum, the first die never higher than the second.
/// </summary>
public abstract class SlotGamingBoson<TGame> : Component where TGame : ISlotGame
{
    /// <summary>The lowest and the highest sum of two dice.</summary>
    public const int MinSum = 2;
    public const int MaxSum = 12;

    /// <summary>Die faces: entry d − 1 shows face d.</summary>
    public Sprite[] AllBoson = new Sprite[6];

    /// <summary>For each sum, one picture per pair of that sum, in the order of the pair table.</summary>
    public Sprite[] Num2 = Array.Empty<Sprite>();
    public Sprite[] Num3 = Array.Empty<Sprite>();
    public Sprite[] Num4 = Array.Empty<Sprite>();
    public Sprite[] Num5 = Array.Empty<Sprite>();
    public Sprite[] Num6 = Array.Empty<Sprite>();
    public Sprite[] Num7 = Array.Empty<Sprite>();
    public Sprite[] Num8 = Array.Empty<Sprite>();
    public Sprite[] Num9 = Array.Empty<Sprite>();
    public Sprite[] Num10 = Array.Empty<Sprite>();
    public Sprite[] Num11 = Array.Empty<Sprite>();
    public Sprite[] Num12 = Array.Empty<Sprite>();

    /// <summary>The first and the second die.</summary>
    public Image?[] Boson = new Image?[2];

    /// <summary>
    /// The pairs of each sum (entry sum − 2), each a two-digit number: tens the first die, units the second.
    /// </summary>
    public int[][] NumDouble = Array.Empty<int[]>();

    /// <summary>The pictures of each sum (entry sum − 2): <see cref="Num2"/> to <see cref="Num12"/>.</summary>
    public Sprite[][] Num = new Sprite[11][];

    /// <summary>Draws which pair of a sum is shown.</summary>
    [NonSerialized]
    internal Random random = Random.Shared;

    /// <summary>Builds the pair table and the pictures by sum, then hides the dice.</summary>
    public void InitValue()
    {
        NumDouble = new[]
        {
            new[] { 11 },
            new[] { 12 },
            new[] { 22, 13 },
            new[] { 23, 14 },
            new[] { 24, 33, 15 },
            new[] { 25, 16, 34 },
            new[] { 44, 26, 35 },
            new[] { 36, 45 },
            new[] { 46, 55 },
            new[] { 56 },
            new[] { 66 },
        };
        Num = new[] { Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9, Num10, Num11, Num12 };
        SetDefault();
    }

    /// <summary>Hides the display and both dice.</summary>
    public void SetDefault()
    {
        Object.SetActive(false);
        foreach (var die in Boson) die?.Object.SetActive(false);
    }

    /// <summary>Shows a throw of the sum <paramref name="num"/> and calls it out; a sum that two dice cannot make is not shown.</summary>
    public void SetNum(int num)
    {
        if (num < MinSum || num > MaxSum || NumDouble.Length == 0) return;
        foreach (var die in Boson) die?.Object.SetActive(true);
        var pairs = NumDouble[num - MinSum];
        var a = random.Next(0, pairs.Length);
        var pictures = Num[num - MinSum];
        if (GetComponent<Image>() is { } image && a < pictures.Length) image.Sprite = pictures[a];
        SetFace(0, pairs[a] / 10);
        SetFace(1, pairs[a] % 10);
        SlotSounds<TGame>.PlayOnce(SlotSounds<TGame>.Clip(SlotResources<TGame>.ListAddSound[0], num - MinSum));
        StartRoutine(ShowBoson());
    }

    /// <summary>One second later, shows both dice again.</summary>
    public IEnumerator ShowBoson()
    {
        yield return Wait.Seconds(1);
        foreach (var die in Boson) die?.Object.SetActive(true);
    }

    private void SetFace(int die, int face)
    {
        if (die < Boson.Length && Boson[die] is { } image && face >= 1 && face <= AllBoson.Length)
            image.Sprite = AllBoson[face - 1];
    }
}
