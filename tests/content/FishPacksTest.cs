using System.Collections.Concurrent;
using Content.Fish;
using Content.Packs;
using Engine;
using Engine.UI;
using Tests.Engine;

namespace Tests.Content;

/// <summary>
/// Base of a fish game's packs tests: its three built parts, the same bytes on every build under the
/// served file names, the game pack's paths by asset name and kind, templates made from a part and the
/// pool templates in the order the table takes them.
/// </summary>
/// <param name="main">the game's folder inside its packs, lower case</param>
/// <param name="gameId">the game id the served file names start with</param>
/// <param name="built">the parts built once for the tests</param>
/// <param name="buildAgain">builds the parts anew</param>
public abstract class FishPacksTest(
    string main, int gameId, IReadOnlyList<(PackContents Contents, byte[] Bytes)> built, Func<IReadOnlyList<PackContents>> buildAgain)
    : EngineTest
{
    private static readonly ConcurrentDictionary<string, Dictionary<(string, AssetKind), string>> NamesByGame = new();

    protected string Main => main;

    protected Pack Part(int part) => Pack.LoadFromMemory(built[part].Bytes, $"{gameId}_{part}.p");

    /// <summary>The game pack's paths by asset name and kind; no two assets share a name and kind.</summary>
    protected Dictionary<(string, AssetKind), string> Names => NamesByGame.GetOrAdd(Main, _ =>
    {
        var pack = Part(1);
        var names = new Dictionary<(string, AssetKind), string>();
        foreach (var path in pack.GetAllAssetNames())
            Assert.True(names.TryAdd((AssetNames.NameOf(path), pack.KindOf(path)!.Value), path), "two assets named " + path);
        return names;
    });

    /// <summary>A hidden copy of the part's template at <paramref name="path"/> below the game's folder.</summary>
    protected SceneObject Make(int part, string path)
    {
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var template = Part(part).LoadTemplate(Main + path);
        Assert.NotNull(template);
        return template.Instantiate(holder);
    }

    /// <summary>The game pack's pool templates by name, in the positions the table's store gives them.</summary>
    protected string[] PoolTemplateOrder()
    {
        var prefabs = Part(1).GetAllAssetNames().Where(p => p.Contains(Main + "1/prefabs", StringComparison.Ordinal)).ToArray();
        return Assets.Code.GetFileCommon.BackPathInSameFile(prefabs, Main + "1/prefabs", true).Select(AssetNames.NameOf).ToArray();
    }

    /// <summary>
    /// The table made from the game pack, with its component <typeparamref name="T"/>: hidden (it wakes when
    /// it is shown), with the game's <paramref name="ownLayers"/>, the shared layers, the idle label and the
    /// pool registry.
    /// </summary>
    protected (SceneObject Table, T Layout) Table<T>(params string[] ownLayers) where T : Component
    {
        var table = Make(1, "1/ui/gamelayout.tpl");
        var layout = table.GetComponent<T>();
        Assert.NotNull(layout);
        Assert.False(table.ActiveSelf);
        foreach (var name in ownLayers.Concat(["FishSwpan", "BulletPool", "NetPool", "DeadFish", "CirclePool", "AutoQuitTimeText"]))
            Assert.True(table.Find(name) is not null, name);
        Assert.NotNull(table.GetComponentInChildren<InitPool>(true));
        return (table, layout);
    }

    /// <summary>
    /// The four seats' cannons of a table made from the game pack, each with its seat number, at its seat's
    /// gun point (in field units), with the fields every fish cannon is given and its level-change effect.
    /// </summary>
    protected static T[] Cannons<T>(SceneObject table) where T : Game.FishTable.TableCannonActor
    {
        var cannons = new T[4];
        for (var seat = 0; seat < 4; seat++)
        {
            var cannon = table.Find($"Battery/{seat + 1}P/Battery{seat + 1}")!.GetComponent<T>()!;
            Assert.Equal(seat, cannon.OrderID);
            Assert.True(System.Numerics.Vector2.Distance(FishPackGame.GunPoints[seat], ((RectTransform)cannon.Transform).AnchoredPosition) < 1e-3f);
            Assert.NotNull(cannon.Txt_FinalScore);
            Assert.NotNull(cannon.Txt_BatteryNumber);
            Assert.NotNull(cannon.Img_ColorBar);
            Assert.NotNull(cannon.Txt_ColorBar);
            Assert.NotNull(cannon.Anim_ColorBar);
            Assert.NotNull(cannon.Img_HandselScoreBox);
            Assert.NotNull(cannon.Txt_HandselScore);
            Assert.NotNull(table.Find($"Battery/{seat + 1}P/ChangGunEfect{seat + 1}"));
            cannons[seat] = cannon;
        }
        return cannons;
    }

    [Fact]
    public void Building_twice_gives_the_same_bytes_under_the_served_file_names()
    {
        var again = buildAgain();
        Assert.Equal([$"{gameId}_0.p", $"{gameId}_1.p", $"{gameId}_2.p"], built.Select(p => p.Contents.FileName));
        Assert.Equal(3, again.Count);
        for (var part = 0; part < 3; part++) Assert.Equal(built[part].Bytes, again[part].ToBytes());
    }
}
