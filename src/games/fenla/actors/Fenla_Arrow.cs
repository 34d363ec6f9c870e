using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The pulling beam at the Fenla table: the catch shows nothing on the cannon and the beam stays where it ends.</summary>
public class Fenla_Arrow : TableBeamActor
{
}
