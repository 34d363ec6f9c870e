using Assets.Code.Poker;
using Engine;
using Engine.UI;
using PokerMachine;
using Tests.Engine.UI;

namespace Tests.Games.Poker;

/// <summary>
/// The poker scene as a player meets it against the local servers (the tile downloads the built packs,
/// the room screen seats the player at a machine), each screen through the layout check: room selection,
/// the machine in a room, a dealt hand with cards held, and the double-up panel.
/// </summary>
public sealed class PokerLayoutTests : PokerSceneTest
{
    /// <summary>The room screen over the machine, entered as the lobby tile enters it.</summary>
    private async Task<Poker_RoomSelect> RoomScreenAsync()
    {
        await JumpInAsync();
        return RoomScreen();
    }

    private void Seat(Poker_RoomSelect room)
    {
        room.OnClick_Level(1);
        StepUntil(() => room.InRoom && Poker_MyResources.isInit, "seated at a machine");
        Step(1);
    }

    public enum Shown
    {
        RoomSelection,
        InARoom,
        HeldCards,
        DoubleUp,
    }

    [Theory]
    [InlineData(Shown.RoomSelection)]
    [InlineData(Shown.InARoom)]
    [InlineData(Shown.HeldCards)]
    [InlineData(Shown.DoubleUp)]
    public async Task Each_screen_of_the_poker_machine_passes_the_layout_check(Shown what)
    {
        var room = await RoomScreenAsync();
        var check = new LayoutCheck();
        switch (what)
        {
            case Shown.RoomSelection:
                PokerLevelInfo.HoldInfo = new Newtonsoft.Json.Linq.JObject { ["Level"] = 1, ["RoomNo"] = 12, ["State"] = 2, ["RemainSec"] = 3000 };
                room.RefreshLevelInfo();
                // the selection layer lies over the whole machine
                check.Opened(room.selectRoot);
                break;
            case Shown.InARoom:
                Seat(room);
                ShowNotice();
                break;
            case Shown.HeldCards:
                Seat(room);
                Control.Instance!.StartG();
                StepUntil(() => Control.Instance.C == 1 && !Control.Instance.KS, "the deal");
                Control.Instance.Hold(0);
                Control.Instance.Hold(2);
                ShowNotice();
                break;
            case Shown.DoubleUp:
                Seat(room);
                OpenDoubleUp();
                check.Opened(Guess.Instance!.Object.GetChild(1));
                break;
        }
        _world.Step(Frame);

        ScreenPicture.Keep("poker " + what, check);
        check.AssertClean(what.ToString());
    }

    [Fact]
    public async Task The_marquee_runs_under_the_hold_buttons_over_no_card_button_or_text_of_the_machine()
    {
        var room = await RoomScreenAsync();
        Seat(room);
        Control.Instance!.StartG();
        StepUntil(() => Control.Instance.C == 1 && !Control.Instance.KS, "the deal");
        Control.Instance.Hold(1);
        ShowNotice();

        var strip = Game.Socket.NoticeManager.noticePanel!.GetChild(0);
        Assert.Equal(PokerScene.MarqueeParentPath, strip.Parent!.Parent!.Path);
        var band = OnScreen(strip);
        var machine = _world.Find("PokerMachine/Mainscene")!;
        var crossed = machine.GetComponentsInChildren<Graphic>()
            .Where(g => g.Object != machine && g.IsActiveAndEnabled && Overlaps(band, OnScreen(g.Object)))
            .Select(g => g.Object.Path).ToList();
        Assert.Empty(crossed);
    }

    private static Rect OnScreen(SceneObject o)
    {
        var c = new System.Numerics.Vector3[4];
        RectTransform.Of(o).GetWorldCorners(c);
        return Rect.MinMaxRect(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    private static bool Overlaps(Rect a, Rect b) => Rect.Intersect(a, b) is { width: > 0.5f, height: > 0.5f };

    /// <summary>The double-up panel as an accepted open leaves it: the ladder, the first marker, the decoration cards dealt.</summary>
    private void OpenDoubleUp()
    {
        var guess = Guess.Instance!;
        guess.StartRoutine(guess.ShowOpened([500, 1000, 2000, 4000, 8000, 16000]));
        Step(2.5f);
    }

    /// <summary>A notice running in the marquee, placed as the poker scene places it.</summary>
    private void ShowNotice()
    {
        var saved = GlobalData.noticeMegs;
        _restoreNotices = () => GlobalData.noticeMegs = saved;
        GlobalData.noticeMegs = ["欢迎来到游戏大厅，祝您游戏愉快！"];
        Game.Socket.NoticeManager.ResetForTests();
        new SceneObject("Loom").AddComponent<Game.Socket.NoticeManager>();
        StepUntil(() => Game.Socket.NoticeManager.noticePanel is { ActiveInHierarchy: true }, "the marquee");
        Step(1.5f);
    }

    private Action? _restoreNotices;

    public override void Dispose()
    {
        _restoreNotices?.Invoke();
        Game.Socket.NoticeManager.ResetForTests();
        base.Dispose();
    }
}
