/*
 * Runs the outer screen of the poker scene as routines that send a request, wait a limited time
 * for its reply and then change what is shown. Boot builds both layers, connects if there is no
 * client yet and enters the game. EnterSite passes the level's reply to the machine's singletons
 * and swaps the selection layer for the in-room one; CoHold and CoBackToSelect swap them back.
 * Which layer is active tells pause, quit and toasts where the player is. The level figures and
 * the held machine live in PokerLevelInfo, so they are written before RefreshLevelInfo draws them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;
using PokerMachine;
using GameClient = PokerMachine.Game;

namespace Assets.Code.Poker;

/// <summary>
/// The first screen of the poker scene, built in code: the level selection (four rooms, the player's
/// name and coins, the machine holds left today and the bar back to a held machine) and the small
/// in-room layer (back to the selection, hold the machine, the machine number). It sends the level
/// entry, level exit, hold and leave requests, hands the level entry to the machine, writes the coins
/// of the exit and hold replies into the user record, closes the connection on pause and reconnects on
/// resume, and on exit ends the machine and jumps back to the lobby. Main thread only: its network
/// handlers just store what they receive.
/// </summary>
public sealed class Poker_RoomSelect : Component
{
    public const float ConnectLimit = 8f;
    /// <summary>
    /// Covers entering the game and entering a level; hold and level exit use HoldLimit instead.
    /// </summary>
    public const float ReplyLimit = 8f;
    /// <summary>
    /// Also limits the wait for the level exit, after which the selection comes back with or
    /// without a reply.
    /// </summary>
    public const float HoldLimit = 5f;
    /// <summary>
    /// Written as RemainSec after a successful hold; the bar divides by 60 and so shows 60 minutes.
    /// </summary>
    public const int HeldSeconds = 3600;
    /// <summary>
    /// Written as RemainSec after going back to the selection without a hold; the bar shows 5
    /// minutes.
    /// </summary>
    public const int WaitingSeconds = 300;

    public const string SelectLayerName = "PokerSelectLayer";
    public const string RoomLayerName = "PokerBackToSelect";
    /// <summary>
    /// Higher than RoomLayerOrder and the double-up's 45, so that the selection covers the whole
    /// machine while it is active.
    /// </summary>
    public const int SelectLayerOrder = 50;
    public const int RoomLayerOrder = 40;
    /// <summary>
    /// Every offset and size in this class is in units of this reference. The scene's canvas and
    /// the marquee holder scale by it too, so a change here moves them as well.
    /// </summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    public const string ButtonClip = "其他按钮音效";
    public const string FreeRoomText = "免费体验 · 虚拟1亿";
    public const string FreeRateText = "免费";
    public const string ConnectFailedText = "连接游戏服务器失败";
    public const string EnterGameFailedText = "进入游戏失败";
    public const string EnterRoomFailedText = "进入房间失败";
    public const string EnterRoomTimeoutText = "进入房间超时";
    public const string DisconnectedText = "与游戏服务端断开连接";
    public const string HoldFailedText = "留机失败，请重试";

    /// <summary>The names written on the four level pictures.</summary>
    public static readonly string[] RoomNames = ["房间 1", "房间 2", "房间 3", "房间 4"];

    private static readonly Color RoomNameColour = new(1f, 0.93f, 0.63f, 1f);

    public static readonly Color Gold = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>The backing of the two level texts, by level.</summary>
    public static readonly Color[] STRIP_COLORS =
    [
        new(0.10f, 0.28f, 0.14f, 1f),
        new(0.08f, 0.16f, 0.35f, 1f),
        new(0.25f, 0.12f, 0.40f, 1f),
        new(0.35f, 0.24f, 0.08f, 1f),
    ];

    /// <summary>
    /// Filled at the first read of DefaultFont and then shared by all texts, since it is static.
    /// </summary>
    private static Font? _font;

    /// <summary>
    /// Built active, while backBtnRoot is built inactive. The routines switch the two together, so
    /// that one of them shows at a time; keep them paired, because InRoom and InSelect read nothing
    /// else.
    /// </summary>
    public SceneObject? selectRoot;
    public SceneObject? backBtnRoot;
    public Text? nickText;
    public Text? goldText;

    /// <summary>This screen opened its own connection; never cleared.</summary>
    public bool connecting;

    public Text? holdRemainText;
    public SceneObject? holdInfoRoot;
    public Text? holdInfoText;
    /// <summary>
    /// Indexed by level, like rateTexts. The entries are null until BuildSelectLayer has run, and
    /// RefreshLevelInfo passes over a level whose text is null.
    /// </summary>
    public Text?[] maxbetTexts = new Text?[PokerLevelInfo.LevelCount];
    public Text?[] rateTexts = new Text?[PokerLevelInfo.LevelCount];
    public Text? roomNoText;

    /// <summary>
    /// Set with _curLevel near the end of a successful EnterSite and kept after the player leaves
    /// the room, because HoldEntry describes the machine just left from these two.
    /// </summary>
    private int _roomNo;
    /// <summary>
    /// Starts at -1 because 0 is a real level; the hold entry is made only when this is at least 0
    /// and the room number is above 0.
    /// </summary>
    private int _curLevel = -1;

    /// <summary>The font of every text of the screen: the engine's default interface font.</summary>
    public static Font DefaultFont => _font ??= Font.Default;

    /// <summary>The machine number of the last room entered; 0 before any.</summary>
    public int RoomNo => _roomNo;

    /// <summary>The level of the last room entered; -1 before any.</summary>
    public int CurLevel => _curLevel;

    /// <summary>
    /// False before the layer is built and after it is destroyed, so callers need no null test of
    /// their own.
    /// </summary>
    public bool InRoom => backBtnRoot is { IsDestroyed: false, ActiveSelf: true };

    public bool InSelect => selectRoot is { IsDestroyed: false, ActiveSelf: true };

    protected override void Start() => StartRoutine(Boot());

    /// <summary>
    /// Runs also after OnClick_Exit has ended the machine; the repeat does no harm, as
    /// DestroyIfAlive passes over null and destroyed components.
    /// </summary>
    protected override void OnDestroy() => DestroyMachineSingletons();

    // ---- start --------------------------------------------------------------------------------------

    public IEnumerator Boot()
    {
        // The background picture serves as the mark for the whole selection pack: when its key is
        // registered, the pack is not registered a second time.
        if (!Poker_MyResources.ContainsKey("select_bg"))
        {
            try
            {
                Poker_MyResources.InitSelect();
            }
            catch (Exception e)
            {
                // without the selection pack the screen still works, without its pictures
                Log.Error("[Poker] the selection pictures could not be registered: " + e.Message);
            }
        }
        // The layers come before any network step, because ShowMsg needs one of them as the parent
        // of its toast and the refresh methods write into their texts.
        BuildSelectLayer();
        BuildBackButton();

        // With a client already present, or after an earlier run of this routine, there is no
        // second connection and no second game entry; the screen shows the figures that the user
        // record and PokerLevelInfo already hold.
        if (Poker_NetManager.Client is not null || connecting)
        {
            RefreshUser();
            RefreshLevelInfo();
            yield break;
        }

        connecting = true;
        var connect = GameRequest.Connect(Poker_NetManager.Kit, ConnectLimit);
        yield return connect.Open();
        if (!connect.Connected)
        {
            ShowMsg(ConnectFailedText);
            yield break;
        }

        // Entering the game is a separate step after the connection: its reply carries the level
        // figures, which stay undrawn until it arrives with status 1.
        var entry = new GameRequest(Poker_NetManager.Kit, Poker_UserCmd.EnterGame, ReplyLimit);
        yield return entry.Run(() => Poker_NetManager.EnterGame(Context.USER_DATA?.Token));
        var data = DataOf(entry.Received);
        // A missing reply gives null data, which counts as a failure here and ends in the general
        // text below, as there is no server message to show.
        if (IsStatusOne(data))
        {
            // Must come before RefreshLevelInfo, which reads the limits, rates and hold data from
            // PokerLevelInfo and not from the reply.
            PokerLevelInfo.FromEnterGame(data);
            RefreshUser();
            RefreshLevelInfo();
        }
        else
        {
            ShowMsg(MessageOf(data) ?? EnterGameFailedText);
        }
    }

    // ---- building -----------------------------------------------------------------------------------

    public void BuildSelectLayer()
    {
        selectRoot = CreateLayer(SelectLayerName, SelectLayerOrder);
        var layer = selectRoot;

        // the background takes the touches that land between the rooms: the machine lies under this layer
        // and its buttons (start, bet, step) must not be pressed through it
        var bg = CreateImage("BG", layer, Poker_MyResources.GetSprite("select_bg"), 0, 0, 0, 0);
        bg.RaycastTarget = true;
        // Anchors at opposite corners with a zero SizeDelta stretch the picture over the whole
        // layer, whatever the screen's shape; the zero size given to CreateImage therefore does
        // not hide it.
        bg.RectTransform.AnchorMin = Vector2.Zero;
        bg.RectTransform.AnchorMax = Vector2.One;
        bg.RectTransform.SizeDelta = Vector2.Zero;

        nickText = CreateText("Nick", layer, "", 60, Color.white, 0, 0, 700, 80);
        nickText.Alignment = TextAnchor.MiddleLeft;
        // Replaces the centred placement that CreateText has just made; the size of 700 x 80
        // stays.
        AnchorTopLeft(nickText.RectTransform, 70, -14);

        // the engine's texts have no bold face; the coins are set apart by their size and colour
        goldText = CreateText("Gold", layer, "", 52, Gold, 0, 0, 500, 72);
        goldText.Alignment = TextAnchor.MiddleRight;
        AnchorTopRight(goldText.RectTransform, -222, -12);

        for (var i = 0; i < PokerLevelInfo.LevelCount; i++)
        {
            // Each click handler needs its own copy: the variable of a for loop is shared by all
            // lambdas made in it, so every button would otherwise ask for the value left after the
            // loop.
            var level = i;
            // Gives -570, -190, 190 and 570 for levels 0 to 3: centred on the screen, with a gap
            // of 20 between pictures 360 wide.
            var x = 380 * i - 570;
            var button = CreateButton("Level_" + i, layer, Poker_MyResources.GetSprite("level_" + i), x, -40, 360, 480);
            button.OnClick.AddListener(() => OnClick_Level(level));
            // the room's name in the font of every other text (the level picture carries none)
            CreateText("Name", button.Object, RoomNames[i], 48, RoomNameColour, 0, 96, 340, 70).RaycastTarget = false;

            // A sibling drawn over the button, not a child of it. The button reaches from y -280
            // to 200 and the strip from -260 to -140, so the strip and its texts must let touches
            // through or the lower part of the picture would not react.
            var strip = CreateImage("MaxBetStrip_" + i, layer, null, x, -200, 320, 120);
            strip.Color = STRIP_COLORS[i];
            strip.RaycastTarget = false;
            // Offsets are from the strip's middle: this text fills -6 to 50 and the rate text -60
            // to -16, both inside the strip's height of 120.
            maxbetTexts[i] = CreateText("MaxBetText_" + i, strip.Object, "", 30, Color.white, 0, 22, 320, 56);
            maxbetTexts[i]!.RaycastTarget = false;
            rateTexts[i] = CreateText("RateText_" + i, strip.Object, "", 26, Gold, 0, -38, 320, 44);
            rateTexts[i]!.RaycastTarget = false;
        }

        holdRemainText = CreateText("HoldRemain", layer, "", 56, Gold, 0, 0, 700, 72);
        holdRemainText.Alignment = TextAnchor.MiddleLeft;
        AnchorTopLeft(holdRemainText.RectTransform, 70, -88);

        // An empty holder around the bar, so that one switch shows or hides the picture, the
        // button and the text together; RefreshLevelInfo sets it from the hold data.
        holdInfoRoot = CreateGO("HoldInfoBar", layer).Object;
        holdInfoRoot.SetActive(false);
        var barBg = CreateImage("Bg", holdInfoRoot, null, 0, 300, 620, 64);
        barBg.Color = new Color(0.5f, 0.35f, 0.1f, 0.95f);
        var bar = barBg.Object.AddComponent<Button>();
        bar.TargetGraphic = barBg;
        bar.OnClick.AddListener(OnClick_HoldInfo);
        holdInfoText = CreateText("Text", barBg.Object, "", 30, Color.white, 0, 0, 600, 60);
        holdInfoText.RaycastTarget = false;

        CornerButton("Exit", layer, "退出", 36, new Color(0.55f, 0.1f, 0.1f, 0.95f), 190, 72, -16, -12, OnClick_Exit);
    }

    public void BuildBackButton()
    {
        backBtnRoot = CreateLayer(RoomLayerName, RoomLayerOrder);
        var layer = backBtnRoot;

        CornerButton("BackToSelect", layer, "返回选房", 32, new Color(0.2f, 0.3f, 0.5f, 0.85f), 210, 64, -12, -10, OnClick_BackToSelect);
        CornerButton("HoldRoom", layer, "留机", 32, new Color(0.45f, 0.3f, 0.1f, 0.9f), 210, 64, -12, -82, OnClick_Hold);

        roomNoText = CreateText("RoomNo", layer, "", 26, Gold, 0, 0, 200, 36);
        roomNoText.Alignment = TextAnchor.MiddleRight;
        roomNoText.RaycastTarget = false;
        AnchorTopRight(roomNoText.RectTransform, -12, -150);

        // Stays hidden until EnterSite succeeds. InRoom is false until then, so a pause or quit on
        // the selection is not taken for a seated player.
        layer.SetActive(false);
    }

    /// <summary>A screen-overlay layer scaled so that the 1920 x 1080 reference fits inside the screen.</summary>
    private SceneObject CreateLayer(string name, int order)
    {
        // Placed under this component's own object, so the layer goes when that object is
        // destroyed.
        var root = RectTransform.Create(name, Object.Transform).Object;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceSize;
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Shrink;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    public static RectTransform CreateGO(string name, SceneObject parent) => RectTransform.Create(name, parent.Transform);

    /// <summary>Centre anchor and pivot, the offset and the size.</summary>
    public static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }

    /// <summary>
    /// A null sprite is allowed: callers then set a colour and use the image as a plain coloured
    /// area, as the strips and corner buttons do.
    /// </summary>
    public static Image CreateImage(string name, SceneObject parent, Sprite? sprite, float x, float y, float w, float h)
    {
        var rt = CreateGO(name, parent);
        Place(rt, x, y, w, h);
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    public static Text CreateText(string name, SceneObject parent, string content, int fontSize, Color color, float x, float y, float w, float h)
    {
        var rt = CreateGO(name, parent);
        Place(rt, x, y, w, h);
        var text = rt.Object.AddComponent<Text>();
        text.Font = DefaultFont;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        // With overflow both ways, a text longer than its box is drawn past the edge instead of
        // being wrapped or cut; the box then only decides the alignment.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.Value = content;
        return text;
    }

    public static Button CreateButton(string name, SceneObject parent, Sprite? sprite, float x, float y, float w, float h)
    {
        var image = CreateImage(name, parent, sprite, x, y, w, h);
        var button = image.Object.AddComponent<Button>();
        // CornerButton casts this target back to Image to colour it, so it must remain an Image.
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A plain button of <paramref name="colour"/> with a white caption, at (x, y) from the layer's top-right corner.</summary>
    private static void CornerButton(string name, SceneObject layer, string caption, int fontSize, Color colour, float w, float h, float x, float y, Action click)
    {
        var button = CreateButton(name, layer, null, 0, 0, w, h);
        ((Image)button.TargetGraphic!).Color = colour;
        // Overrides the centred position (0, 0) passed to CreateButton, but keeps the width and
        // height.
        AnchorTopRight((RectTransform)button.Object.Transform, x, y);
        button.OnClick.AddListener(click);
        CreateText("Text", button.Object, caption, fontSize, Color.white, 0, 0, w, h).RaycastTarget = false;
    }

    public static void AnchorTopLeft(RectTransform rt, float x, float y) => AnchorAt(rt, new Vector2(0, 1), x, y);

    public static void AnchorTopRight(RectTransform rt, float x, float y) => AnchorAt(rt, new Vector2(1, 1), x, y);

    /// <summary>
    /// With the pivot on the same corner as the anchors, the offset runs from the layer's corner to
    /// the element's own corner. Y grows upwards, so (70, -14) at the top left means 70 to the
    /// right and 14 down. Call it after Place, which would set the centre again.
    /// </summary>
    private static void AnchorAt(RectTransform rt, Vector2 corner, float x, float y)
    {
        rt.AnchorMin = corner;
        rt.AnchorMax = corner;
        rt.Pivot = corner;
        rt.AnchoredPosition = new Vector2(x, y);
    }

    // ---- figures ------------------------------------------------------------------------------------

    public void RefreshUser()
    {
        // Without a user record the texts keep what they last showed.
        if (Context.USER_DATA is not { } user) return;
        if (nickText is not null) nickText.Value = user.NickName ?? "";
        if (goldText is not null) goldText.Value = Context.GetCoinToMoneyString(user.Gold);
    }

    public void RefreshLevelInfo()
    {
        for (var i = 0; i < PokerLevelInfo.LevelCount; i++)
        {
            // Lets the method run before the layer is built.
            if (maxbetTexts[i] is not { } maxBet) continue;
            var a = PokerLevelInfo.LevelMaxBet[i];
            var b = PokerLevelInfo.LevelScoreRate[i];
            var rate = rateTexts[i];
            // Only level 0 can be the free room, and only when its limit is zero or less. With the
            // same limit another level shows an empty limit text, while its rate is still written.
            if (i == 0 && a <= 0)
            {
                maxBet.Value = FreeRoomText;
                if (rate is not null) rate.Value = FreeRateText;
                continue;
            }
            maxBet.Value = a <= 0 ? "" : "押注上限 " + a.ToString(CultureInfo.InvariantCulture) + " 积分";
            if (rate is not null) rate.Value = RateText(b);
        }

        if (holdRemainText is not null)
            holdRemainText.Value = "今日留机剩余 " + PokerLevelInfo.HoldRemain.ToString(CultureInfo.InvariantCulture) + " 次";

        // An entry without a room number counts as no held machine and hides the bar. A JSON null
        // is a token object and not a C# null, hence the test of its type.
        if (PokerLevelInfo.HoldInfo is { } hold && hold["RoomNo"] is { Type: not (JTokenType.Null or JTokenType.Undefined) })
        {
            // State 2 is worded as a held machine and any other value as a waiting one; the
            // fallback 1 gives the waiting text.
            var state = GameClient.GetInt(hold, "State", 1);
            var remain = GameClient.GetInt(hold, "RemainSec", 0);
            // Rounds up, so that a started minute still counts: 61 seconds show as 2 minutes, 300
            // as 5 and 0 as 0.
            var minutes = (long)Math.Ceiling(remain / 60.0);
            if (holdInfoText is not null)
            {
                holdInfoText.Value = (state == 2 ? "留机中 " : "待机中 ") + GameClient.GetInt(hold, "RoomNo", 0).ToString(CultureInfo.InvariantCulture) +
                                     " 号机（剩 " + minutes.ToString(CultureInfo.InvariantCulture) + " 分，点击坐回）";
            }
            holdInfoRoot?.SetActive(true);
        }
        else
        {
            holdInfoRoot?.SetActive(false);
        }
    }

    /// <summary>"1币=" and 10000 / rate as a whole number or with at most two decimals, then "积分"; empty for no rate.</summary>
    public static string RateText(int rate)
    {
        if (rate <= 0) return "";
        // Divided as a double to keep the fraction: a rate of 1000 gives 10, 20000 gives 0.5 and
        // 3000 gives 3.33.
        var coins = 10000.0 / rate;
        var number = coins == Math.Floor(coins)
            ? ((long)coins).ToString(CultureInfo.InvariantCulture)
            : coins.ToString("0.##", CultureInfo.InvariantCulture);
        return "1币=" + number + "积分";
    }

    // ---- buttons ------------------------------------------------------------------------------------

    public void OnClick_Level(int level)
    {
        Sound.Instance?.Play(ButtonClip);
        StartRoutine(EnterSite(level));
    }

    public void OnClick_HoldInfo()
    {
        // The way back to a held machine is an ordinary level entry: the request carries the level
        // alone, and the room number is taken from the server's reply.
        if (PokerLevelInfo.HoldInfo is { } hold && hold["Level"] is { Type: not (JTokenType.Null or JTokenType.Undefined) })
            OnClick_Level(GameClient.GetInt(hold, "Level", 0));
    }

    public void OnClick_Hold()
    {
        PlayButton();
        StartRoutine(CoHold());
    }

    public void OnClick_BackToSelect()
    {
        PlayButton();
        StartRoutine(CoBackToSelect());
    }

    /// <summary>
    /// Quitting the app here (the window closed, a stop signal) takes leave as the way out does: a seated
    /// player leaves the machine, then the game, so that the server does not keep the seat and the round
    /// of a player who is gone. The messages are sent; there is no waiting for the replies.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        try
        {
            var token = Context.USER_DATA?.Token;
            // The seat is given up before the game is left, and only when the in-room layer is
            // active; on the selection there is no machine to leave.
            if (InRoom) Poker_NetManager.ExitSite(token);
            Poker_NetManager.LeaveGame(token);
        }
        catch (Exception e)
        {
            Log.Error("[Poker] the leave messages could not be sent at quit: " + e.Message);
        }
    }

    public void OnClick_Exit()
    {
        try
        {
            // The handler is registered before the request goes out, so that a quick reply finds
            // it. The way out does not wait for it: the steps below run at once, and the
            // connection stops when the reply arrives.
            Poker_NetManager.Add(Poker_UserCmd.LeaveGame, _ =>
            {
                Poker_NetManager.Stop();
                return true;
            });
            Poker_NetManager.LeaveGame(Context.USER_DATA?.Token);
        }
        catch (Exception e)
        {
            Log.Error("[Poker] the leave request could not be sent: " + e.Message);
        }
        // The machine ends before the packs are disposed, so that no live screen is left using
        // pictures and sounds from them.
        DestroyMachineSingletons();
        Poker_MyResources.AllDispose();
        try
        {
            // Reached even when the leave request could not be sent, since that failure was caught
            // above; the player is not kept here by a broken connection.
            SceneJumps.Run(SceneJumps.BackToLobby);
        }
        catch (Exception e)
        {
            Log.Error("[Poker] the jump back to the lobby failed: " + e.Message);
        }
    }

    private static void PlayButton()
    {
        // A failing sound is only logged, because the hold or exit request that follows in the
        // caller must still start.
        try
        {
            Sound.Instance?.Play(ButtonClip);
        }
        catch (Exception e)
        {
            Log.Error("[Poker] the button sound failed: " + e.Message);
        }
    }

    // ---- level entry --------------------------------------------------------------------------------

    public IEnumerator EnterSite(int level)
    {
        var site = new GameRequest(Poker_NetManager.Kit, Poker_UserCmd.EnterSite, ReplyLimit);
        yield return site.Run(() => Poker_NetManager.EnterSite(Context.USER_DATA?.Token, level));

        // Nothing has been changed yet at this point or in the two checks below, so a failed entry
        // leaves the selection as it was. A closed connection gets its own text; any other missing
        // reply is reported as a timeout.
        if (site.Received is null)
        {
            ShowMsg(site.Result == ReplyWaitResult.Closed ? DisconnectedText : EnterRoomTimeoutText);
            yield break;
        }
        if (DataOf(site.Received) is not { } data)
        {
            ShowMsg(EnterRoomFailedText);
            yield break;
        }
        if (!IsStatusOne(data))
        {
            // The server's own reason is preferred; the general text stands in when the reply has
            // none.
            ShowMsg(MessageOf(data) ?? EnterRoomFailedText);
            yield break;
        }

        // Loaded only after the server has accepted the entry, so that a refused one costs no
        // loading.
        yield return LoadAssetsBundle(1);
        // Without a loaded pack there is nothing to register. When isInit is already set, InitGame
        // ends at once, so entering a second room does not register the pack again.
        if (Poker_MyResources.BUNDLE[1] is not null || Poker_MyResources.isInit)
            yield return Poker_MyResources.InitGame();

        // These singletons may be absent, so each use below is guarded, and the room still opens
        // when one is missing.
        var game = GameClient.Instance;
        var control = Control.Instance;
        if (game is not null) game.CurLevel = level;
        var init = Init.Instance;
        init?.SetFromServer(GameClient.GetLong(data, "Coin", 0), GameClient.GetLong(data, "Credit", 0), GameClient.GetInt(data, "ScoreRate", 1000));
        // Pool5K stands for the whole group: a reply without it leaves all the pool figures
        // untouched.
        if (data["Pool5K"] is not null)
        {
            init?.SetPools(GameClient.GetLong(data, "Pool5K", 0), GameClient.GetLong(data, "PoolRoyal", 0), GameClient.GetLong(data, "PoolSF", 0),
                GameClient.GetLong(data, "Pool4K", 0), GameClient.GetInt(data, "JackpotProgress", 0));
        }
        init?.SetRoomParams(GameClient.GetInt(data, "MaxBet", 0), data["StepList"]?.ToString());
        // Comes after SetRoomParams, so that the bet is reset with the new room's limit and steps
        // already in place.
        World.Current.FindObjectOfType<BetSwitch>()?.ResetBet();

        // A round is resumed only when the server reports Gaming as 1 and also sends the cards;
        // either one alone leads to a fresh room.
        var resumed = GameClient.GetInt(data, "Gaming", 0) == 1 && data["Cards"] is not null;
        Log.Info("[Poker] EnterSite ok, level=" + level.ToString(CultureInfo.InvariantCulture) + ", resumed=" + resumed +
                 ", serverGaming=" + (data["Gaming"]?.ToString() ?? "?") + ", GameInst=" + (game is not null) +
                 ", ControlInst=" + (control is not null));
        if (resumed && game is not null && control is not null)
        {
            // The snapshot goes in first, because RenderResumedRound is given no data and draws
            // from what is already loaded.
            game.LoadResumeSnapshot(data);
            control.RenderResumedRound();
        }
        else
        {
            // Also taken when there is a round to resume but the round client is missing, as the
            // snapshot could not be loaded then.
            control?.ResetForNewRoom(true);
        }
        World.Current.FindObjectOfType<StepSwitch>()?.ResetToMin();

        _curLevel = level;
        _roomNo = GameClient.GetInt(data, "RoomNo", 0);
        if (roomNoText is not null) roomNoText.Value = _roomNo <= 0 ? "" : _roomNo.ToString(CultureInfo.InvariantCulture) + " 号机";
        // The player now sits at a machine, so the offer to go back to one is dropped; CoHold or
        // CoBackToSelect writes a new entry on the way out.
        PokerLevelInfo.HoldInfo = null;
        selectRoot?.SetActive(false);
        backBtnRoot?.SetActive(true);
        RefreshUser();
    }

    /// <summary>Loads the game pack (part 1) unless the store holds it or the packs are not used; a failure is logged and the entry goes on.</summary>
    public IEnumerator LoadAssetsBundle(int count)
    {
        // The same number picks the store's slot and the pack's address, so a slot that is already
        // filled is never fetched again.
        if (Poker_MyResources.BUNDLE[count] is not null || !Config.Need_Load_Assetbundles) yield break;
        var address = Context.GetGameLoadPath(GameItem_Poker.PokerGameID, count);
        var request = PackLoadRequest.Start(address);
        try
        {
            yield return Wait.Until(() => request.IsDone);
            // The pack is put into the store before the finally block disposes the request. On
            // failure the slot stays null, which makes the next entry try again.
            if (request.Pack is { } pack) Poker_MyResources.BUNDLE[count] = pack;
            else Log.Error("资源加载失败: " + request.Error + " --- " + address);
        }
        finally
        {
            request.Dispose();
        }
    }

    // ---- hold and back ------------------------------------------------------------------------------

    public IEnumerator CoHold()
    {
        var hold = new GameRequest(Poker_NetManager.Kit, Poker_UserCmd.HoldRoom, HoldLimit);
        // A failure to send is caught inside the callback, so that it ends like a missing reply,
        // in a toast, and does not break off the routine.
        yield return hold.Run(() =>
        {
            try
            {
                Poker_NetManager.SendCmd(Poker_UserCmd.HoldRoom);
            }
            catch (Exception e)
            {
                Log.Error("[Poker] the hold request could not be sent: " + e.Message);
            }
        });

        var data = DataOf(hold.Received);
        if (IsStatusOne(data))
        {
            // Data cannot be null here, since IsStatusOne is false for null. A reply without coins
            // leaves the user's gold as it is.
            if (data!["Coin"] is { Type: not (JTokenType.Null or JTokenType.Undefined) } && Context.USER_DATA is { } user)
                user.Gold = GameClient.GetLong(data, "Coin", user.Gold);
            if (data["HoldRemain"] is { Type: not (JTokenType.Null or JTokenType.Undefined) })
                PokerLevelInfo.HoldRemain = GameClient.GetInt(data, "HoldRemain", PokerLevelInfo.HoldRemain);
            // Written before RefreshLevelInfo below, which draws the bar from it, so the player
            // sees the held machine as soon as the selection is back.
            if (_roomNo > 0 && _curLevel >= 0) PokerLevelInfo.HoldInfo = HoldEntry(2, HeldSeconds);
            backBtnRoot?.SetActive(false);
            selectRoot?.SetActive(true);
            RefreshUser();
            RefreshLevelInfo();
            yield break;
        }
        // The in-room layer stays active on a failed hold, so the player keeps the seat on screen
        // and can press again.
        ShowMsg(data is not null && MessageOf(data) is { } message ? message : HoldFailedText);
    }

    public IEnumerator CoBackToSelect()
    {
        var exit = new GameRequest(Poker_NetManager.Kit, Poker_UserCmd.ExitSite, HoldLimit);
        yield return exit.Run(() =>
        {
            try
            {
                Poker_NetManager.ExitSite(Context.USER_DATA?.Token);
            }
            catch (Exception e)
            {
                Log.Error("[Poker] the level exit could not be sent: " + e.Message);
            }
        });

        // Only the coins are taken from the reply. The return to the selection below happens with
        // or without them, so a lost reply does not hold the player in the room.
        if (DataOf(exit.Received) is { } data && data["Coin"] is { Type: not (JTokenType.Null or JTokenType.Undefined) } && Context.USER_DATA is { } user)
            user.Gold = GameClient.GetLong(data, "Coin", user.Gold);
        backBtnRoot?.SetActive(false);
        selectRoot?.SetActive(true);
        if (_roomNo > 0 && _curLevel >= 0) PokerLevelInfo.HoldInfo = HoldEntry(1, WaitingSeconds);
        RefreshUser();
        RefreshLevelInfo();
    }

    /// <summary>
    /// The keys are those that RefreshLevelInfo and OnClick_HoldInfo read, so that a locally made
    /// entry is shown and clicked like one from the server.
    /// </summary>
    private JObject HoldEntry(int state, int remainSec) => new()
    {
        ["Level"] = _curLevel,
        ["RoomNo"] = _roomNo,
        ["State"] = state,
        ["RemainSec"] = remainSec,
    };

    // ---- pause and resume ---------------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        var inRoom = InRoom;
        var inSelect = InSelect;
        Log.Info("[Poker] pause=" + paused + ", inRoom=" + inRoom + ", inSelect=" + inSelect);
        if (paused)
        {
            try
            {
                Poker_NetManager.Stop();
            }
            catch (Exception)
            {
                // the connection goes anyway
            }
            return;
        }
        // A client that is still there needs no reconnect, and a second one must not be opened
        // beside it.
        if (Poker_NetManager.Client is not null) return;
        // In a room the round client restores its own connection; on the selection this screen
        // does it. Before the layers are built neither applies, and nothing is started.
        if (inRoom && GameClient.Instance is { IsDestroyed: false } game) game.Reconnect();
        else if (inSelect) StartRoutine(CoReconnectSelect());
    }

    /// <summary>
    /// The short form of Boot for a layer that already stands: nothing is rebuilt and a failure
    /// shows no toast.
    /// </summary>
    public IEnumerator CoReconnectSelect()
    {
        var connect = GameRequest.Connect(Poker_NetManager.Kit, ConnectLimit);
        yield return connect.Open();
        if (!connect.Connected) yield break;

        var entry = new GameRequest(Poker_NetManager.Kit, Poker_UserCmd.EnterGame, ReplyLimit);
        yield return entry.Run(() => Poker_NetManager.EnterGame(Context.USER_DATA?.Token));
        // Only the name and coins are redrawn, from the user record; the reply's level figures are
        // not read here.
        if (IsStatusOne(DataOf(entry.Received))) RefreshUser();
    }

    // ---- ending the machine -------------------------------------------------------------------------

    /// <summary>Ends the round client, the credit settings, the machine screen, the double-up and the sound player, in this order.</summary>
    public static void DestroyMachineSingletons()
    {
        DestroyIfAlive(GameClient.Instance);
        DestroyIfAlive(Init.Instance);
        DestroyIfAlive(Control.Instance);
        DestroyIfAlive(Guess.Instance);
        DestroyIfAlive(Sound.Instance);
        // The references are dropped only after all five objects are ended, because the calls
        // above still find them through Instance.
        GameClient.ForgetInstance();
        Init.ForgetInstance();
        Control.ForgetInstance();
        Guess.ForgetInstance();
        Sound.ForgetInstance();
    }

    /// <summary>Hides and destroys the component's object when the component is alive.</summary>
    public static void DestroyIfAlive(Component? mb)
    {
        // The component is tested before its object is read, and a destroyed object counts as
        // ended too, so repeated calls do nothing.
        if (mb is null || mb.IsDestroyed || mb.Object.IsDestroyed) return;
        mb.Object.SetActive(false);
        SceneObject.Destroy(mb.Object);
    }

    // ---- toasts -------------------------------------------------------------------------------------

    /// <summary>The hall's toast under the layer that shows (the selection layer when neither does), hidden at the next touch release.</summary>
    public void ShowMsg(string msg)
    {
        var parent = InSelect ? selectRoot : InRoom ? backBtnRoot : selectRoot;
        var template = Resources.LoadTemplate(PanelTemplates.FixedMessagePanelPath);
        // A message that cannot be shown goes to the log with its text and is not lost.
        if (template is null || parent is null || parent.IsDestroyed)
        {
            Log.Error("[Poker] toast not shown (" + msg + ")");
            return;
        }
        var made = template.Instantiate(parent);
        // Last among its siblings, so that the toast is drawn over the layer's other elements.
        made.SetAsLastSibling();
        var panel = made.GetComponent<MessagePanel>();
        // Without the panel component the copy could neither carry the message nor be set to hide,
        // so it is removed at once.
        if (panel is null)
        {
            SceneObject.Destroy(made);
            return;
        }
        panel.IsHide = true;
        if (panel.Txt is { } txt) txt.Value = msg;
    }

    // ---- replies ------------------------------------------------------------------------------------

    private static JObject? DataOf(object? message) => (message as JObject)?["Data"] as JObject;

    /// <summary>
    /// A missing, null or other status is a failure, and so is null data, which lets callers pass a
    /// reply that never came. After a true result the data is known not to be null.
    /// </summary>
    private static bool IsStatusOne(JObject? data) =>
        data?["Status"] is { Type: not (JTokenType.Null or JTokenType.Undefined) } && GameClient.GetInt(data, "Status", 0) == 1;

    /// <summary>
    /// Returns null for a missing or JSON null message, so that callers can put their own text
    /// after ??.
    /// </summary>
    private static string? MessageOf(JObject? data) =>
        data?["Message"] is { Type: not (JTokenType.Null or JTokenType.Undefined) } message ? message.ToString() : null;
}
