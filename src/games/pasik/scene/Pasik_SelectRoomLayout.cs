using System.Collections;
using System.Globalization;
using Assets.Code;
using Assets.Code.Pasik;
using Engine;
using Engine.UI;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The room selection of the Pasik game scene (see <see cref="FishRoomList"/>): the player's avatar,
/// nickname and coins, the four room cards and the exit. Each join waits 10 s (the time tested before the
/// reply); a join that is not answered is told as "连接超时", a refused room opens the bank with the
/// server's text. While one entry runs the cards do nothing.
/// </summary>
public class Pasik_SelectRoomLayout : FishRoomList
{
    public const string TimeOutText = "连接超时";

    /// <summary>Seconds a room or desk join waits for its reply.</summary>
    public const float ReplyTimeOut = 10;

    public const string HelpIconName = "HelpIcon";

    /// <summary>Pumped each fixed step; nothing in the game fills it.</summary>
    public EventQueue MyEventQueue = new();

    public Text? UserDiamond;

    /// <summary>The help button, a direct child of the selection; nothing is bound to it.</summary>
    public Button? HelpIcon;

    public Pasik_Game_Main? gameMainPasik;

    public int AddTime;

    protected override FishSceneController? Controller => gameMainPasik;

    protected override void TakeController(FishSceneController? main) => gameMainPasik = main as Pasik_Game_Main;

    protected override IFishSceneConnection Connection => PasikTableConnection.Instance;

    protected override FishTableContext Context => PasikTableContext.Instance;

    protected override PackStore Store => MyResources.Store;

    protected override string Game => "Pasik";

    protected override bool OneEntryAtATime => true;

    protected override bool ExitDropsAssets => true;

    protected override float JoinTimeOut => ReplyTimeOut;

    protected override bool JoinTimeFirst => true;

    protected override void Start()
    {
        base.Start();
        HelpIcon = Object.Find(HelpIconName)?.GetComponent<Button>();
    }

    protected override void EachStep() => MyEventQueue.Update(this);

    protected override void RoomFailed(FishSceneController main, GameRequest room)
    {
        if (room.Result == ReplyWaitResult.Replied)
        {
            main.ShowBankPanel();
            GameItemBase.ShowFixedToast(room.Message);
        }
        else
        {
            GameItemBase.ShowFixedToast(TimeOutText);
        }
        main.EorrerBackSelect = true;
    }

    protected override void DeskFailed(FishSceneController main, GameRequest desk)
    {
        GameItemBase.ShowFixedToast(desk.Result == ReplyWaitResult.Replied ? desk.Message : TimeOutText);
        main.EorrerBackSelect = true;
        main.GameBackSelect();
    }

    protected override IEnumerator LoadTable(FishSceneController main)
    {
        var pasik = (Pasik_Game_Main)main;
        yield return MyResources.AddListenNeed();
        if (pasik.pasik_NewLoad is { } catalogue) yield return catalogue.InitSprite();
        yield return MyResources.InitGameLayout(pasik);
        pasik.FindGameLayout();
        yield return MyResources.InitGame(pasik);
    }

    /// <summary>Counts up and logs the count it had.</summary>
    public void GetCodeCountDown()
    {
        Log.Info(AddTime.ToString(CultureInfo.InvariantCulture));
        AddTime += 1;
    }
}
