/*
 * Puts the baccarat room into one look at a time and has the layout checker judge the resulting
 * screen. Every theory case gets its own signed-in hall, enters the room by script jump and waits
 * for betting, because the stake and toast looks need open bets. The look then clicks or runs the
 * clock and returns the panels it left open, which go to the checker before the picture is kept
 * and the assertions run.
 */
using Engine;
using Engine.UI;
using Game.Baccara;
using Game.Default;
using Tests.Drivers;
using Tests.Engine.UI;
using Tests.Foundation;
using Tests.Hall.Notices;

namespace Tests.Games.Baccara;

/// <summary>The baccarat room against the local baccarat server in each of its looks, through the layout check.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class BaccaraRoomLayoutTests : IAsyncLifetime
{
    private HandClockHall _hall = null!;

    // A test clicks a thousand bets at one instant, beyond the servers' limit of requests a second.
    public async Task InitializeAsync() => _hall = await HandClockHall.StartSignedInAsync(o =>
    {
        o.UserCoin = 2_000_000;
        o.PeerLimits = Tests.Server.ServerTest.MachineSpeed;
    });

    public async Task DisposeAsync() => await _hall.DisposeAsync();

    private Button Control(string name) =>
        (Button)_hall.World.Find("Canvas/" + BaccaraRoomTemplate.RootName)!.GetComponent<Convenient>()!.array1[name];

    /// <summary>Brings the room into the look to be checked; gives the panels now open.</summary>
    public delegate SceneObject?[] Look(BaccaraRoomLayoutTests room);

    public static TheoryData<string, Look> Looks() => new()
    {
        { "betting with stakes", r =>
            {
                r.Control("Btn_Coin_1000").OnClick.Invoke();
                foreach (var area in new[] { "Btn_Dragon", "Btn_He", "Btn_Tiger" }) r.Control(area).OnClick.Invoke();
                // Stakes open no panel, so there is nothing extra for the checker to be told
                // about.
                return [];
            }
        },
        { "drawing", r => { r._hall.RunUntil(() => r._hall.Room()?.State == 1, 60); return []; } },
        { "settled", r => { r._hall.RunUntil(() => r._hall.Room()?.State == 2, 60); return []; } },
        { "a refused bet's toast", r =>
            {
                r.Control("Btn_Coin_100000").OnClick.Invoke();
                // Ten chips of 100000 fill the area's limit of 1 000 000 exactly and the eleventh
                // is refused. The starting balance of 2 000 000 covers all eleven, so the toast
                // comes from the limit and not from a lack of coins.
                for (var i = 0; i < 11; i++) r.Control("Btn_Tiger").OnClick.Invoke();
                r._hall.Frame();
                return [r._hall.World.FindObjectsOfType<MessagePanel>().Single(p => !p.IsDestroyed).Object];
            }
        },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_look_of_the_room_passes_the_layout_check(string what, Look look)
    {
        HandClockHall.Jump("JmpGame('" + BaccaraRoomScene.SceneName + "','" + BaccaraRoomScene.SceneName + "',1)");
        _hall.RunUntil(() => _hall.Room() is { Entered: true, State: 0 }, maxSeconds: 30);

        var check = new LayoutCheck();
        foreach (var panel in look(this)) check.Opened(panel);
        _hall.Frame();
        using var marquee = new RunningMarquee(seconds =>
        {
            // The small tolerance absorbs float error in the summed steps, which could otherwise
            // leave t just under the target and run one frame too many.
            for (var t = 0f; t < seconds - 1e-4f; t += HandClockHall.Dt) _hall.Frame();
        });

        ScreenPicture.Keep("baccarat room " + what, check);
        check.AssertClean(what);
        RunningMarquee.AssertNothingUnderTheStrip(what);
    }
}
