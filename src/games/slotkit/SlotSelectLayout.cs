using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;

namespace SlotKit;

/// <summary>
/// A slot game's room selection: the player's header, four rooms and the exit button. A room press
/// takes the room's limits, sits the player down on the server, builds the reel table from the game
/// pack under the loading overlay (<see cref="EnterRoom"/>: the game's own reading of the reply) and starts
/// the logo that hands over to the reel table.
/// </summary>
public abstract class SlotSelectLayout<TGame> : Component where TGame : ISlotGame
{
    public const string LoadingText = "正在加载";

    /// <summary>Shown when the game pack is not there to build the reel table from.</summary>
    public const string PackMissingText = "下载失败,请重试";

    public SlotGameMain<TGame>? main;
    public SlotUserData<TGame>? userData;
    public Text? UserNick;
    public Image? UserHead;
    public Button? BtnExit;

    /// <summary>Finds the screen's parts, binds the exit button and fills the header.</summary>
    public void InitComponent()
    {
        main = Object.GetComponentInParent<SlotGameMain<TGame>>();
        userData = Object.Find("UserData")?.GetComponent<SlotUserData<TGame>>();
        userData?.InitComponent();
        BtnExit = Object.Find("ExitButton")?.GetComponent<Button>();
        if (main is not null && BtnExit is not null) BtnExit.OnClick.AddListener(OnClick_BackExit);
        UserNick = Object.Find("UserData/UserNick")?.GetComponent<Text>();
        UserHead = Object.Find("UserData/UserHead")?.GetComponent<Image>();
        if (UserNick is not null) UserNick.Value = Context.USER_DATA?.NickName ?? "";
        SetData();
    }

    /// <summary>The head picture: a built-in head for a short head text, else the picture at that address.</summary>
    public void SetData()
    {
        if (userData is null) return;
        var head = Context.USER_DATA?.Head ?? "";
        if (head.Length < 4)
        {
            if (UserHead is not null) UserHead.Sprite = Context.GetUserHead(head);
        }
        else
        {
            AsyncImageDownload.Instance.SetAsyncImage(head, userData.UserHead);
        }
    }

    protected override void FixedUpdate()
    {
        if (userData is null) return;
        var gold = Context.USER_DATA?.Gold ?? 0;
        if (userData.UserGold is { } coins) coins.Value = gold.ToString(CultureInfo.InvariantCulture);
        if (userData.UserGold1 is { } money) money.Value = Context.GetCoinToMoneyString(gold);
    }

    /// <summary>A room button (0 to 3): the room's limits, then the room entry unless one is under way with its reel table.</summary>
    public void OnClick_Level(int level)
    {
        if (!SlotContext<TGame>.IsRoom(level))
        {
            Log.Error(TGame.Name + ": there is no room " + level.ToString(CultureInfo.InvariantCulture));
            return;
        }
        SlotContext<TGame>.TakeRoom(level);
        if (main is null || !main.againGame || main.notGameLayout) StartRoutine(StartEnterSite());
    }

    /// <summary>Sits down in the chosen room; on success builds the reel table.</summary>
    public IEnumerator StartEnterSite()
    {
        var site = new GameRequest(SlotNetManager<TGame>.Kit, SlotUserCmd.EnterSite);
        yield return site.Run(() => SlotNetManager<TGame>.EnterSite(Context.USER_DATA?.Token ?? "", SlotContext<TGame>.Level));
        if (site.Succeeded) StartRoutine(EnterRoom(site.Data!));
    }

    /// <summary>The game's room entry for an accepted reply's data: it builds the reel table (<see cref="LoadRoom"/>).</summary>
    protected abstract IEnumerator EnterRoom(JObject data);

    /// <summary>
    /// Builds the reel table's screens from the game pack under the overlay, sets the table up with
    /// <paramref name="loadPrefabs"/>, then starts the logo over this screen.
    /// </summary>
    protected IEnumerator LoadRoom(Action<SlotGameLayout<TGame>> loadPrefabs)
    {
        var overlay = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath);
        if (overlay is not null)
        {
            overlay.IsTimeOut = false;
            overlay.IsHide = false;
            if (overlay.Txt is { } caption) caption.Value = LoadingText;
        }
        if (main is not null) yield return main.LoadAssetsBundle(1);
        if (SlotResources<TGame>.BUNDLE[1] is null)
        {
            // without the game pack the loaders cannot run: back to the rooms with a word to the player
            Log.Error(TGame.Name + ": the game pack is not loaded; the room cannot be built");
            if (overlay is not null) SceneObject.Destroy(overlay.Object);
            ShowToast(PackMissingText);
            yield break;
        }
        yield return SlotResources<TGame>.InitGameLayout(main);
        main?.FindGameLayout();
        yield return SlotResources<TGame>.InitGame(main);
        if (main?.gameLayout is { } table) loadPrefabs(table);
        if (overlay is not null) SceneObject.Destroy(overlay.Object);

        if (main?.StartLogo is { } logo)
        {
            logo.Speed = 1;
            logo.Object.SetAsLastSibling();
            logo.Object.SetActive(true);
        }
    }

    /// <summary>The exit button: leaves the game server, frees the game's packs and goes back to the hall.</summary>
    public void OnClick_BackExit()
    {
        SlotNetManager<TGame>.AddHandler(SlotUserCmd.LeaveGame, _ =>
        {
            SlotNetManager<TGame>.Stop();
            return true;
        });
        SlotNetManager<TGame>.LeaveGame(Context.USER_DATA?.Token ?? "");
        SlotResources<TGame>.AllDispose();
        SceneJumps.Run(SceneJumps.BackToLobby);
        userData?.Object.SetActive(false);
    }

    private static void ShowToast(string text)
    {
        var toast = PopupPlacement.Instantiate<MessagePanel>(PanelTemplates.FixedMessagePanelPath);
        if (toast is null) return;
        toast.IsHide = true;
        if (toast.Txt is { } txt) txt.Value = text;
    }
}
