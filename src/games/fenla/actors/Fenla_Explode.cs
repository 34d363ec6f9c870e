using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The explosion at a cannon of the Fenla table.</summary>
public class Fenla_Explode : TableExplosionActor
{
}
