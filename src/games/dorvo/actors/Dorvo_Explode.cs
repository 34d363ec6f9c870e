using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The explosion at a cannon of the Dorvo table.</summary>
public class Dorvo_Explode : TableExplosionActor
{
}
