using Assets.Code.Poker;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Lua;
using Tests.Engine;
using Tests.Hall.Tiles;

namespace Tests.Games.Poker;

/// <summary>
/// The poker stand-in server plus what the hall side gives the poker screens: the "Canvas" with the
/// hall's pop-up templates, an empty data folder, HTTP that the test answers, an empty poker store and
/// a Lua runtime whose JmpGame only records the jumps.
/// </summary>
public abstract class PokerHallTestHost : PokerNetTestHost
{
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    internal readonly PackHttp Http = new();
    private readonly bool _hallPlayerMade = Assets.Code.Default.Mervo_Resources.IsInit;

    protected PokerHallTestHost()
    {
        Paths.DataFolder = _data.Path;
        Platform.Http = Http;
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        Poker_MyResources.AllDispose();
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.AddComponent<Canvas>();
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = s .. '|' .. f .. '|' .. tostring(flag) end", "test");
    }

    /// <summary>The jumps the scripts were asked for, "scene|script|flag" joined by commas.</summary>
    protected static string Jumps() => (string)LuaProgram.luaEnv!.DoString("return table.concat(jumps, ',')", "test")[0];

    protected SceneObject Canvas => World.Find("Canvas")!;

    /// <summary>The texts of the toasts shown under the canvas (and their own layers), in order.</summary>
    protected string[] Toasts() => World.Roots.SelectMany(Descendants)
        .Select(o => o.GetComponent<MessagePanel>())
        .Where(p => p is { IsDestroyed: false, IsDestroy: false })
        .Select(p => p!.Txt?.Value ?? "").ToArray();

    protected int Overlays() => World.Roots.SelectMany(Descendants).Count(o => o.GetComponent<LoadingPanel>() is { IsDestroyed: false, IsDestroy: false });

    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        if (o.IsDestroyed) yield break;
        yield return o;
        for (var i = 0; i < o.ChildCount; i++)
            foreach (var d in Descendants(o.GetChild(i))) yield return d;
    }

    /// <summary>Writes pack part <paramref name="part"/> of game 1 into the pack cache with its download markers.</summary>
    protected static void Cached(int part, byte[] pack)
    {
        File.WriteAllBytes(Game.Default.Context.GetGameSavePath(1, part), pack);
        Settings.SetInt("Game_Is_Down_1_" + part, 1);
        Settings.SetInt("Game_Is_Down_1", 1);
    }

    public override void Dispose()
    {
        Assets.Code.Default.Mervo_Resources.IsInit = _hallPlayerMade;
        Poker_MyResources.AllDispose();
        LuaProgram.ResetForTests();
        UseUIConfig.Clear();
        base.Dispose();
        Paths.DataFolder = _savedData;
        _data.Dispose();
    }
}
