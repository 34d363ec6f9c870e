using Assets.Code.Fenla;
using Tests.Games.Common.Table;

namespace Tests.Games.Fenla.Table;

/// <summary>The Fenla scene against a game-server stand-in (see <see cref="FishTableHost"/>), with the Fenla classes at hand.</summary>
public abstract class FenlaTableHost() : FishTableHost(FishGame.Fenla)
{
    protected Fenla_Game_Main Main => (Fenla_Game_Main)Controller;

    protected Fenla_GameLayout Table => Main.fenla_GameLayout ?? throw new InvalidOperationException("no table");

    protected Fenla_Battery Own => Table.Battery[Context_Fenla.OrderID]!;
}
