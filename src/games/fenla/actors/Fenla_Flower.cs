using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The muzzle flash of a shot at the Fenla table.</summary>
public class Fenla_Flower : TableFlashActor
{
    protected override FishGameKit Kit => FenlaKit.Instance;
}
