using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>The Pasik loading screen's row of dots.</summary>
public class Pasik_DotController : LoadingDots
{
}
