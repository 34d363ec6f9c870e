/*
 * Checks how a wait for a reply ends when the connection closes or the reply comes too late.
 * JoinWaiter registers a handler, sends the join request and polls once a frame, publishing its
 * outcome in State. The tests drive the peer, move the clock with StepSeconds and compare State
 * with HasHandler, since the wait and the handler's registration end independently.
 */
using System.Collections;
using Assets.Code.Pasik;
using Engine;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Pasik;

/// <summary>
/// A request awaited the way the game's routines await them (one-shot handler, then a poll each frame up to
/// a time-out), against the manager's close notice and late replies, on the hand-driven clock.
/// </summary>
public sealed class NetManagerWaitTests : PasikNetTest
{
    private sealed class JoinWaiter : Component
    {
        public const double TimeOut = 10;
        public volatile string State = "idle";

        public void Join(int level) => StartRoutine(JoinRoutine(level));

        private IEnumerator JoinRoutine(int level)
        {
            State = "waiting";
            JObject? reply = null;
            // Registered before the request goes out, so that even an immediate reply finds it. A
            // payload that is not a JObject leaves reply null, and the wait runs on to its
            // time-out.
            NetManager.Add(UserCmd.UserJoinRoom, data =>
            {
                Volatile.Write(ref reply, data as JObject);
                return true;
            });
            NetManager.JoinRoom(level, "tok");
            var sent = Time.Elapsed;
            while (Volatile.Read(ref reply) is null)
            {
                // Giving up ends only the routine; the handler stays registered and can still take
                // a later reply.
                if (Time.Elapsed - sent >= TimeOut)
                {
                    State = "timed out";
                    yield break;
                }
                yield return null;
            }
            State = reply!["Data"]!["Status"]!.Value<int>() == 1 ? "joined" : "refused";
        }
    }

    private static JoinWaiter Waiter() => new SceneObject("room select").AddComponent<JoinWaiter>();

    private void StepSeconds(double seconds)
    {
        // The small margin absorbs rounding in the summed 0.1 steps: 9.8 gives 98 steps, not 99.
        for (var t = 0.0; t < seconds - 1e-6; t += 0.1)
            World.Step(0.1f);
    }

    [Fact]
    public void A_close_notice_while_waiting_removes_the_handler_and_the_wait_ends_by_its_time_out()
    {
        Peer.DropOn(UserCmd.UserJoinRoom);
        Connect();
        var waiter = Waiter();
        waiter.Join(1);
        Assert.Equal(1, NextReceived(UserCmd.UserJoinRoom).Data["Level"]!.Value<int>());
        Eventually(() => NetManager.Client is null);
        Assert.False(NetManager.HasHandler(UserCmd.UserJoinRoom));

        // 9.8 s stays under the 10 s limit; another 0.4 s passes it, so losing the handler did not
        // cut the wait short.
        StepSeconds(9.8);
        Assert.Equal("waiting", waiter.State);
        StepSeconds(0.4);
        Assert.Equal("timed out", waiter.State);
    }

    [Fact]
    public void A_late_reply_goes_to_the_old_handler_and_the_next_request_gets_its_own()
    {
        Connect();
        var first = Waiter();
        first.Join(0);
        NextReceived(UserCmd.UserJoinRoom);
        StepSeconds(JoinWaiter.TimeOut + 0.2);
        Assert.Equal("timed out", first.State);
        Assert.True(NetManager.HasHandler(UserCmd.UserJoinRoom));

        // the reply comes after the routine gave up: the handler still there takes it, nothing else changes
        Peer.Broadcast(UserCmd.UserJoinRoom, new JObject { ["Status"] = 1 });
        Eventually(() => !NetManager.HasHandler(UserCmd.UserJoinRoom));
        World.Step(0.1f);
        Assert.Equal("timed out", first.State);

        // Set only now, so the first request stays unanswered past its time-out.
        Peer.Answer(UserCmd.UserJoinRoom, _ => new JObject { ["Status"] = 1 });
        var second = Waiter();
        second.Join(2);
        Eventually(() => !NetManager.HasHandler(UserCmd.UserJoinRoom));
        // The routine sees the stored reply only when a frame resumes it.
        World.Step(0.02f);
        Assert.Equal("joined", second.State);
        Assert.Equal("timed out", first.State);
    }
}
