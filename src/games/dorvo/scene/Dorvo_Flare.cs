using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>One flare of the Dorvo loading bar.</summary>
public class Dorvo_Flare : LoadingFlare
{
}
