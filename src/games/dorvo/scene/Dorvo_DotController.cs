using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The row of dots of the Dorvo loading screen.</summary>
public class Dorvo_DotController : LoadingDots
{
}
