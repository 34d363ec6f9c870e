using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>The Pasik table's button bar: every button in the pull-down panel; the bank opens in every room (Pasik has no free room).</summary>
public class Pasik_Button : TableButtonBar
{
    public Pasik_Game_Main? gameMain;

    protected override string AutoStopFolder => "BackGound";

    protected override FishSceneController? Controller => gameMain;

    protected override void FindController() => gameMain = Object.Parent?.GetComponent<Pasik_Game_Main>();
}

/// <summary>A seat's label at the Pasik table.</summary>
public class Pasik_SeatData : TableSeatPlate
{
}
