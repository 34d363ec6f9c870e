/*
 * Drives the static command map of NetManager directly: tests register handlers with Add, feed
 * replies through HandleCmd, and check who was called. A command without a handler shows up only
 * as a log line, so the constructor subscribes a sink to Log and Missing counts those lines per
 * command. The map and the log outlive a single test, which is why the map is cleared both before
 * and after each one and the sink is taken off again.
 */
using Assets.Code.Selvat;
using Engine;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Selvat;

/// <summary>The command map of the slot game's network manager, driven without a connection.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class NetManagerMapTests : IDisposable
{
    private readonly List<string> _logged = new();
    /// <summary>
    /// Held in a field because Unsubscribe in Dispose must be given the same delegate that was
    /// subscribed.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public NetManagerMapTests()
    {
        NetManager.Clear();
        // Handlers and dispatches may log from other threads, so the list is its own lock, here
        // and in Missing.
        _sink = (_, text) => { lock (_logged) _logged.Add(text); };
        Log.Subscribe(_sink);
    }

    public void Dispose()
    {
        Log.Unsubscribe(_sink);
        NetManager.Clear();
    }

    private int Missing(int cmd)
    {
        // The whole text must match, so a count for command 1001 does not take in a line for
        // 10010.
        lock (_logged)
            return _logged.Count(l => l == "没有找到对应的指令响应:" + cmd);
    }

    /// <summary>
    /// Three replies are sent. A handler returning true takes the first and is removed, leaving 2
    /// missing lines; one returning false takes all 3 and leaves none.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void A_handler_stays_until_it_returns_true(bool removeAfterCall, int calls)
    {
        var seen = new List<object?>();
        NetManager.Add(UserCmd.GetGameLog, o => { seen.Add(o); return removeAfterCall; });
        var replies = new[] { new JObject { ["n"] = 1 }, new JObject { ["n"] = 2 }, new JObject { ["n"] = 3 } };

        foreach (var reply in replies)
            NetManager.HandleCmd(UserCmd.GetGameLog, reply);

        Assert.Equal(replies.Take(calls), seen);
        Assert.Equal(3 - calls, Missing(UserCmd.GetGameLog));
    }

    [Fact]
    public void A_second_registration_replaces_the_first_whose_waiter_never_sees_the_reply()
    {
        var first = 0;
        var second = 0;
        NetManager.Add(UserCmd.EnterSite, _ => { first++; return true; });
        NetManager.Add(UserCmd.EnterSite, _ => { second++; return true; });

        NetManager.HandleCmd(UserCmd.EnterSite, new JObject());
        NetManager.HandleCmd(UserCmd.EnterSite, new JObject());

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(1, Missing(UserCmd.EnterSite));
    }

    [Fact]
    public void Sub_and_Clear_remove_handlers()
    {
        var calls = 0;
        NetManager.Add(UserCmd.GetGameData, _ => { calls++; return false; });
        NetManager.Add(UserCmd.GetMarioData, _ => { calls++; return false; });
        NetManager.Add(UserCmd.GetGamingData, _ => { calls++; return false; });

        NetManager.Sub(UserCmd.GetGameData);
        NetManager.Sub(UserCmd.ExitSite); // none registered: nothing happens
        // The first dispatch finds nothing after Sub. The second calls its handler, which returns
        // false and so stays until Clear removes it; the last two then find nothing. That gives
        // one call and one missing line per command.
        NetManager.HandleCmd(UserCmd.GetGameData, null);
        NetManager.HandleCmd(UserCmd.GetMarioData, null);
        NetManager.Clear();
        NetManager.HandleCmd(UserCmd.GetMarioData, null);
        NetManager.HandleCmd(UserCmd.GetGamingData, null);

        Assert.Equal(1, calls);
        Assert.Equal(1, Missing(UserCmd.GetGameData));
        Assert.Equal(1, Missing(UserCmd.GetMarioData));
        Assert.Equal(1, Missing(UserCmd.GetGamingData));
    }

    /// <summary>
    /// The handler registers its successor under its own command and then returns true. Removal
    /// after the call must therefore drop only the handler that ran, not whatever the command now
    /// maps to, or the second dispatch would find nothing.
    /// </summary>
    [Fact]
    public void A_handler_registered_for_the_same_command_while_the_old_one_runs_is_kept()
    {
        var later = 0;
        NetManager.Add(UserCmd.EnterGame, _ =>
        {
            NetManager.Add(UserCmd.EnterGame, _ => { later++; return true; });
            return true;
        });

        NetManager.HandleCmd(UserCmd.EnterGame, null);
        NetManager.HandleCmd(UserCmd.EnterGame, null);

        Assert.Equal(1, later);
    }

    [Fact]
    public void Handlers_run_outside_the_map_lock_so_another_thread_can_register_meanwhile()
    {
        var registered = false;
        NetManager.Add(UserCmd.GetGameData, _ =>
        {
            // If HandleCmd held the lock while calling the handler, this Add would block until the
            // wait times out, and Wait would return false instead of hanging the test.
            registered = Task.Run(() => NetManager.Add(UserCmd.GetGamingData, _ => true)).Wait(TimeSpan.FromSeconds(10));
            return true;
        });

        NetManager.HandleCmd(UserCmd.GetGameData, null);

        Assert.True(registered);
        NetManager.HandleCmd(UserCmd.GetGamingData, null);
        Assert.Equal(0, Missing(UserCmd.GetGamingData));
    }

    [Fact]
    public void Registrations_dispatches_and_clearing_from_several_threads_never_break_the_map()
    {
        Log.Unsubscribe(_sink); // the missing-handler lines are expected here by the thousand
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var handled = 0;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // An exception that escapes a raw thread ends the whole process, so each is queued and
            // asserted on after the joins.
            try
            {
                for (var i = 0; i < 5000; i++)
                {
                    // The four threads walk the same 16 commands, each one command further on than
                    // the thread before, so they keep colliding on the same entries.
                    var cmd = 20000 + (i + t) % 16;
                    switch (i % 4)
                    {
                        // The lambda captures the loop variable itself, so i is read when the
                        // handler runs, perhaps by another thread. Some calls thus remove the
                        // handler and others keep it.
                        case 0: NetManager.Add(cmd, _ => { Interlocked.Increment(ref handled); return i % 3 == 0; }); break;
                        case 1: NetManager.HandleCmd(cmd - 1, null); break; // the command this thread just registered
                        case 2: NetManager.Sub(cmd + 1); break;
                        // Clear runs at i = 3, 403, 803 and so on, 13 times per thread; the other
                        // steps of this case dispatch.
                        default: if (i % 400 == 3) NetManager.Clear(); else NetManager.HandleCmd(cmd - 1, null); break;
                    }
                }
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
        })).ToList();
        var wasEnabled = Log.Enabled;
        Log.Enabled = false;
        try
        {
            threads.ForEach(t => t.Start());
            threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        }
        finally
        {
            // The switch is static, so it is restored even when a join times out and its assertion
            // throws.
            Log.Enabled = wasEnabled;
        }

        Assert.Empty(failures);
        Assert.True(handled > 0);
        NetManager.Add(20000, _ => true);
        var reached = false;
        // The assignment yields true, so it both records the call and tells the map to drop the
        // handler.
        NetManager.Add(20001, _ => reached = true);
        NetManager.HandleCmd(20001, null);
        Assert.True(reached);
    }
}
