using Assets.Code.Dorvo;
using Newtonsoft.Json.Linq;
using Tests.Games.Common.Table;

namespace Tests.Games.Dorvo.Table;

/// <summary>The Dorvo scene against a game-server stand-in (see <see cref="FishTableHost"/>), with the Dorvo classes at hand.</summary>
public abstract class DorvoTableHost() : FishTableHost(FishGame.Dorvo)
{
    protected Dorvo_Game_Main Main => (Dorvo_Game_Main)Controller;

    protected Dorvo_GameLayout Table => Main.dorvo_GameLayout ?? throw new InvalidOperationException("no table");

    protected Dorvo_Battery Own => Table.Battery[Context_Dorvo.OrderID]!;

    /// <summary>At the table of a room with the given score.</summary>
    protected void AtTable(int level = 1, long gold = 500_000)
    {
        EnterRoom(level);
        Seats(gold);
    }

    protected static JObject Hit(int seat, int code, int win, bool special = false) => new()
    {
        ["O"] = seat, ["C"] = code, ["SC"] = win, ["IRA"] = special,
    };

    protected static JObject Kills(long realScore, params JObject[] kills) =>
        new() { ["Data"] = new JArray(kills.Cast<object>().ToArray()), ["RealScore"] = realScore };

    /// <summary>The active objects of a table layer that carry a component of type <typeparamref name="T"/>.</summary>
    protected static List<T> Shown<T>(global::Engine.Transform? layer) where T : global::Engine.Component =>
        layer is null ? [] : layer.Object.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<T>()).OfType<T>().ToList();
}
