using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The Dorvo table's button bar: every button, auto and stop too, in the pull-down panel.</summary>
public class Dorvo_Button : TableButtonBar
{
    public Dorvo_Game_Main? gameMain;

    protected override string AutoStopFolder => "BackGound";

    protected override FishSceneController? Controller => gameMain;

    protected override void FindController() => gameMain = Object.Parent?.GetComponent<Dorvo_Game_Main>();
}
