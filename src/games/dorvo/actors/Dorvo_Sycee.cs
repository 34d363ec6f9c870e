using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The gold ingot on a killed ingot fish at the Dorvo table.</summary>
public class Dorvo_Sycee : TableIngotActor
{
}
