using Assets.Scritp.Game_Pasik;
using Engine;
using Tests.Engine.UI;
using Tests.Foundation;
using Tests.Games.Common.Table;
using Tests.Hall.Notices;
using static Tests.Games.Common.Table.FishSceneHost;

namespace Tests.Games.Pasik;

/// <summary>
/// The Pasik screens as the packs build them, through the layout check: the room list, the loading screen,
/// the table with fish of every kind and a second player, a capture on its way into the bubble with its
/// value, a special capture's box and colour bar, the opened button bar, the leave confirmation, the room
/// list's exit question, and the bank panel and its recharge view (each at full size).
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class PasikLayoutTests
{
    /// <summary>Brings the screen into a state; gives the panels open over it, in the order they opened.</summary>
    public delegate SceneObject?[] Building(FishSceneHost host);

    public static TheoryData<string, Building> Screens() => new()
    {
        { "room list", _ => [] },
        {
            "loading screen", h =>
            {
                h.Main.LoadLayoutR!.Object.SetActive(true);
                h.Run(2);
                return [h.Main.LoadLayoutR.Object];
            }
        },
        { "table with fish", h => { Seated(h); return []; } },
        {
            "capture into the bubble", h =>
            {
                Seated(h);
                var fish = h.TableAs<Pasik_GameLayout>().AllFish.Single(f => f.ID == 10);
                h.Apply(30008, Batch(1_320_000, 1000, Kill(0, fish.Code, 72_000)));
                h.Run(0.9);
                return [];
            }
        },
        {
            "special capture", h =>
            {
                Seated(h);
                var fish = h.TableAs<Pasik_GameLayout>().AllFish.First(f => f.ID == 19);
                var entry = Kill(0, fish.Code, 720_000, special: true);
                entry["ICH"] = true;
                entry["M"] = 720_000;
                h.Apply(30008, Batch(2_000_000, 1000, entry));
                h.Run(1.2);
                return [];
            }
        },
        {
            "table with the bar open", h =>
            {
                Seated(h);
                var bar = h.TableAs<Pasik_GameLayout>().pasik_button!;
                bar.btnDown!.OnClick.Invoke();
                h.Run(0.5);
                return [bar.backGound];
            }
        },
        {
            "leave confirmation", h =>
            {
                Seated(h);
                h.Table.Btn_Back_OnClick();
                h.Run(0.5);
                return [h.World.FindObjectsOfType<TipWindowsPanel>().Single(p => !p.IsDestroyed).Object];
            }
        },
        {
            "exit question on the room list", h =>
            {
                h.Step();
                Input.FeedKey(Key.Escape, true);
                h.Step();
                Input.FeedKey(Key.Escape, false);
                h.Run(0.5);
                return [h.World.FindObjectsOfType<TipWindowsPanel>().Single(p => !p.IsDestroyed).Object];
            }
        },
        { "bank panel at the table", h => { Seated(h); return FishTableScreens.Bank(h); } },
        { "a toast over the bank at the table", h => { Seated(h); return FishTableScreens.BankToast(h); } },
        { "help at the table", h => { Seated(h); return FishTableScreens.Help(h); } },
        { "leaving the table", h => { Seated(h); return FishTableScreens.Leaving(h); } },
        {
            "recharge panel at the table", h =>
            {
                Seated(h);
                h.Main.ShowBankPanel();
                h.Run(0.5);
                h.Main.userBankPanel!.BtnStopOnClick();
                h.Run(0.5);
                return [h.Main.userBankPanel.rechargePanel!.Object];
            }
        },
    };

    private static readonly Dictionary<FishSceneHost, Pasik_FishController> Made = new();

    /// <summary>At the table with a second player and a fish of every kind.</summary>
    public static Pasik_FishController Seated(FishSceneHost h)
    {
        if (Made.TryGetValue(h, out var made)) return made;
        h.EnterRoom(1);
        h.Seats(1_250_000, (2, 860_000, 99));
        h.AddFish(Enumerable.Range(0, 21).Select(kind => FishRecord(kind, 100 + kind, 180 + kind % 7 * 260, 300 + kind / 7 * 230, angle: kind % 2 * 180, speed: 12)).ToArray());
        h.Run(0.5);
        return Made[h] = h.TableAs<Pasik_GameLayout>().AllFish.Single(f => f.ID == 14);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_of_the_fish_game_passes_the_layout_check(string what, Building build)
    {
        using var host = new FishSceneHost(FishGame.Pasik);
        try
        {
            var check = new LayoutCheck();
            foreach (var panel in build(host)) check.Opened(panel);
            host.Step();
            using var marquee = new RunningMarquee(seconds => host.Run(seconds));

            ScreenPicture.Keep("pasik " + what, check);
            check.AssertClean(what);
            RunningMarquee.AssertNothingUnderTheStrip(what, [.. FishSceneHost.OpenField, "Particle"]); // and the bubbles rising through the water
        }
        finally
        {
            Made.Remove(host);
        }
    }
}
