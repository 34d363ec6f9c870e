using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>A coin of a kill at the Dorvo table.</summary>
public class Dorvo_Coin : TableCoinActor
{
    protected override FishGameKit Kit => DorvoKit.Instance;
}
