using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>A seat's name plate at the Fenla table.</summary>
public class Fenla_SeatData : TableSeatPlate
{
}
