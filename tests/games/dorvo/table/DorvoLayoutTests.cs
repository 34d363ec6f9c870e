using Assets.Code.Dorvo;
using Engine;
using Tests.Engine.UI;
using Tests.Games.Common.Table;
using Tests.Hall.Notices;

namespace Tests.Games.Dorvo.Table;

/// <summary>
/// The Dorvo screens as the packs build them, through the layout check: the room list, the loading screen,
/// the table with fish of every kind and a second player, the table after a kill, the ingot of an ingot
/// kill, the opened button bar, and the leave confirmation over the table.
/// </summary>
public sealed class DorvoLayoutTests : DorvoTableHost
{
    /// <summary>Brings the screen into a state; gives the panels open over it, in the order they opened.</summary>
    public delegate SceneObject?[] Building(DorvoLayoutTests host);

    public static TheoryData<string, Building> Screens() => new()
    {
        { "room list", _ => [] },
        {
            "loading screen", h =>
            {
                h.Main.LoadLayoutR!.Object.SetActive(true);
                h.Run(2.5);
                return [h.Main.LoadLayoutR.Object];
            }
        },
        { "table with fish", h => { h.Seated(); return []; } },
        {
            "table after a kill", h =>
            {
                var fish = h.Seated();
                h.Apply(UserCmd.BroadcastFishHit, Kills(1_320_000, Hit(0, fish.Code, 72_000)));
                h.Run(0.35);
                return [];
            }
        },
        {
            "ingot", h =>
            {
                h.Seated();
                var ingot = h.Table.AllFish.Single(f => f.ID == 16);
                h.Apply(UserCmd.BroadcastFishHit, Kills(2_250_000, Hit(0, ingot.Code, 1_000_000, special: true)));
                h.Run(2.3);
                return [];
            }
        },
        {
            // the screen bomb in the middle and the killer's colour bar and prize box
            "screen bomb", h =>
            {
                h.Seated();
                var bomb = h.Table.AllFish.Single(f => f.ID == 20);
                h.Apply(UserCmd.BroadcastScreenBoom, Kills(2_250_000, Hit(0, bomb.Code, 500_000)));
                h.Run(2.3);
                return [];
            }
        },
        {
            // the floating win of a kill by the own seat near the far seats lands on their panels, and shows over them
            "a win over the far seats' panels", h =>
            {
                h.Seated();
                h.AddFish(FishRecord(3, 400, 120, 610), FishRecord(3, 401, 1050, 600));
                h.Apply(UserCmd.BroadcastFishHit, Kills(1_320_000, Hit(0, 400, 72_000), Hit(0, 401, 36_000)));
                h.Run(0.35);
                return [];
            }
        },
        {
            "table with the bar open", h =>
            {
                h.Seated();
                var bar = h.Table.dorvo_button!;
                bar.btnDown!.OnClick.Invoke();
                h.Run(0.5);
                return [bar.backGound];
            }
        },
        { "prizes at every seat", h => { h.Seated(); return FishTableScreens.PrizesAtEverySeat(h.Scene); } },
        { "help at the table", h => { h.Seated(); return FishTableScreens.Help(h.Scene); } },
        { "a toast over the bank at the table", h => { h.Seated(); return FishTableScreens.BankToast(h.Scene); } },
        { "leaving the table", h => { h.Seated(); return FishTableScreens.Leaving(h.Scene); } },
        {
            "leave confirmation", h =>
            {
                h.Seated();
                h.Table.Btn_Back_OnClick();
                h.Run(0.5);
                return [h.World.FindObjectsOfType<TipWindowsPanel>().Single(p => !p.IsDestroyed).Object];
            }
        },
    };

    /// <summary>At the table in room 1 with a second player and a fish of every kind; the fish of kind 9, in the middle.</summary>
    internal Dorvo_FishController Seated()
    {
        EnterRoom(1);
        Seats(1_250_000, (2, 860_000, 99));
        AddFish(Enumerable.Range(0, 21).Select(kind => FishRecord(kind, 100 + kind, 130 + kind % 7 * 180, 200 + kind / 7 * 190, angle: kind % 2 * 180, speed: 12)).ToArray());
        Run(0.5);
        return Table.AllFish.Single(f => f.ID == 9);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_of_the_fish_game_passes_the_layout_check(string what, Building build)
    {
        // dying fish, their coins and floating wins pass over the seats on their way and are read over them
        var check = new LayoutCheck().Allow("Battery", "DeadFish");
        foreach (var panel in build(this)) check.Opened(panel);
        Step();
        using var marquee = new RunningMarquee(seconds => Run(seconds));

        ScreenPicture.Keep("dorvo " + what, check);
        check.AssertClean(what);
        RunningMarquee.AssertNothingUnderTheStrip(what, FishSceneHost.OpenField);
    }
}
