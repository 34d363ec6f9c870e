using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla table's button bar: auto and stop always shown (under "Permanent", with the lock buttons),
/// and the fire-mode buttons in the pull-down panel.
/// </summary>
public class Fenla_Button : TableButtonBar
{
    public Button? BtnAddLaunch;
    public Button? BtnReduceLaunch;
    public Button? BtnLockOff;
    public Button? BtnLockOn;
    public Fenla_Game_Main? gameMain;

    protected override string AutoStopFolder => "Permanent";

    protected override FishSceneController? Controller => gameMain;

    protected override void FindController() => gameMain = Object.Parent?.GetComponent<Fenla_Game_Main>();

    protected override void FindMore()
    {
        BtnAddLaunch = ButtonAt("BackGound/BtnAddLaunch");
        BtnReduceLaunch = ButtonAt("BackGound/BtnReduceLaunch");
        BtnLockOff = ButtonAt("Permanent/BtnLockOff");
        BtnLockOn = ButtonAt("Permanent/BtnLockOn");
    }

    /// <summary>Lock-on goes off with auto fire before the bank.</summary>
    protected override void BeforeBank() => gameMain?.fenla_GameLayout?.BtnLockOff_OnClick();
}
