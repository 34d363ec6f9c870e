using System.Numerics;
using Game.FishTable;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Common.Table;

/// <summary>The hit test every fish table runs alike, a row per game: nets for every touch, hit reports for own bullets only.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class FishTableHitTests
{
    private const int Hit = 10011, BulletCreate = 30009;

    /// <summary>The game's table against a stand-in server, at room 1 with 5000.00 in coins.</summary>
    private sealed class Host : FishTableHost
    {
        public Host(FishGame game)
            : base(game)
        {
            EnterRoom(1);
            Seats(500_000);
        }

        public FishTableBase Table => Core;

        public ITableCannon Own => OwnSeat;

        public int Nets => Core.NetParent!.Object.Children.Count(c => c.ActiveSelf && c.GetComponent<TableNetActor>() is not null);

        public void AddFishAt(int kind, int code, float x, float y) => AddFish(FishRecord(kind, code, x, y));

        public List<JObject> Sent(int cmd) => RequestsOf(cmd).Select(r => r.Data).ToList();

        public JObject SentOne(int cmd) => RequestsOf(cmd, 1).Single().Data;

        /// <summary>Holds the pointer at a field point until an own bullet flies (the table may fire at a fixed step), then lets go.</summary>
        public void Tap(Vector2 at)
        {
            for (var frames = 0; frames < 6 && Core.BulletsInFlight.Count == 0; frames++) Pointer(at, true);
            Pointer(at, false);
        }

        /// <summary>A shot of another seat, in flight at once (the queue pumped, no frame run).</summary>
        public void OtherShot(int seat, float x, float y, float angle)
        {
            Send(BulletCreate, new JObject
            {
                ["C"] = 900, ["O"] = seat, ["SC"] = 1000, ["IsEnergy"] = false, ["X"] = x, ["Y"] = y, ["S"] = 600, ["A"] = angle,
                ["LockFishCode"] = -1, ["RealScore"] = 80_000, ["I"] = 0,
            });
            Core.MyEventQueue.Update(Core.Owner);
        }

        public new void Run(double seconds, float frame = Frame) => base.Run(seconds, frame);

        public new void RunUntil(Func<bool> condition, string what, double seconds = 30) => base.RunUntil(condition, what, seconds);

        public List<string> Played() => Sounds();

        public static string TokenSent => Token;
    }

    [Theory]
    [MemberData(nameof(FishGame.AllBut), "pasik", MemberType = typeof(FishGame))] // Pasik's own play tests cover its nets, coins and shots
    public void An_own_bullet_that_touches_a_fish_opens_a_net_and_reports_that_fish_and_the_fish_lives_on(string game)
    {
        using var host = new Host(FishGame.Named(game));
        host.AddFishAt(17, 501, 424.75f, 444.1f); // a big fish: a fast bullet cannot pass it between two tests
        host.Tap(new Vector2(424.75f, 444.1f));
        var bullet = host.Table.BulletsInFlight.Single();
        var code = bullet.Code;
        host.RunUntil(() => host.Table.BulletsInFlight.Count == 0, "the bullet did not hit", 2);

        Assert.Equal(1, host.Nets);
        Assert.Equal(0, host.Own.InFlight);
        var hit = host.SentOne(Hit);
        Assert.Equal(code, (int)hit["Code"]!);
        Assert.Equal(new JArray(501), hit["FishCode"]);
        Assert.Equal(Host.TokenSent, (string)hit["Token"]!);
        Assert.True(host.Table.FishOnTable.Single().Running); // the server decides the kill
        // the net plays its frames and goes back to its pool
        host.Run(0.3);
        Assert.Equal(0, host.Nets);
        Assert.Contains("net1", host.Played());
    }

    public static TheoryData<string, string> BetTexts => new()
    {
        // game, the bet of 1000 coins on the cannon
        { "fenla", "1000" },
        { "dorvo", "0.10" },
    };

    [Theory]
    [MemberData(nameof(BetTexts))]
    public void Another_seat_s_bullet_makes_a_net_but_no_report_and_leaves_the_own_count_alone(string game, string bet)
    {
        using var host = new Host(FishGame.Named(game));
        host.AddFishAt(10, 502, 683, 384);
        host.OtherShot(3, 953.8f, 44.1f, Brisk_MathUtil.GetAngle(953.8f, 44.1f, 683, 384));
        host.RunUntil(() => host.Nets == 1, "no net", 2);
        Assert.Empty(host.Table.BulletsInFlight);
        Assert.Empty(host.Sent(Hit));
        Assert.Equal(0, host.Own.InFlight);
        Assert.Equal(bet, ((TableCannonActor)host.Table.SeatOf(3)!).Txt_BatteryNumber!.Value);
    }
}
