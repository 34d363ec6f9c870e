using System.Collections;
using System.Globalization;
using Assets.Code;
using Assets.Code.Pasik;
using Engine;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The room selection of the Pasik game scene: the player's avatar, nickname and coins (kept fresh from the
/// user record), the room buttons and the exit. Choosing a room joins it and then joins a desk, keeping the
/// desk, seat and table scene the server gives; a refusal or a silent server is told in the toast. The exit
/// tells the server, jumps back to the user centre a second later and unloads the game's packs.
/// </summary>
public class Pasik_SelectRoomLayout : Component
{
    public const string TimeOutText = "连接超时";

    /// <summary>Seconds a room or desk join waits for its reply.</summary>
    public const double ReplyTimeOut = 10;

    public const string HelpIconName = "HelpIcon";

    public EventQueue MyEventQueue = new();

    public Image? UserHead;
    public Text? UserNick;
    public Text? UserGold;
    public Text? UserDiamond;
    public Button? HelpIcon;

    public int AddTime;

    private OnData? _leaveHandler;

    private static string Token => Context.USER_DATA?.Token ?? "";

    protected override void OnEnable() => StartRoutine(GetUserData());

    protected override void Start()
    {
        SetDefault();
        if (UserNick is not null) UserNick.Value = Context.USER_DATA?.NickName ?? "";
        HelpIcon = Object.FindDeep(HelpIconName)?.GetComponent<Button>();
    }

    protected override void FixedUpdate()
    {
        if (UserGold is not null) UserGold.Value = Context.GetCoinToMoneyString(Context.USER_DATA?.Gold ?? 0);
        MyEventQueue.Update(this);
    }

    /// <summary>The avatar: a built-in head for a short head value, else the picture at that address.</summary>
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

    /// <summary>Refreshes the user record a second after the selection is shown.</summary>
    public IEnumerator GetUserData()
    {
        yield return Wait.Seconds(1);
        yield return UserData.GetUserData();
    }

    /// <summary>A room button: enters the room of <paramref name="level"/>.</summary>
    public void Btn_Level_OnClick(int level) => StartRoutine(EnterNormalGame(level));

    /// <summary>Joins the room, then a desk, and keeps the desk, seat and table scene of the reply.</summary>
    public IEnumerator EnterNormalGame(int level)
    {
        Context_Pasik.Level = level;
        var room = Join(UserCmd.UserJoinRoom);
        yield return room.Run(() => NetManager.JoinRoom(level, Token));
        if (!Answered(room)) yield break;
        var roomData = DataOf(room.Reply);
        if (PasikReply.StatusOf(roomData, "join") != 1)
        {
            ShowToast(MessageOf(roomData));
            yield break;
        }

        var desk = Join(UserCmd.UserJoinDesk);
        yield return desk.Run(() => NetManager.JoinDesk(Token));
        if (!Answered(desk)) yield break;
        var deskData = DataOf(desk.Reply);
        if (PasikReply.StatusOf(deskData, "join") == 1)
        {
            Context_Pasik.DeskID = ValueConvertExtend.GetJsonValue(deskData, "DeskID", 0);
            Context_Pasik.OrderID = ValueConvertExtend.GetJsonValue(deskData, "OrderID", 0);
            Context_Pasik.SceneID = ValueConvertExtend.GetJsonValue(deskData, "SceneID", 0);
            yield break;
        }
        ShowToast(MessageOf(deskData));
    }

    /// <summary>
    /// A join: the reply looked for in the frame of the request and then once per frame; on each later frame
    /// the time since the request is tested first, so a reply first seen after the limit counts as none.
    /// </summary>
    private static GameRequest Join(int cmd) => new(NetManager.Kit, cmd, (float)ReplyTimeOut) { TimeFirst = true };

    /// <summary>Whether the join got its reply; a silent server or a lost connection is told in the toast.</summary>
    private static bool Answered(GameRequest join)
    {
        switch (join.Result)
        {
            case ReplyWaitResult.TimedOut:
                ShowToast(TimeOutText);
                return false;
            case ReplyWaitResult.Closed:
                ShowToast(GameItem_Pasik.DisconnectedText);
                return false;
            default:
                return true;
        }
    }

    private static JObject DataOf(JObject? reply) => reply?["Data"] as JObject ?? new JObject();

    private static string MessageOf(JObject data) => data["Message"] is JValue { Value: { } text } ? Convert.ToString(text, CultureInfo.InvariantCulture) ?? "" : "";

    /// <summary>The fixed-path toast under "Canvas" with its own text colour, dismissed by the next touch.</summary>
    private static void ShowToast(string text)
    {
        var toast = PopupPlacement.Instantiate<MessagePanel>(PanelTemplates.FixedMessagePanelPath);
        if (toast is null) return;
        toast.IsHide = true;
        if (toast.Txt is not null) toast.Txt.Value = text;
    }

    /// <summary>Leaves the game: tells the server (its reply stops the connection) and jumps back a second later.</summary>
    public void Btn_Exit_OnClick()
    {
        _leaveHandler ??= _ =>
        {
            NetManager.Stop();
            return true;
        };
        NetManager.Add(UserCmd.LeaveGame, _leaveHandler);
        NetManager.LeaveGame(Token);
        UserHead?.Object.SetActive(false);
        UserNick?.Object.SetActive(false);
        UserGold?.Object.SetActive(false);
        StartRoutine(ToExit());
    }

    /// <summary>The jump back to the user centre after a second, then the game's packs and assets go.</summary>
    public IEnumerator ToExit()
    {
        yield return Wait.Seconds(1);
        SceneJumps.Run(SceneJumps.BackToLobby);
        MyResources.Dispose(0);
        MyResources.Dispose(1);
        MyResources.RemoveAssets();
    }

    /// <summary>Counts up and logs the count it had.</summary>
    public void GetCodeCountDown()
    {
        Log.Info(AddTime.ToString(CultureInfo.InvariantCulture));
        AddTime += 1;
    }
}
