using Engine;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla table's button bar: the bet, auto, stop, back, fire-mode and lock buttons, the pull-down
/// panel with the help page and the bank button. It starts collapsed with the help page hidden.
/// </summary>
public class Fenla_Button : Component
{
    public const string FreeRoomBankText = "免费场不能打开钱包！";

    public Button? add;
    public Button? sub;
    public Button? stop;
    public Button? auto;
    public Button? back;
    public SceneObject? downGo;
    public Button? btnDown;
    public Button? btnUp;
    public SceneObject? backGound;
    public Button? btnHelp;
    public Button? btnBank;
    public Button? btnExplainClose;
    public Button? BtnAddLaunch;
    public Button? BtnReduceLaunch;
    public Button? BtnLockOff;
    public Button? BtnLockOn;
    public SceneObject? explainPanel;
    public Fenla_Game_Main? gameMain;

    /// <summary>Finds the bar's parts, attaches its own actions and collapses it.</summary>
    public void SetButton()
    {
        gameMain = Object.Parent?.GetComponent<Fenla_Game_Main>();
        add = ButtonAt("BackGound/BtnAdd");
        sub = ButtonAt("BackGound/BtnSub");
        stop = ButtonAt("Permanent/BtnStop");
        auto = ButtonAt("Permanent/BtnAuto");
        back = ButtonAt("BackGound/BtnBack");
        downGo = Object.Find("BtnPull/ButtonDownGo");
        btnDown = downGo?.Find("ButtonDown")?.GetComponent<Button>();
        btnUp = ButtonAt("BtnPull/ButtonUp");
        backGound = Object.Find("BackGound");
        btnHelp = ButtonAt("BackGound/BtnHelp");
        btnBank = ButtonAt("BackGound/BtnBank");
        explainPanel = Object.Find("ExplainPanel");
        btnExplainClose = explainPanel?.Find("bg/BtnClose")?.GetComponent<Button>();
        BtnAddLaunch = ButtonAt("BackGound/BtnAddLaunch");
        BtnReduceLaunch = ButtonAt("BackGound/BtnReduceLaunch");
        BtnLockOff = ButtonAt("Permanent/BtnLockOff");
        BtnLockOn = ButtonAt("Permanent/BtnLockOn");
        AddBtnOnClick();
        explainPanel?.SetActive(false);
        downGo?.SetActive(true);
        btnUp?.Object.SetActive(false);
        backGound?.SetActive(false);
    }

    private Button? ButtonAt(string path) => Object.Find(path)?.GetComponent<Button>();

    public void AddBtnOnClick()
    {
        btnHelp?.OnClick.AddListener(BtnHelpOnClick);
        btnExplainClose?.OnClick.AddListener(BtnExplainCloseOnClick);
        btnDown?.OnClick.AddListener(BtnDownOnClick);
        btnUp?.OnClick.AddListener(BtnUpOnClick);
        btnBank?.OnClick.AddListener(BtnBankOnClick);
    }

    public void BtnHelpOnClick() => explainPanel?.SetActive(true);

    public void BtnExplainCloseOnClick() => explainPanel?.SetActive(false);

    /// <summary>Expands the pull-down panel.</summary>
    public void BtnDownOnClick()
    {
        btnUp?.Object.SetActive(true);
        downGo?.SetActive(false);
        backGound?.SetActive(true);
    }

    /// <summary>Collapses the pull-down panel.</summary>
    public void BtnUpOnClick()
    {
        downGo?.SetActive(true);
        btnUp?.Object.SetActive(false);
        backGound?.SetActive(false);
    }

    /// <summary>The bank: auto fire and lock-on off, then the bank panel (the free room refuses).</summary>
    public void BtnBankOnClick()
    {
        if (gameMain is null) return;
        if (gameMain.fenla_GameLayout is { } table)
        {
            table.StopAutoOnClick();
            table.BtnLockOff_OnClick();
        }
        if (Context_Fenla.Level is >= 1 and <= 3) gameMain.ShowBankPanel();
        else MessagePanel.ShowErrorMessage(FreeRoomBankText);
    }
}
