using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>A seat's name plate at the Dorvo table.</summary>
public class Dorvo_SeatData : TableSeatPlate
{
}
