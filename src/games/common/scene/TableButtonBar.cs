using Engine;
using Engine.UI;

namespace Game.FishTable;

/// <summary>
/// A fish table's button bar: the bet, auto, stop and back buttons, the pull-down panel with the help
/// page and the bank button. It starts collapsed with the help page hidden. The games differ in where
/// the auto and stop buttons sit and in the buttons they add.
/// </summary>
public abstract class TableButtonBar : Component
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
    public SceneObject? explainPanel;

    /// <summary>The folder of the auto and stop buttons ("Permanent" or "BackGound").</summary>
    protected abstract string AutoStopFolder { get; }

    /// <summary>The scene controller the bar belongs to.</summary>
    protected abstract FishSceneController? Controller { get; }

    /// <summary>Links the bar to its scene controller (its parent).</summary>
    protected abstract void FindController();

    /// <summary>The game's own buttons.</summary>
    protected virtual void FindMore() { }

    /// <summary>Finds the bar's parts, attaches its own actions and collapses it.</summary>
    public void SetButton()
    {
        FindController();
        add = ButtonAt("BackGound/BtnAdd");
        sub = ButtonAt("BackGound/BtnSub");
        stop = ButtonAt(AutoStopFolder + "/BtnStop");
        auto = ButtonAt(AutoStopFolder + "/BtnAuto");
        back = ButtonAt("BackGound/BtnBack");
        downGo = Object.Find("BtnPull/ButtonDownGo");
        btnDown = downGo?.Find("ButtonDown")?.GetComponent<Button>();
        btnUp = ButtonAt("BtnPull/ButtonUp");
        backGound = Object.Find("BackGound");
        btnHelp = ButtonAt("BackGound/BtnHelp");
        btnBank = ButtonAt("BackGound/BtnBank");
        explainPanel = Object.Find("ExplainPanel");
        btnExplainClose = explainPanel?.Find("bg/BtnClose")?.GetComponent<Button>();
        FindMore();
        AddBtnOnClick();
        explainPanel?.SetActive(false);
        downGo?.SetActive(true);
        btnUp?.Object.SetActive(false);
        backGound?.SetActive(false);
    }

    protected Button? ButtonAt(string path) => Object.Find(path)?.GetComponent<Button>();

    public void AddBtnOnClick()
    {
        btnHelp?.OnClick.AddListener(BtnHelpOnClick);
        btnExplainClose?.OnClick.AddListener(BtnExplainCloseOnClick);
        btnDown?.OnClick.AddListener(BtnDownOnClick);
        btnUp?.OnClick.AddListener(BtnUpOnClick);
        btnBank?.OnClick.AddListener(BtnBankOnClick);
    }

    public void BtnHelpOnClick()
    {
        if (explainPanel is null) return;
        // the page stands clear of the marquee's strip, also where the strip stands turned
        PopupPlacement.FaceTheMarquee(explainPanel);
        explainPanel.SetActive(true);
    }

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

    /// <summary>Before the bank opens: what else a game turns off.</summary>
    protected virtual void BeforeBank() { }

    /// <summary>
    /// The bank: auto fire off, then the bank panel; in a game with a free room only rooms 1 to 3 open it
    /// and the others say that the free room keeps the wallet shut.
    /// </summary>
    public void BtnBankOnClick()
    {
        if (Controller is not { } main) return;
        var table = main.Table;
        if (table is not null)
        {
            table.StopAutoOnClick();
            BeforeBank();
        }
        if (table?.Rules.FreeRoom is null || main.Context.Level is >= 1 and <= 3) main.ShowBankPanel();
        else MessagePanel.ShowErrorMessage(FreeRoomBankText);
    }
}
