using Engine;
using Game.FishTable;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Common.Table;

/// <summary>
/// What every fish table does alike with the bank, a row per game where the games differ in a wait or a
/// text: a bank request without a reply ends with the game's text after the game's wait, and a late reply
/// changes nothing.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class FishTableBankTests
{
    private const int Deposit = 1900, Withdrawal = 1901;

    /// <summary>The game's table against a stand-in server, at room 1 with 5000.00 in coins.</summary>
    private sealed class Host : FishTableHost
    {
        /// <param name="setUp">before the room entry: the stand-in's answers, the settings</param>
        public Host(FishGame game, Action<PacketPeer>? setUp = null)
            : base(game)
        {
            setUp?.Invoke(Peer);
            EnterRoom(1);
            Seats(500_000);
            Assert.Equal(500_000, OwnSeat.FinalScore); // the seat list was applied
        }

        public FishSceneController Main => Controller;

        public FishTableBase Table => Core;

        public ITableCannon Own => OwnSeat;

        public new void Run(double seconds, float frame = Frame) => base.Run(seconds, frame);

        public new void RunUntil(Func<bool> condition, string what, double seconds = 30) => base.RunUntil(condition, what, seconds);

        public new static void WaitReal(Func<bool> condition, string what) => FishSceneFixture.WaitReal(condition, what);

        public bool LoggedAny(string part) => Logs(part);

        public List<MessagePanel> Toasts() => World.FindObjectsOfType<MessagePanel>().Where(p => !p.IsDestroy).ToList();
    }

    public static TheoryData<string, double, string> Waits => new()
    {
        // game, seconds a bank request waits, the toast when no reply came
        { "fenla", 15, GameRequest.NetworkErrorText },
        { "dorvo", 10, "超时！" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_bank_request_without_a_reply_ends_after_the_game_s_wait_with_its_text_in_red_and_a_later_reply_changes_nothing(string game,
        double wait, string text)
    {
        var held = new List<PeerMessage>();
        using var host = new Host(FishGame.Named(game), peer => peer.On(Withdrawal, m => { lock (held) held.Add(m); }));
        var called = false;
        host.Main.BankAction(false, 100_000, () => called = true);
        host.Run(wait - 0.5);
        Assert.True(host.Main.loadingPanel!.Object.ActiveSelf);
        host.Run(1);
        Assert.False(host.Main.loadingPanel.Object.ActiveSelf);
        var toast = Assert.Single(host.Toasts(), t => t.Txt?.Value == text);
        Assert.Equal(new Color(1, 0, 0, 1), toast.Txt!.Color);

        lock (held) held[0].Reply(new JObject { ["Status"] = 1, ["Message"] = "取出成功" });
        host.Run(1);
        Assert.False(called);
        Assert.Equal(500_000, host.Own.FinalScore);
        Assert.False(host.Main.loadingPanel.Object.ActiveSelf);
        Assert.DoesNotContain(host.Toasts(), t => t.Txt?.Value == "取出成功");
    }

    public static TheoryData<string, float> SuccessShades => new()
    {
        // game, the grey of the text of a bank success: white, or Dorvo's black
        { "fenla", 1 },
        { "dorvo", 0 },
        { "pasik", 1 },
    };

    [Theory]
    [MemberData(nameof(SuccessShades))]
    public void A_bank_success_shows_its_message_in_the_game_s_colour_and_a_refusal_in_red(string game, float shade)
    {
        using var host = new Host(FishGame.Named(game), peer =>
        {
            peer.On(Withdrawal, m => m.Reply(new JObject { ["Status"] = 1, ["Message"] = "取出成功" }));
            peer.On(Deposit, m => m.Reply(new JObject { ["Status"] = 0, ["Message"] = "余额不足" }));
        });
        host.Main.BankAction(false, 100_000, () => { });
        host.RunUntil(() => host.Toasts().Any(t => t.Txt?.Value == "取出成功"), "no toast of the success", 5);
        Assert.Equal(new Color(shade, shade, shade, 1), host.Toasts().Single(t => t.Txt?.Value == "取出成功").Txt!.Color);

        host.Main.BankAction(true, 100_000, () => { });
        host.RunUntil(() => host.Toasts().Any(t => t.Txt?.Value == "余额不足"), "no toast of the refusal", 5);
        Assert.Equal(new Color(1, 0, 0, 1), host.Toasts().Single(t => t.Txt?.Value == "余额不足").Txt!.Color);
    }

    [Theory]
    [MemberData(nameof(FishGame.All), MemberType = typeof(FishGame))]
    public void A_bank_reply_that_comes_after_the_player_left_the_table_changes_nothing_there(string game)
    {
        var held = new List<PeerMessage>();
        using var host = new Host(FishGame.Named(game), peer => peer.On(Deposit, m => { lock (held) held.Add(m); }));
        var cannon = host.Own;
        host.Main.BankAction(true, 100_000, () => { });
        Host.WaitReal(() => { lock (held) return held.Count == 1; }, "no deposit request");
        host.Table.Btn_Confirm_OnClick();
        host.RunUntil(() => host.Main.SelectRoomLayoutR is not null && host.Main.TableLayout is null, "the table did not go");
        lock (held) held[0].Reply(new JObject { ["Status"] = 1, ["Message"] = "存入成功" });
        host.Run(1);
        Assert.Equal(500_000, cannon.FinalScore);
        Assert.False(host.LoggedAny("Exception"));
    }
}
