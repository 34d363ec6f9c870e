using Assets.Code.Fenla;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Tests.Engine.UI;
using Tests.Games.Common.Table;
using Tests.Hall.Notices;

namespace Tests.Games.Fenla.Table;

/// <summary>
/// The Fenla screens as the packs build them, through the layout check: the room list, the table with
/// fish of many kinds and a second player, the table after a kill (coins, win, pile), the opened button
/// bar, a tide with a locked fish, and the leave confirmation over the table.
/// </summary>
public sealed class FenlaLayoutTests : FenlaTableHost
{
    /// <summary>Brings the screen into a state; gives the panels open over it, in the order they opened.</summary>
    public delegate SceneObject?[] Building(FenlaLayoutTests host);

    public static TheoryData<string, Building> Screens() => new()
    {
        { "room list", _ => [] },
        {
            "loading screen", h =>
            {
                h.Controller.LoadLayoutR!.Object.SetActive(true);
                h.Run(2.5);
                return [h.Controller.LoadLayoutR.Object];
            }
        },
        { "table with fish", h => { h.Seated(); return []; } },
        // at seats 1 and 2 the table is turned, and the marquee with it
        { "table with fish at a top seat", h => { h.Seated(seat: 1); return []; } },
        {
            "room list after a top seat", h =>
            {
                h.Seated(seat: 2);
                h.Table.Btn_Confirm_OnClick();
                h.RunUntil(() => h.Controller.SelectRoomLayoutR is not null && h.Controller.TableLayout is null, "the room list did not come back", 5);
                h.Run(0.5);
                return [];
            }
        },
        { "prizes at every seat", h => { h.Seated(); return FishTableScreens.PrizesAtEverySeat(h.Scene); } },
        { "prizes at every seat, seen from a top seat", h => { h.Seated(seat: 1); return FishTableScreens.PrizesAtEverySeat(h.Scene); } },
        { "help at the table", h => { h.Seated(); return FishTableScreens.Help(h.Scene); } },
        { "help at a top seat", h => { h.Seated(seat: 1); return FishTableScreens.Help(h.Scene); } },
        { "a toast over the bank at the table", h => { h.Seated(); return FishTableScreens.BankToast(h.Scene); } },
        { "a toast over the bank at a top seat", h => { h.Seated(seat: 1); return FishTableScreens.BankToast(h.Scene); } },
        { "leaving the table", h => { h.Seated(); return FishTableScreens.Leaving(h.Scene); } },
        { "leaving the table at a top seat", h => { h.Seated(seat: 2); return FishTableScreens.Leaving(h.Scene); } },
        {
            "leave confirmation at a top seat", h =>
            {
                h.Seated(seat: 1);
                h.Table.Btn_Back_OnClick();
                h.Run(0.5);
                return [h.World.FindObjectsOfType<TipWindowsPanel>().Single(p => !p.IsDestroyed).Object];
            }
        },
        {
            "table after a kill", h =>
            {
                var fish = h.Seated();
                h.Apply(UserCmd.BroadcastFishHit, Batch(1_320_000, 1000, Kill(0, fish.Code, 72_000)));
                h.Run(0.35);
                return [];
            }
        },
        {
            // the piles of big wins (a row of four at the own seat, the newest the tallest) and at the other bottom seat
            "tall coin piles", h =>
            {
                h.Seated(other: 3);
                h.AddFish(Enumerable.Range(0, 5).Select(i => FishRecord(12, 400 + i, 300 + i * 150, 300)).ToArray());
                foreach (var (code, win) in new[] { (400, 20_000), (401, 100_000), (402, 400_000) })
                    h.Apply(UserCmd.BroadcastFishHit, Batch(1_320_000, 1000, Kill(0, code, win)));
                h.Apply(UserCmd.BroadcastFishHit, Batch(1_320_000, 1000, Kill(0, 403, 1_000_000), Kill(3, 404, 1_000_000)));
                h.Run(0.2);
                Assert.Equal((4, 1), (h.Table.moveCoinList[0].Count, h.Table.moveCoinList[3].Count));
                return [];
            }
        },
        {
            // the floating win of a kill by the own seat near the far seats lands on their panels, and shows over them
            "a win over the far seats' panels", h =>
            {
                h.Seated();
                h.AddFish(FishRecord(3, 400, 120, 610), FishRecord(3, 401, 1050, 600));
                h.Apply(UserCmd.BroadcastFishHit, Batch(1_320_000, 1000, Kill(0, 400, 72_000), Kill(0, 401, 36_000)));
                h.Run(0.35);
                return [];
            }
        },
        {
            "a wide net", h =>
            {
                var ray = h.Seated();
                h.Table.UpgradeOnClick();
                h.Table.UpgradeOnClick();
                h.Table.ShootAngle = Brisk_MathUtil.GetAngle(224.75f, 44.1f, ray.X, ray.Y);
                h.Table.StartRoutine(h.Table.Shoot(-1));
                h.RunUntil(() => h.Table.AllBullet.Count == 0, "the shot did not hit", 2);
                Assert.Contains(h.Table.NetParent!.Object.Children, n => n.ActiveSelf && n.GetComponent<Fenla_Net>()!.ID == 1);
                return [];
            }
        },
        {
            "a scene change half revealed", h =>
            {
                h.Seated();
                h.Apply(UserCmd.BroadcastChangeScene, new Newtonsoft.Json.Linq.JObject { ["FishSpeed"] = 12, ["SceneID"] = 2 });
                h.Run(4 + 2);
                return [];
            }
        },
        {
            "table with the bar open", h =>
            {
                h.Seated();
                var bar = h.Table.fenla_button!;
                bar.btnDown!.OnClick.Invoke();
                h.Run(0.5);
                return [bar.backGound];
            }
        },
        {
            "table with a tide and a locked fish", h =>
            {
                h.EnterRoom(1);
                h.Seats(1_250_000, (2, 860_000, 99));
                h.Run(0.1);
                ((Fenla_FishTides)h.Table.Table.Tides!).GroupSpeeds = [60, 80, 100, 120, 150, 200];
                h.Apply(UserCmd.BroadcastFishData, new Newtonsoft.Json.Linq.JObject
                {
                    ["IsFishRoute"] = true, ["FishRouteTime"] = 9, ["GroupIndex"] = 1, ["FirstCode"] = 500, ["DieFishs"] = new Newtonsoft.Json.Linq.JArray(),
                });
                h.Run(0.6);
                h.Table.BtnLockOn_OnClick();
                h.Run(0.3);
                return [];
            }
        },
        {
            "leave confirmation", h =>
            {
                h.Seated();
                h.Table.Btn_Back_OnClick();
                h.Run(0.5);
                return [h.World.FindObjectsOfType<TipWindowsPanel>().Single(p => !p.IsDestroyed).Object];
            }
        },
        // the cut scenes over the table
        {
            "crocodile jackpot over the table", h =>
            {
                h.Seated();
                h.ScreenBomb(26);
                h.Run(9.5);
                return [World.Current.Find(Fenla_EyuCinema.ObjectName)];
            }
        },
        {
            "kill video over the table", h =>
            {
                ((FakeVideoService)Platform.Video).Videos[Fenla_TavroCinema.BuildVideoUrl()] = new FakeVideo
                {
                    Width = 64, Height = 36, FrameCount = 100,
                    Pixels = n => Enumerable.Range(0, 64 * 36 * 4).Select(i => i % 4 == 3 ? (byte)255 : (byte)(40 + n)).ToArray(),
                };
                h.Seated();
                h.ScreenBomb(25);
                h.Run(1);
                return [World.Current.Find(Fenla_TavroCinema.ObjectName)];
            }
        },
    };

    /// <summary>At the table in room 1 at <paramref name="seat"/>, with a second player across (or at <paramref name="other"/>) and fish of many kinds; the fish of kind 14.</summary>
    private Fenla_FishController Seated(int seat = 0, int? other = null)
    {
        Seat = seat;
        EnterRoom(1);
        Seats(1_250_000, (other ?? (seat is 1 or 2 ? 0 : 2), 860_000, 99));
        var kinds = new[] { 0, 2, 4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 25, 26 };
        AddFish(kinds.Select((kind, i) => FishRecord(kind, 100 + i, 130 + i % 7 * 180, 200 + i / 7 * 190, angle: i % 2 * 180, speed: 12)).ToArray());
        Run(0.5);
        return Table.AllFish.Single(f => f.ID == 14);
    }

    /// <summary>A screen bomb of the seated player by a fish of that kind in the middle of the field, with one victim.</summary>
    private void ScreenBomb(int kind)
    {
        AddFish(FishRecord(kind, 300, 683, 384));
        var bomb = Table.AllFish.Single(f => f.Code == 300);
        var victim = Table.AllFish.First(f => f.ID == 14);
        var first = Kill(0, bomb.Code, 300_000);
        first["IRA"] = true;
        Apply(UserCmd.BroadcastScreenBoom, Batch(1_620_000, 1000, first, Kill(0, victim.Code, 20_000)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_of_the_fish_game_passes_the_layout_check(string what, Building build)
    {
        // dying fish, their coins and floating wins pass over the seats on their way and are read over them;
        // the waves of a scene change sweep over the whole table
        var check = new LayoutCheck().Allow("Battery", "DeadFish").Allow("Battery", "Spray0").Allow("Battery", "Spray1");
        foreach (var panel in build(this)) check.Opened(panel);
        Step();
        using var marquee = new RunningMarquee(seconds => Run(seconds));

        ScreenPicture.Keep("fenla " + what, check);
        check.AssertClean(what);
        RunningMarquee.AssertNothingUnderTheStrip(what, FishSceneHost.OpenField);
    }
}
