using System.Collections.Concurrent;
using Content.Packs;
using Engine;
using Tests.Engine;

namespace Tests.Content;

/// <summary>
/// Base of a fish game's packs tests: its three built parts, the same bytes on every build under the
/// served file names, the game pack's paths by asset name and kind, templates made from a part and the
/// pool templates in the order the table takes them.
/// </summary>
public abstract class FishPacksTest : EngineTest
{
    private static readonly ConcurrentDictionary<string, Dictionary<(string, AssetKind), string>> NamesByGame = new();

    /// <summary>The game's folder inside its packs, lower case.</summary>
    protected abstract string Main { get; }

    /// <summary>The game id the served file names start with.</summary>
    protected abstract int GameId { get; }

    /// <summary>The parts built once for the tests.</summary>
    protected abstract IReadOnlyList<(PackContents Contents, byte[] Bytes)> Built { get; }

    /// <summary>The parts built anew.</summary>
    protected abstract IReadOnlyList<PackContents> BuildAgain();

    protected Pack Part(int part) => Pack.LoadFromMemory(Built[part].Bytes, $"{GameId}_{part}.p");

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

    [Fact]
    public void Building_twice_gives_the_same_bytes_under_the_served_file_names()
    {
        var again = BuildAgain();
        Assert.Equal([$"{GameId}_0.p", $"{GameId}_1.p", $"{GameId}_2.p"], Built.Select(p => p.Contents.FileName));
        Assert.Equal(3, again.Count);
        for (var part = 0; part < 3; part++) Assert.Equal(Built[part].Bytes, again[part].ToBytes());
    }
}
