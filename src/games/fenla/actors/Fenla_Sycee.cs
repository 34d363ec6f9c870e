using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The ingot on a fish at the Fenla table.</summary>
public class Fenla_Sycee : TableIngotActor
{
}
