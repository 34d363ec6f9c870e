using Assets.Code.Fenla;
using Tests.Games.Common.Table;

namespace Tests.Games.Fenla.Table;

/// <summary>The Fenla scene as its packs build it (see <see cref="FishSceneFixture"/>), with the Fenla classes at hand.</summary>
[Collection(Tests.Foundation.HallConfigCollection.Name)]
public abstract class FenlaSceneFixture(string token = FishSceneFixture.TokenValue, int userId = FishSceneFixture.UserIdValue, long gold = 5_000_000)
    : FishSceneFixture(FishGame.Fenla, token, userId, gold)
{
    protected Fenla_Game_Main Main => (Fenla_Game_Main)Controller;

    protected Fenla_GameLayout Table => Main.fenla_GameLayout ?? throw new InvalidOperationException("no table");

    protected Fenla_Battery Own => Table.Battery[Context_Fenla.OrderID]!;
}
