using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;
using Game.Lua;
using HallContext = Game.Default.Context;

namespace Game.FishTable;

/// <summary>
/// The room list of a fish game's scene: four room cards, the player's avatar, nickname and gold, and the
/// exit back to the hall. Touching a card runs the whole entry into a table: join the room, load the game
/// pack behind the loading screen, join a desk, hand over. Each game names its connection, its store and
/// the loading of its table, and what its cards show.
/// </summary>
public abstract class FishRoomList : Component
{
    public const string LoadFailedText = "资源加载失败，请检查网络后重试";
    public const float RefreshDelay = 1f;
    public const float ExitDelay = 1f;

    /// <summary>The player's avatar (bound in the template).</summary>
    public Image? UserHead;

    /// <summary>The player's nickname (bound in the template).</summary>
    public Text? UserNick;

    /// <summary>The player's gold as money text (bound in the template).</summary>
    public Text? UserGold;

    public Button? exitBtn;
    public Button? btn0;
    public Button? btn1;
    public Button? btn2;
    public Button? btn3;

    /// <summary>The scene controller, found among the list's parents when it starts.</summary>
    protected abstract FishSceneController? Controller { get; }

    /// <summary>Keeps the scene controller found among the list's parents.</summary>
    protected abstract void TakeController(FishSceneController? main);

    protected abstract IFishSceneConnection Connection { get; }

    protected abstract FishTableContext Context { get; }

    protected abstract PackStore Store { get; }

    /// <summary>The game's name in log lines.</summary>
    protected abstract string Game { get; }

    /// <summary>
    /// With the game pack loaded: the store and the catalogue load the table's assets, the controller makes
    /// the table and its bar, and the table's templates go into it.
    /// </summary>
    protected abstract IEnumerator LoadTable(FishSceneController main);

    /// <summary>A room entry refuses a second card while it runs (else each touch starts an entry).</summary>
    protected virtual bool OneEntryAtATime => false;

    /// <summary>How long each join waits for its reply.</summary>
    protected virtual float JoinTimeOut => GameRequest.DefaultTimeOut;

    /// <summary>The join's time is tested before its reply on every frame after the first.</summary>
    protected virtual bool JoinTimeFirst => false;

    /// <summary>The room join failed (refused or unanswered; a lost connection is the controller's).</summary>
    protected virtual void RoomFailed(FishSceneController main, GameRequest room)
    {
        if (room.Result == ReplyWaitResult.Replied) main.ShowBankPanel();
        MessagePanel.ShowMessage(room.FailureText, new Vector3(0.7f, 0.7f, 0.7f));
    }

    /// <summary>The desk join failed: the table goes again (a lost connection is the controller's).</summary>
    protected virtual void DeskFailed(FishSceneController main, GameRequest desk)
    {
        GameItemBase.ShowFixedToast(desk.FailureText);
        main.EorrerBackSelect = true;
        main.GameBackSelect();
    }

    private bool _entering;

    /// <summary>A room entry is running.</summary>
    public bool Entering => _entering;

    /// <summary>After the cards are wired: what the game adds to them.</summary>
    protected virtual void CardsMade(Button?[] cards) { }

    /// <summary>Each fixed step, after the gold.</summary>
    protected virtual void EachStep() { }

    protected override void Start()
    {
        SetDefault();
        TakeController(FindController());
        if (UserNick is not null) UserNick.Value = HallContext.USER_DATA?.NickName ?? "";
        exitBtn = Object.Find("Button")?.GetComponent<Button>();
        exitBtn?.OnClick.AddListener(Btn_Exit_OnClick);
        var cards = new Button?[4];
        for (var level = 0; level < cards.Length; level++)
        {
            var room = level;
            cards[level] = Object.Find("SelectRoom/Level" + level.ToString(CultureInfo.InvariantCulture))?.GetComponent<Button>();
            cards[level]?.OnClick.AddListener(() => Btn_Level_OnClick(room));
        }
        (btn0, btn1, btn2, btn3) = (cards[0], cards[1], cards[2], cards[3]);
        CardsMade(cards);
    }

    private FishSceneController? FindController()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<FishSceneController>() is { } main) return main;
        }
        return null;
    }

    protected override void OnEnable()
    {
        StartRoutine(RefreshUser());
    }

    private static IEnumerator RefreshUser()
    {
        yield return Wait.Seconds(RefreshDelay);
        yield return UserData.GetUserData();
    }

    protected override void FixedUpdate()
    {
        if (UserGold is not null) SetText(UserGold, HallContext.GetCoinToMoneyString(HallContext.USER_DATA?.Gold ?? 0));
        EachStep();
    }

    /// <summary>Writes a label only when its text changed.</summary>
    protected static void SetText(Text text, string value)
    {
        if (text.Value != value) text.Value = value;
    }

    /// <summary>Shows the avatar: a built-in one for a short head value, else the picture at that address.</summary>
    public void SetDefault()
    {
        var head = HallContext.USER_DATA?.Head ?? "";
        if (head.Length < 4)
        {
            if (UserHead is not null) UserHead.Sprite = HallContext.GetUserHead(head);
        }
        else
        {
            AsyncImageDownload.Instance.SetAsyncImage(head, UserHead);
        }
    }

    /// <summary>A room card: enters the room while no table exists.</summary>
    public void Btn_Level_OnClick(int level)
    {
        if (Controller is not { } main) return;
        if (OneEntryAtATime && _entering) return;
        if (!main.againGame || main.NoGameLayout) StartRoutine(EnterNormalGame(level));
    }

    /// <summary>The entry into a room: join it, load the game pack and its templates, join a desk, hand over.</summary>
    public IEnumerator EnterNormalGame(int level)
    {
        var main = Controller;
        if (main is null) yield break;
        _entering = true;
        try
        {
            yield return Enter(main, level);
        }
        finally
        {
            _entering = false;
        }
    }

    private IEnumerator Enter(FishSceneController main, int level)
    {
        var net = Connection;
        Context.Level = level;
        var room = new GameRequest(net.Kit, net.JoinRoomCmd, JoinTimeOut) { TimeFirst = JoinTimeFirst };
        yield return room.Run(() => net.JoinRoom(level));
        if (!room.Succeeded)
        {
            // a lost connection is the controller's to handle: it leaves for the user centre
            if (room.Result == ReplyWaitResult.Closed) yield break;
            RoomFailed(main, room);
            yield break;
        }

        main.LoadLayoutR?.Object.SetActive(true);
        yield return main.LoadAssetsBundle(1);
        if (Store.Slots[1] is null)
        {
            // without the game pack there is no table to build: back to the list
            main.LoadLayoutR?.Object.SetActive(false);
            MessagePanel.ShowErrorMessage(LoadFailedText);
            yield break;
        }
        yield return LoadTable(main);
        if (main.TableLayout is { } table)
        {
            table.LoadPrefabs();
            table.SetAddOnClick();
        }
        main.ShowGame();

        var desk = new GameRequest(net.Kit, net.JoinDeskCmd, JoinTimeOut) { TimeFirst = JoinTimeFirst };
        yield return desk.Run(net.JoinDesk);
        AfterJoinDesk(main, desk);
    }

    // Hiding the list stops the entry's routine; the hand-over runs outside it to its end.
    private void AfterJoinDesk(FishSceneController main, GameRequest desk)
    {
        if (desk.Succeeded && JoinDeskReply.Take(desk.Data!, Context, Game))
        {
            main.Table?.SetUser(Context.OrderID);
            main.Table?.SetShootAgle();
            main.HideSelect();
            main.SelectToGame();
            return;
        }
        if (desk.Result == ReplyWaitResult.Closed) return;
        DeskFailed(main, desk);
    }

    /// <summary>The exit: leaves the game, and 1 s later returns to the user centre whether the reply came or not.</summary>
    public void Btn_Exit_OnClick()
    {
        var net = Connection;
        net.Add(net.LeaveGameCmd, _ =>
        {
            net.Stop();
            return true;
        });
        net.LeaveGame();
        UserHead?.Object.SetActive(false);
        UserNick?.Object.SetActive(false);
        UserGold?.Object.SetActive(false);
        StartRoutine(ExitLater());
    }

    private IEnumerator ExitLater()
    {
        var store = Store;
        yield return Wait.Seconds(ExitDelay);
        SceneJumps.Run(SceneJumps.BackToLobby);
        store.Dispose(0);
        store.Dispose(1);
        if (ExitDropsAssets) store.RemoveGroup();
    }

    /// <summary>The exit also drops the game's asset group.</summary>
    protected virtual bool ExitDropsAssets => false;
}
