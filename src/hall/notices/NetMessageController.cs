using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Game.Socket;

/// <summary>
/// Starts the push socket, enters with the login token after every connect, turns pushed notices into
/// entries of the marquee queue (<see cref="GlobalData.noticeMegs"/>), fetches the stored notices once,
/// and closes and reopens the connection with the app's pause and resume.
/// </summary>
public class NetMessageController : Component
{
    public const string EnteredLog = "连接聊天室成功：";
    public const string SystemCode = "System";
    public const string SelvatCode = "Selvat";
    public const string SelvatScene = "Game_Selvat";

    /// <summary>How often a "System" notice with a play count of 0 is queued.</summary>
    public const int EndlessPlayCount = 99;

    /// <summary>
    /// The most copies of one pushed notice that are queued, whatever count the server sends: far above the 99 of
    /// a "System" notice that plays on, so only a flood (a count of millions would fill the memory) is cut.
    /// </summary>
    public const int MaxPlayCount = 999;

    public const int EnterAttempts = 5;

    /// <summary>What the player is told when the push server refuses the login (it is stale: the server forgot it, or a newer sign-in replaced it).</summary>
    public const string StaleLoginText = LostLogin.StaleLoginText;
    public const double EnterWaitSeconds = 2.0;
    public const float PullDelaySeconds = 1.5f;

    /// <summary>The component that woke last.</summary>
    public static NetMessageController? instance;

    /// <summary>True once the push socket has been started in this run.</summary>
    public static bool isInfinite;

    /// <summary>
    /// True until the start-up pause notification, which only clears it. This engine sends none at start-up
    /// (a component added later gets none either), so the component takes it as given when it starts: the
    /// first notification it then receives is a real minimise and closes the connection.
    /// </summary>
    public bool isFirst = true;

    private Routine? _enterRoutine;
    private Routine? _pullRoutine;

    /// <summary>
    /// The start call (made by the scripts once the lobby runs): the first call of a sign-in registers the
    /// notice handler, opens the push socket and fetches the stored notices; later calls do nothing until a
    /// lost login signs the player out (<see cref="SignedOut"/>).
    /// </summary>
    public static void OnHandle()
    {
        if (isInfinite) return;
        isInfinite = true;
        SocketManager.Add(SelfUseApi.SystemMessageType.GameInfomation, OnNotice);
        SocketManager.Open();
        SelfUseApi.isQuiteOrCancel = true;
        if (instance is { IsDestroyed: false } current) current._pullRoutine = current.StartRoutine(current.PullGlobalMessages());
    }

    protected override void Awake()
    {
        instance = this;
        SocketManager.charConnect += OnConnected;
    }

    protected override void OnDestroy()
    {
        SocketManager.charConnect -= OnConnected;
        if (instance == this) instance = null;
    }

    private void OnConnected() => Loom.InvokeSync(() =>
    {
        if (!IsDestroyed) StartEnter();
    });

    /// <summary>Starts the enter routine, stopping one that still runs.</summary>
    public void StartEnter()
    {
        StopRoutine(_enterRoutine);
        _enterRoutine = StartRoutine(ConnectEnter());
    }

    /// <summary>
    /// Up to five enter requests, each waiting 2 s for its reply; after five failures the connection is
    /// closed. When the server refused the login, the login is lost (<see cref="LostLogin"/>): the push socket
    /// is given up (no reconnect loop keeps trying a login the server does not know) and the player goes
    /// back to sign in again.
    /// </summary>
    public IEnumerator ConnectEnter()
    {
        if (SocketManager.Client is null || !SelfUseApi.isQuiteOrCancel) yield break;
        string? refused = null;
        for (var attempt = 0; attempt < EnterAttempts; attempt++)
        {
            var reply = new StrongBox<string?>();
            SocketManager.Remove(UserCmd.EnterGame);
            SocketManager.Add(UserCmd.EnterGame, data =>
            {
                Volatile.Write(ref reply.Value, data as string);
                SocketManager.Remove(UserCmd.EnterGame);
                return true;
            });
            SocketManager.EnterGame(Context.USER_DATA?.Token);
            var sent = Time.Elapsed;
            string? text;
            while ((text = Volatile.Read(ref reply.Value)) is null && Time.Elapsed - sent <= EnterWaitSeconds)
                yield return null;
            if (text is null) continue;
            if (EnterStatus(text) == CmdMessage.StatusSuccess)
            {
                Log.Info(EnteredLog + text);
                yield break;
            }
            Log.Info("push enter refused: " + text);
            refused = EnterMessage(text) ?? StaleLoginText;
        }
        SocketManager.Remove(UserCmd.EnterGame);
        if (refused is null)
        {
            SocketManager.Stop();
            yield break;
        }
        SocketManager.GiveUp();
        LostLogin.Report(refused);
    }

    private static int? EnterStatus(string text) => Game.NetManager.ScriptSocketBinding.ReadNumber(EnterData(text)?[CmdMessage.Status]);

    private static string? EnterMessage(string text) =>
        EnterData(text)?[CmdMessage.Message] is JValue { Type: JTokenType.String } message && (string)message! is { Length: > 0 } said ? said : null;

    private static JObject? EnterData(string text)
    {
        try
        {
            return CmdMessage.ParseText(text)[CmdMessage.Data] as JObject;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The login is lost: the push socket is given up and the start call forgotten, so that the next sign-in
    /// opens it as the first one did; the notices of the old login leave the marquee queue (the next start call
    /// fetches the stored ones again).
    /// </summary>
    internal static void SignedOut()
    {
        if (instance is { IsDestroyed: false } current)
        {
            current.StopRoutine(current._enterRoutine);
            current._enterRoutine = null;
            current.StopRoutine(current._pullRoutine);
            current._pullRoutine = null;
        }
        SocketManager.GiveUp();
        SocketManager.Remove(UserCmd.EnterGame);
        SocketManager.Remove(SelfUseApi.SystemMessageType.GameInfomation);
        isInfinite = false;
        GlobalData.noticeMegs.Clear();
    }

    // On the receive thread: the notice is queued on the main thread; the handler stays registered.
    private static bool OnNotice(object? data)
    {
        var text = data as string;
        Loom.InvokeSync(() => AddNotice(text));
        return true;
    }

    /// <summary>
    /// Queues a pushed notice by its game code; fails (and queues nothing) when the play count, user id,
    /// game code or text is missing or the numbers are no integer texts. The marquee is asked to show in
    /// every case that reads.
    /// </summary>
    public static void AddNotice(string? text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var data = CmdMessage.ParseText(text)[CmdMessage.Data] as JObject
            ?? throw new FormatException("the notice has no data");
        var playCount = ReadIntText(data, "PlayCount");
        var userId = ReadIntText(data, "UserId");
        var gameCode = data["GameCode"]?.Type == JTokenType.String ? (string)data["GameCode"]! : throw new FormatException("the notice has no game code");
        var notice = data["Text"]?.Type == JTokenType.String ? (string)data["Text"]! : throw new FormatException("the notice has no text");

        var queue = GlobalData.noticeMegs;
        if (gameCode == SystemCode)
        {
            Insert(queue, notice, playCount == 0 ? EndlessPlayCount : playCount, atFront: true);
        }
        else if (gameCode == SelvatCode)
        {
            Insert(queue, notice, playCount, atFront: SceneManager.ActiveScene.Name == SelvatScene);
        }
        else if (GlobalData.sameRoomID.Count == 0)
        {
            Insert(queue, notice, playCount, atFront: false);
        }
        else if (GlobalData.sameRoomID.Contains(userId))
        {
            Insert(queue, notice, playCount, atFront: true);
        }
        NoticeManager.Instance?.ShowNoticePanel();
    }

    private static int ReadIntText(JObject data, string name)
    {
        var token = data[name] ?? throw new FormatException("the notice has no " + name);
        return int.Parse(token.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    private static void Insert(List<string> queue, string notice, int count, bool atFront)
    {
        count = Math.Clamp(count, 0, MaxPlayCount);
        for (var i = 0; i < count; i++)
        {
            if (atFront) queue.Insert(0, notice);
            else queue.Add(notice);
        }
    }

    /// <summary>
    /// Fetches the stored notices 1.5 s after the start call and appends them to the marquee queue; failures end
    /// quietly, but a refusal of the token is a lost login (<see cref="LostLogin"/>).
    /// </summary>
    public IEnumerator PullGlobalMessages()
    {
        yield return Wait.Seconds(PullDelaySeconds);
        var token = Context.USER_DATA?.Token;
        if (string.IsNullOrEmpty(token)) yield break;
        Engine.Platform.HttpResponse? response = null;
        yield return RecordRequest.Get(WebClient.CreateUrl("GetMessage", new JObject { ["Token"] = token }), r => response = r);
        if (response is not { IsSuccess: true }) yield break;
        JArray? list;
        try
        {
            var reply = CmdMessage.ParseText(response.Text);
            list = reply["state"]?.ToString() == "1" ? reply["data"] as JArray : null;
            if (list is null && LostLogin.IsTokenRefusal(reply["message"]?.Type == JTokenType.String ? (string?)reply["message"] : null))
            {
                LostLogin.Report((string?)reply["message"]);
                yield break;
            }
        }
        catch (Exception)
        {
            yield break;
        }
        if (list is not { Count: > 0 }) yield break;
        foreach (var item in list)
        {
            if (item is JObject { } entry && entry["Message"] is { Type: JTokenType.String } message && (string)message! is { Length: > 0 } notice)
                GlobalData.noticeMegs.Add(notice);
        }
        NoticeManager.Instance?.ShowNoticePanel();
    }

    protected override void Start() => isFirst = false;

    protected override void OnApplicationPause(bool paused)
    {
        if (isFirst)
        {
            isFirst = false;
            return;
        }
        if (paused)
        {
            StopRoutine(_enterRoutine);
            _enterRoutine = null;
            SocketManager.Stop();
        }
        else
        {
            if (!IsStartOrLoginScene(SceneManager.ActiveScene.Name)) SocketManager.Open();
        }
    }

    /// <summary>The start scene and the login scene (the current skin names its own), where no player is in the hall.</summary>
    public static bool IsStartOrLoginScene(string scene) =>
        scene is Game.Start.StartScene.SceneName or "Login" ||
        (UseUIConfig.loginSceneName.Length > 0 && scene == UseUIConfig.loginSceneName);

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && !isFirst && Context.IsSignedIn) StartRoutine(UserData.GetUserData());
    }

    protected override void OnApplicationQuit() => SocketManager.Stop();

    /// <summary>Forgets the run's start call and the woken component.</summary>
    internal static void ResetForTests()
    {
        isInfinite = false;
        instance = null;
    }
}
