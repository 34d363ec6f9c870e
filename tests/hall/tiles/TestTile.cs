using System.Collections;
using Engine;

namespace Tests.Hall.Tiles;

/// <summary>A game tile that records what the base asks of it.</summary>
internal sealed class TestTile : GameItemBase
{
    public readonly List<string> Calls = [];

    /// <summary>The addresses <see cref="GetDownUrl"/> gives.</summary>
    public List<string> Addresses = [];

    public int PackCount = 3;

    public override int DefaultPackCount => PackCount;

    public override IEnumerator Loading()
    {
        Calls.Add("Loading");
        yield break;
    }

    public override IEnumerator LoadAssetsBundle(int index)
    {
        Calls.Add("LoadAssetsBundle " + index);
        yield return null;
        Calls.Add("LoadAssetsBundle " + index + " end");
    }

    public override void GetDownUrl()
    {
        Calls.Add("GetDownUrl");
        DownUrl = [.. Addresses];
    }

    /// <summary>A tile of <paramref name="gameId"/> on an inactive object, so that it neither wakes nor shows anything.</summary>
    public static TestTile Asleep(int gameId)
    {
        var holder = new SceneObject("Tile " + gameId);
        holder.SetActive(false);
        var tile = holder.AddComponent<TestTile>();
        tile.GameID = gameId;
        return tile;
    }
}
