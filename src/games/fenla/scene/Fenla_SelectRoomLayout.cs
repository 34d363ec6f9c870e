using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;
using Game.Lua;

namespace Assets.Code.Fenla;

/// <summary>
/// The room list of the Fenla scene: four room cards with their coin rate and bet range, the player's
/// avatar, nickname and gold, and the exit back to the hall. Touching a card runs the whole entry into a
/// table: join the room, load the game pack behind the loading bar, join a desk, hand over.
/// </summary>
public class Fenla_SelectRoomLayout : Component
{
    public const string FreeText = "免费";
    public const string LoadFailedText = "资源加载失败，请检查网络后重试";
    public const float RefreshDelay = 1f;
    public const float ExitDelay = 1f;

    /// <summary>The player's avatar (bound in the template).</summary>
    public Image? UserHead;

    /// <summary>The player's nickname (bound in the template).</summary>
    public Text? UserNick;

    /// <summary>The player's gold as money text (bound in the template).</summary>
    public Text? UserGold;

    public Fenla_Game_Main? gameMainFenla;
    public Button? exitBtn;
    public Button? btn0;
    public Button? btn1;
    public Button? btn2;
    public Button? btn3;

    internal readonly Text?[] _rateTexts = new Text?[4];
    internal readonly Text?[] _betTexts = new Text?[4];

    private static readonly Color RateColour = new(0.36f, 0.16f, 0.04f, 1f);
    private static readonly Color BetColour = new(1f, 0.87f, 0.35f, 1f);

    protected override void Start()
    {
        SetDefault();
        gameMainFenla = FindController();
        if (UserNick is not null) UserNick.Value = Context.USER_DATA?.NickName ?? "";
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
        MakeLabels(cards);
    }

    private Fenla_Game_Main? FindController()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<Fenla_Game_Main>() is { } main) return main;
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
        if (UserGold is not null) SetText(UserGold, Context.GetCoinToMoneyString(Context.USER_DATA?.Gold ?? 0));
        for (var level = 0; level < 4; level++)
        {
            if (_rateTexts[level] is { } rate) SetText(rate, RateText(level));
            if (_betTexts[level] is { } bet) SetText(bet, BetText(level));
        }
    }

    private static void SetText(Text text, string value)
    {
        if (text.Value != value) text.Value = value;
    }

    /// <summary>The rate label of a card: free in room 0, else the room's rate.</summary>
    public static string RateText(int level) => level == 0 ? FreeText : Fenla_LevelInfo.RateText(level);

    /// <summary>The bet-range label of cards 1 to 3.</summary>
    public static string BetText(int level) =>
        "炮倍 " + Fenla_LevelInfo.MinBet[level].ToString(CultureInfo.InvariantCulture) + "-" +
        Fenla_LevelInfo.MaxBet[level].ToString(CultureInfo.InvariantCulture) + " 分";

    private void MakeLabels(Button?[] cards)
    {
        for (var level = 0; level < cards.Length; level++)
        {
            if (cards[level] is not { } card) continue;
            _rateTexts[level] = Label(card, "RateText", new Vector2(0.08f, 0.045f), new Vector2(0.92f, 0.175f), RateColour, 30, RateText(level));
            if (level > 0)
                _betTexts[level] = Label(card, "BetRange", new Vector2(0.05f, -0.1f), new Vector2(0.95f, 0f), BetColour, 24, BetText(level));
        }
    }

    private static Text Label(Button card, string name, Vector2 min, Vector2 max, Color colour, int size, string value)
    {
        var rect = RectTransform.Create(name, card.Transform);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        var text = rect.Object.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        text.Color = colour;
        text.FontSize = size;
        text.Value = value;
        return text;
    }

    /// <summary>Shows the avatar: a built-in one for a short head value, else the picture at that address.</summary>
    public void SetDefault()
    {
        var head = Context.USER_DATA?.Head ?? "";
        if (head.Length < 4)
        {
            if (UserHead is not null) UserHead.Sprite = Context.GetUserHead(head);
        }
        else
        {
            AsyncImageDownload.Instance.SetAsyncImage(head, UserHead);
        }
    }

    /// <summary>A room card: enters the room while no table exists.</summary>
    public void Btn_Level_OnClick(int level)
    {
        if (gameMainFenla is null) return;
        if (!gameMainFenla.againGame || gameMainFenla.NoGameLayout) StartRoutine(EnterNormalGame(level));
    }

    /// <summary>The entry into a room: join it, load the game pack and its templates, join a desk, hand over.</summary>
    public IEnumerator EnterNormalGame(int level)
    {
        var main = gameMainFenla;
        if (main is null) yield break;
        Context_Fenla.Level = level;
        var room = new ReplyWait(UserCmd.UserJoinRoom);
        yield return room.Run(() => NetManager.JoinRoom(level, Context.USER_DATA?.Token));
        if (!room.Succeeded)
        {
            // a lost connection is the controller's to handle: it leaves for the user centre
            if (room.Result == ReplyWaitResult.Closed) yield break;
            if (room.Result == ReplyWaitResult.Replied) main.ShowBankPanel();
            MessagePanel.ShowMessage(room.FailureText, new Vector3(0.7f, 0.7f, 0.7f));
            yield break;
        }

        main.LoadLayoutR?.Object.SetActive(true);
        yield return main.LoadAssetsBundle(1);
        if (MyResources.BUNDLE[1] is null)
        {
            // without the game pack there is no table to build: back to the list
            main.LoadLayoutR?.Object.SetActive(false);
            MessagePanel.ShowErrorMessage(LoadFailedText);
            yield break;
        }
        yield return MyResources.AddListenNeed();
        if (main.fenla_NewLoad is { } catalogue) yield return catalogue.InitSprite();
        yield return MyResources.InitGameLayout(main);
        main.FindGameLayout();
        yield return MyResources.InitGame(main);
        main.ShowGame();

        var desk = new ReplyWait(UserCmd.UserJoinDesk);
        yield return desk.Run(() => NetManager.JoinDesk(Context.USER_DATA?.Token));
        AfterJoinDesk(main, desk);
    }

    // Hiding the list stops the entry's routine; the hand-over runs outside it to its end.
    private static void AfterJoinDesk(Fenla_Game_Main main, ReplyWait desk)
    {
        if (FenlaReply.ApplyJoinDesk(desk.Reply))
        {
            main.HideSelect();
            main.SelectToGame();
            return;
        }
        if (desk.Result == ReplyWaitResult.Closed) return;
        GameItem_Fenla.ShowFixedToast(desk.FailureText);
        main.EorrerBackSelect = true;
        main.GameBackSelect();
    }

    /// <summary>The exit: leaves the game, and 1 s later returns to the user centre whether the reply came or not.</summary>
    public void Btn_Exit_OnClick()
    {
        NetManager.Add(UserCmd.LeaveGame, _ =>
        {
            NetManager.Stop();
            return true;
        });
        NetManager.LeaveGame(Context.USER_DATA?.Token);
        UserHead?.Object.SetActive(false);
        UserNick?.Object.SetActive(false);
        UserGold?.Object.SetActive(false);
        StartRoutine(ExitLater());
    }

    private static IEnumerator ExitLater()
    {
        yield return Wait.Seconds(ExitDelay);
        SceneJumps.Run(SceneJumps.BackToLobby);
        MyResources.Dispose(0);
        MyResources.Dispose(1);
    }
}
