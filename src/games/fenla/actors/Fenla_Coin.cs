using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>A coin of a kill at the Fenla table.</summary>
public class Fenla_Coin : TableCoinActor
{
    protected override FishGameKit Kit => FenlaKit.Instance;
}
