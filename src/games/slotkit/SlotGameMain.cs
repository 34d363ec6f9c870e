using System.Collections;
using Assets.Code;
using Assets.Code.Default;
using Engine;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;

namespace SlotKit;

/// <summary>
/// The root of a slot game's scene: builds and switches the game's screens (room selection with its
/// logo, reel table, double-up dice game, the game's own screens, game log), gives the volume of every
/// sound the screens play, watches the game connection the lobby tile opened and restores it when it is
/// lost, and leads the player back to the hall. The game does not react to the app being paused.
/// </summary>
public abstract class SlotGameMain<TGame> : Component where TGame : ISlotGame
{
    public const string ServerLostText = "与游戏服务端断开连接";
    public const string ConnectFailedText = "连接游戏服务器失败";
    public const string DisconnectedText = "游戏服务器断开";
    public const string AutoLabel = "自动";

    /// <summary>The room selection screen while it exists.</summary>
    public SlotSelectLayout<TGame>? selectLayout;

    /// <summary>The reel table while it exists.</summary>
    public SlotGameLayout<TGame>? gameLayout;

    /// <summary>The double-up dice game.</summary>
    public SlotGamingLayout<TGame>? gamingLayout;

    /// <summary>The game-log pages.</summary>
    public SlotHistoryEffectLayout<TGame>? historyEffectLayout;

    /// <summary>The logo played between room entry and the reel table.</summary>
    public Animator? StartLogo;

    private int _isClose;

    /// <summary>The game connection was lost and is being restored; set by the close handler on a transport thread.</summary>
    public bool IsClose
    {
        get => Volatile.Read(ref _isClose) != 0;
        set => Volatile.Write(ref _isClose, value ? 1 : 0);
    }

    /// <summary>A reel table has been built at least once in this scene.</summary>
    public bool againGame;

    /// <summary>No reel table exists.</summary>
    public bool notGameLayout = true;

    /// <summary>Music volume after every music change, and the volume of the screens' sounds.</summary>
    public float volume = 1f;

    /// <summary>The hall's game id of this game.</summary>
    public int GameID = TGame.GameID;

    /// <summary>Attempts per connection loss.</summary>
    public int maxConnectCount = 5;

    /// <summary>Attempts started since the loss; 0 while connected.</summary>
    public int nowConnectCount;

    /// <summary>Time given to one attempt, in seconds.</summary>
    public float waitConnectTime = 3f;

    /// <summary>Seconds left of the running attempt.</summary>
    public float countDown;

    /// <summary>False while an attempt runs.</summary>
    public bool isConnect = true;

    /// <summary>The overlay shown during reconnection.</summary>
    public LoadingPanel? loadPanel;

    private Routine? _connectRoutine;
    private Func<object?, bool>? _leaveHandler;

    private static string Token => Context.USER_DATA?.Token ?? "";

    protected override void Awake()
    {
        Mervo_Resources.Init();
        if (SlotResources<TGame>.BUNDLE[0] is not null) SlotResources<TGame>.InitSelect();
        else Log.Error(TGame.Name + ": the selection pack is not loaded; the room selection cannot be built");
        volume = 1f;
        GameID = TGame.GameID;
    }

    protected override void Start()
    {
        FindSelectRoomLayout();
        PlayMusic(SlotResources<TGame>.SelectRoomMusic[0]);
        selectLayout?.Object.SetActive(true);
        if (SlotNetManager<TGame>.Client is null) StartRoutine(TestSocket());
        AddCloseHandler();
    }

    protected override void Update()
    {
        if (!IsClose) return;
        if (nowConnectCount > maxConnectCount)
        {
            IsClose = false;
            ShowToast(ServerLostText, OnClick_BackExit);
            return;
        }
        if (countDown > 0)
        {
            countDown -= Time.DeltaTime;
            return;
        }
        if (!isConnect)
        {
            StopConnectRoutine();
            isConnect = true;
            SlotNetManager<TGame>.Stop();
            return;
        }
        if (loadPanel is null)
        {
            loadPanel = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath);
            if (loadPanel is not null)
            {
                loadPanel.IsTimeOut = false;
                loadPanel.IsHide = false;
            }
        }
        isConnect = false;
        countDown = waitConnectTime;
        nowConnectCount += 1;
        if (nowConnectCount <= maxConnectCount) _connectRoutine = StartRoutine(StartConnect());
        else StopConnectRoutine();
    }

    protected override void OnDestroy()
    {
        SlotResources<TGame>.AllDispose();
        SlotNetManager<TGame>.Stop();
    }

    // ---- screens ---------------------------------------------------------------------------------------

    /// <summary>Builds the room selection screen and the hidden logo from the selection templates.</summary>
    public void FindSelectRoomLayout()
    {
        if (Take(SlotResources<TGame>.SelectRoomLayoutPrefabsName[0]) is { } select)
        {
            selectLayout = select.GetComponent<SlotSelectLayout<TGame>>();
            selectLayout?.InitComponent();
        }
        if (Take(SlotResources<TGame>.SelectRoomLayoutPrefabsName[1]) is { } logo)
        {
            StartLogo = logo.GetComponent<Animator>();
            if (StartLogo is not null) StartLogo.Speed = 0;
            logo.SetActive(false);
        }
    }

    /// <summary>Builds the dice game, the game's own screens, the reel table and the log pages, all hidden.</summary>
    public void FindGameLayout()
    {
        againGame = true;
        gamingLayout = TakeHidden<SlotGamingLayout<TGame>>(SlotResources<TGame>.GamingLayoutName);
        FindOwnLayouts();
        gameLayout = TakeHidden<SlotGameLayout<TGame>>(SlotResources<TGame>.GameLayoutName);
        if (Take(SlotResources<TGame>.HistoryEffectLayoutName) is { } log)
        {
            historyEffectLayout = log.GetComponent<SlotHistoryEffectLayout<TGame>>();
            historyEffectLayout?.Init(gameLayout);
            log.SetActive(false);
        }
        notGameLayout = false;
    }

    /// <summary>Builds the game's own screens, hidden, after the dice game and before the reel table; none by default.</summary>
    protected virtual void FindOwnLayouts()
    {
    }

    /// <summary>Destroys the game's own screens on the way back to room selection, after the dice game; none by default.</summary>
    protected virtual void DestroyOwnLayouts()
    {
    }

    /// <summary>The logo has ended: logo and room selection go, the reel table comes up with its music.</summary>
    public void StartLogoOver()
    {
        if (StartLogo is not null)
        {
            StartLogo.Speed = 0;
            SceneObject.Destroy(StartLogo.Object);
            StartLogo = null;
        }
        if (selectLayout is not null)
        {
            SceneObject.Destroy(selectLayout.Object);
            selectLayout = null;
        }
        if (gameLayout is null) return;
        gameLayout.Object.SetActive(true);
        gameLayout.SetDefault();
        PlayMusic(SlotResources<TGame>.GameLayoutMusic[0]);
    }

    /// <summary>Shows the dice game with <paramref name="score"/> as its stake.</summary>
    public void StartGaming(int score)
    {
        if (gamingLayout is null) return;
        gameLayout?.Object.SetActive(false);
        gamingLayout.Object.SetActive(true);
        gamingLayout.SetDefault();
        gamingLayout.SetScore(score);
    }

    /// <summary>Back from the dice game to the reel table.</summary>
    public void EndGaming()
    {
        gameLayout?.Object.SetActive(true);
        gamingLayout?.Object.SetActive(false);
        PlayMusic(SlotResources<TGame>.GameLayoutMusic[0]);
    }

    /// <summary>Hands a game-log reply to the log pages, which show themselves.</summary>
    public void ShowHistoryEffectLayout(JObject jd) => historyEffectLayout?.UpdateLayout(jd);

    /// <summary>Back to room selection: the table screens go and the game pack is freed.</summary>
    public void BackSelect()
    {
        selectLayout?.Object.SetActive(true);
        if (gameLayout is not null) SceneObject.Destroy(gameLayout.Object);
        if (gamingLayout is not null) SceneObject.Destroy(gamingLayout.Object);
        DestroyOwnLayouts();
        if (historyEffectLayout is not null) SceneObject.Destroy(historyEffectLayout.Object);
        gameLayout = null;
        gamingLayout = null;
        historyEffectLayout = null;
        SlotResources<TGame>.Dispose(1);
        PlayMusic(SlotResources<TGame>.SelectRoomMusic[0]);
        notGameLayout = true;
    }

    /// <summary>Loads pack part <paramref name="count"/> into the store unless its slot is filled or packs are not used.</summary>
    public IEnumerator LoadAssetsBundle(int count)
    {
        if (!Config.Need_Load_Assetbundles) yield break;
        yield return SlotResources<TGame>.Store.LoadPart(GameID, count, "资源加载成功",
            (error, address) => Log.Error("资源加载失败: " + error + " --- " + address));
    }

    // ---- the connection --------------------------------------------------------------------------------

    /// <summary>One reconnection attempt: connect, enter, refresh the user record and put the screens back in step.</summary>
    public IEnumerator StartConnect()
    {
        var way = new GameEnter(SlotNetManager<TGame>.Kit, SlotUserCmd.EnterGame, pauseAfterConnect: 0.1);
        yield return way.Run(() => SlotNetManager<TGame>.EnterGame(Token));
        if (ToldWhyNotIn(way, DisconnectedText)) yield break;
        var enter = way.Enter;
        var data = enter.Data ?? new JObject();
        if (!enter.Succeeded)
        {
            ShowToast(data[CmdMessage.Message]?.ToString() ?? "");
            yield break;
        }

        yield return UserData.GetUserData();

        if (!ValueConvertExtend.Exists(data, "Level"))
        {
            gameLayout?.OnClick_BackSelect();
        }
        else
        {
            while (selectLayout is not null && gameLayout is not null) yield return null;
            var level = ValueConvertExtend.GetJsonValue(data, "Level", 0);
            if (selectLayout is not null)
            {
                selectLayout.OnClick_Level(level);
            }
            else
            {
                var before = SlotContext<TGame>.Level;
                yield return StartEnterSite(level);
                if (level != before && SlotContext<TGame>.IsRoom(level))
                {
                    SlotContext<TGame>.TakeRoom(level);
                    if (gameLayout is not null)
                    {
                        gameLayout.MaxScore();
                        if (gameLayout.NowGetScore is { } pending) pending.Value = "0";
                    }
                }
            }
            if (gameLayout is { } table) ResetTable(table);
        }

        nowConnectCount = 0;
        IsClose = false;
        countDown = 0;
        if (loadPanel is { IsDestroyed: false, IsDestroy: false }) loadPanel.Hide();
        loadPanel = null;
        AddCloseHandler();
        Reconnected();
    }

    /// <summary>The game's own step at the end of a successful reconnection; none by default.</summary>
    protected virtual void Reconnected()
    {
    }

    /// <summary>Sits down again in room <paramref name="level"/>; a refusal shows the toast that leaves the game when hidden.</summary>
    public IEnumerator StartEnterSite(int level)
    {
        var site = new GameRequest(SlotNetManager<TGame>.Kit, SlotUserCmd.EnterSite);
        yield return site.Run(() => SlotNetManager<TGame>.EnterSite(Token, level));
        if (site.Succeeded)
        {
            SiteReentered(site.Data!);
            yield break;
        }
        ShowToast(ServerLostText, OnClick_BackExit);
    }

    /// <summary>The game's own reading of an accepted room re-entry reply's data; none by default.</summary>
    protected virtual void SiteReentered(JObject data)
    {
    }

    /// <summary>Connect and enter, once, when the scene starts without the tile's connection.</summary>
    public IEnumerator TestSocket()
    {
        var way = new GameEnter(SlotNetManager<TGame>.Kit, SlotUserCmd.EnterGame, pauseAfterConnect: 0.1);
        yield return way.Run(() => SlotNetManager<TGame>.EnterGame(Token));
        // a lost connection is the connection watch's to restore
        if (ToldWhyNotIn(way, closedText: null)) yield break;
        if (!way.Enter.Succeeded) ShowToast(way.Enter.Data?[CmdMessage.Message]?.ToString() ?? "");
    }

    /// <summary>When the way in got no enter reply, shows why (nothing for a close without a text) and gives true.</summary>
    private static bool ToldWhyNotIn(GameEnter way, string? closedText)
    {
        var text = way.Result switch
        {
            GameEnterResult.ConnectFailed => ConnectFailedText,
            GameEnterResult.Closed => closedText ?? "",
            GameEnterResult.TimedOut => GameRequest.NetworkErrorText,
            _ => null,
        };
        if (text is null) return false;
        if (text.Length > 0) ShowToast(text);
        return true;
    }

    /// <summary>Leaves the game server, frees the game's packs and goes back to the hall.</summary>
    public void OnClick_BackExit()
    {
        _leaveHandler ??= _ =>
        {
            SlotNetManager<TGame>.Stop();
            return true;
        };
        SlotNetManager<TGame>.AddHandler(SlotUserCmd.LeaveGame, _leaveHandler);
        if (SlotNetManager<TGame>.Client is not null) SlotNetManager<TGame>.LeaveGame(Token);
        SlotResources<TGame>.AllDispose();
        SceneJumps.Run(SceneJumps.BackToLobby);
    }

    /// <summary>After a restored connection the table is idle: no auto play, reels standing on random symbols, buttons re-read, only the table music.</summary>
    private static void ResetTable(SlotGameLayout<TGame> table)
    {
        table.GameStep = 0;
        table.IsAutoGame = false;
        if (table.BtnAuto is { Object.ChildCount: > 0 } auto && auto.Object.GetChild(0).GetComponent<Text>() is { } label)
            label.Value = AutoLabel;
        if (table.moveItemManager is { MoveTtems: { } cells } reels && reels.IsMove())
        {
            var sprites = table.SpriteItems;
            if (sprites.Length > 0)
            {
                for (var i = 0; i < cells.Length; i++)
                    reels.SetSprite(i, sprites[Random.Shared.Next(0, sprites.Length)]);
            }
            reels.StopMove();
        }
        table.CheckUserScore();
        AudioManager.BeyondThatDelete(SlotResources<TGame>.GameLayoutMusic[0]);
    }

    private void AddCloseHandler() =>
        SlotNetManager<TGame>.AddHandler(SlotNetManager<TGame>.CMD_COLSE, _ =>
        {
            IsClose = true;
            SlotNetManager<TGame>.Clear();
            return true;
        });

    private void StopConnectRoutine()
    {
        StopRoutine(_connectRoutine);
        _connectRoutine = null;
    }

    private protected void PlayMusic(string name)
    {
        if (SlotSounds<TGame>.Clip(name) is not { } clip) return;
        AudioManager.PlayMusic(clip);
        AudioManager.Instance?.AudioChange(volume);
    }

    /// <summary>A new copy of a registered template under this object, keeping its local placement; none when it is not registered.</summary>
    private SceneObject? Take(string name)
    {
        if (SlotResources<TGame>.Take(name) is not { } copy) return null;
        copy.SetParent(Object, false);
        return copy;
    }

    /// <summary>A new copy of a registered template under this object, hidden; its component of type T.</summary>
    private protected T? TakeHidden<T>(string name) where T : class
    {
        if (Take(name) is not { } copy) return null;
        var component = copy.GetComponent<T>();
        copy.SetActive(false);
        return component;
    }

    /// <summary>The fixed toast under "Canvas", hidden at the next tap; <paramref name="onHide"/> runs when it hides.</summary>
    private static void ShowToast(string text, Action? onHide = null)
    {
        var toast = PopupPlacement.Instantiate<MessagePanel>(PanelTemplates.FixedMessagePanelPath);
        if (toast is null)
        {
            onHide?.Invoke();
            return;
        }
        toast.IsHide = true;
        if (toast.Txt is { } txt) txt.Value = text;
        if (onHide is not null) toast.OnHide += _ => onHide();
    }
}
