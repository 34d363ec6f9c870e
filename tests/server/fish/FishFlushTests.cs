using Brisk_IOCP;
using Game.Default;
using Hall.Server.Games.Fish;
using Hall.Server.Tcp;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>
/// A seat whose peer reads nothing is cut by the server while a broadcast to its desk is being sent (its
/// unsent limit passed on that very send). Its close comes on the sending thread, in the middle of the
/// broadcast, and takes it off its seat, which broadcasts again: nothing throws, and every message reaches
/// every other seat once.
/// </summary>
public sealed class FishFlushTests : FishServerTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static TheoryData<string> Broadcasts => ["a shot", "the desk's tick"];

    [Theory]
    [MemberData(nameof(Broadcasts))]
    public async Task A_seat_cut_in_the_middle_of_a_broadcast_leaves_and_every_other_seat_gets_each_message_once(string broadcast)
    {
        var game = Games["fenla"];
        await using var server = StartFish(game, Quick, limits: MachineSpeed);
        var (good, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _good = good;
        var silentToken = await NewPlayerAsync();
        var silentId = Servers.Accounts.FindByToken(silentToken)!.Id;
        using var silent = SilentPeer.Connect(server.Port);
        silent.Send(FishServer.EnterGame, silentToken);
        silent.Send(FishServer.JoinRoom, silentToken, new JObject { ["Level"] = game.Room });
        silent.Send(FishServer.JoinDesk, silentToken);
        MessagePeer? seated = null;
        Assert.True(SpinWait.SpinUntil(() => (seated = SeatOf(server, game.Room, silentId)) is not null, Patience), "the silent peer is not seated");
        var socket = seated!.Socket;
        // Without the server's heartbeats nothing but a send can cut the silent peer: no resend of what it never
        // acknowledged piles up behind its answers, and no tick finds it over its limit.
        socket.Heartmanager.StopHeart();

        // The same join again and again, until its answers stay waiting unsent (the system's buffers full).
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        long settled;
        do
        {
            while (socket.DataManager.UnsentBytes < 64 * 1024)
            {
                Assert.True(DateTime.UtcNow < deadline, "the silent peer's answers do not pile up");
                var before = socket.DataManager.UnsentBytes;
                silent.Send(FishServer.JoinDesk, silentToken, times: 16);
                // The next joins go only once the server has these: joins still on their way when the pile is
                // measured could take it past the usual unsent limit (a cut before the broadcast).
                Assert.True(SpinWait.SpinUntil(() => Received(socket, silent.LastId), Patience), "the server does not take the joins in");
                SpinWait.SpinUntil(() => socket.DataManager.UnsentBytes != before, 20);
            }
            do
            {
                Assert.True(DateTime.UtcNow < deadline, "the silent peer's answers never stand still");
                settled = socket.DataManager.UnsentBytes;
            }
            while (SpinWait.SpinUntil(() => socket.DataManager.UnsentBytes != settled, 300));
        }
        while (settled < 64 * 1024);
        // One byte more cuts it. The limit is the server's, for every connection: the good seat first takes in
        // all that was sent to it (the joins' seat news among it), so that nothing waits unsent for it.
        good.Sync();
        socket.Heartmanager.MaxUnsentBytes = settled;
        good.Sync();

        if (broadcast == "a shot")
        {
            AssertDone(good.Request(FishServer.Shoot, ShotOf(game, code: 1)));
        }
        else
        {
            Clock.Advance(TimeSpan.FromSeconds(Quick.BatchInterval));
        }
        var messages = good.Sync();

        Assert.Null(SeatOf(server, game.Room, silentId));
        Assert.False(socket.Connected);
        Assert.Contains(LogLines, l => l.StartsWith("[fenla] unsent limit:", StringComparison.Ordinal));
        Assert.DoesNotContain(LogLines, l => l.Contains("failed", StringComparison.Ordinal));
        var texts = messages.Select(m => m.ToString(Formatting.None)).ToList();
        Assert.Equal(texts.Distinct().Count(), texts.Count);
        var seats = messages.Where(m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.SeatData).ToList();
        Assert.Single(seats);
        Assert.Single((JArray)seats[0][CmdMessage.Data]!);
        if (broadcast == "a shot")
        {
            Assert.Single(messages, m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.BulletCreate);
        }
        else
        {
            Assert.Contains(messages, m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.FishCreate);
        }
        // The desk plays on.
        Clock.Advance(TimeSpan.FromSeconds(0.3));
        AssertDone(good.Request(FishServer.Shoot, ShotOf(game, code: 2)));
    }

    /// <summary>Whether the server has taken in the packet of that id (it keeps the ids of the last ones it took).</summary>
    private static bool Received(ClientSocket socket, int id)
    {
        try
        {
            return socket.DataManager.ReceiverID.Contains(id);
        }
        catch (ArgumentException)
        {
            // read while the receive thread moves the list on: ask again
            return false;
        }
    }

    private static MessagePeer? SeatOf(FishServer server, int room, int accountId) =>
        server.DesksOf(room).SelectMany(d => d.Seats).FirstOrDefault(s => s?.AccountId == accountId)?.Peer;
}
