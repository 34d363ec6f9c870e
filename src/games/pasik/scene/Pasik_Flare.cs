using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>One flare of the Pasik loading bar.</summary>
public class Pasik_Flare : LoadingFlare
{
}
