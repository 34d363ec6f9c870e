using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The muzzle flash of a shot at the Dorvo table.</summary>
public class Dorvo_Flower : TableFlashActor
{
    protected override FishGameKit Kit => DorvoKit.Instance;
}
