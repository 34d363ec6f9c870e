/*
 * Checks the map from command number to handler in six games' network managers, without opening a
 * connection. Facade gives the differing static managers one shape, and each theory picks its game
 * by name, adds handlers and passes messages in through HandleCmd. A handler that returns true is
 * removed after its call, and one that returns false stays. The maps are static, so they are
 * cleared before and after each test. A log subscriber collects the lines written for commands
 * without a handler, and Missing counts them.
 */
using System.Collections.Concurrent;
using Engine;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using DorvoNet = Assets.Code.Dorvo.NetManager;
using FenlaNet = Assets.Code.Fenla.NetManager;
using PasikNet = Assets.Code.Pasik.NetManager;
using PokerNet = Assets.Code.Poker.Poker_NetManager;
using SelvatNet = Assets.Code.Selvat.NetManager;
using TwinNet = Assets.Code.SelvatHandsel.NetManager;

namespace Tests.Games.Common;

/// <summary>
/// The handler map every game's network manager keeps, driven through each game's own facade without a
/// connection, one row a game: one handler a command, a one-shot handler removes only itself, removal and
/// clearing, the missing-handler line, and a map that several threads use at once.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class HandlerMapTests : IDisposable
{
    /// <summary>
    /// A concurrent queue, because log lines can arrive from a thread other than the test's.
    /// </summary>
    private readonly ConcurrentQueue<string> _logged = new();
    /// <summary>
    /// Kept in a field so that Dispose unsubscribes the very delegate that was subscribed.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public HandlerMapTests()
    {
        // Clears all games and not just the tested one, since at this point the row's name is not
        // known.
        foreach (var game in Games.Values) game.Clear();
        _sink = (_, text) => _logged.Enqueue(text);
        Log.Subscribe(_sink);
    }

    public void Dispose()
    {
        Log.Unsubscribe(_sink);
        foreach (var game in Games.Values) game.Clear();
    }

    /// <summary>A game's map as its facade offers it.</summary>
    public sealed record Facade(Action<int, Func<object?, bool>> Add, Action<int> Sub, Action Clear, Action<int, object?> HandleCmd, Func<int, bool> Has);

    /// <summary>
    /// Each handler is wrapped in a lambda because a manager's Add takes its own delegate type, not
    /// the Func used here. The exclamation marks only quiet the nullable check; a null still goes
    /// through as it is.
    /// </summary>
    private static readonly Dictionary<string, Facade> Games = new()
    {
        ["fenla"] = new((c, h) => FenlaNet.Add(c, d => h(d)), FenlaNet.Sub, FenlaNet.Clear, FenlaNet.HandleCmd, c => FenlaNet.CmdMap.ContainsKey(c)),
        ["selvat"] = new((c, h) => SelvatNet.Add(c, d => h(d)), SelvatNet.Sub, SelvatNet.Clear, SelvatNet.HandleCmd, SelvatNet.Kit.HasHandler),
        ["selvathandsel"] = new((c, h) => TwinNet.Add(c, d => h(d)), TwinNet.Sub, TwinNet.Clear, TwinNet.HandleCmd, TwinNet.Kit.HasHandler),
        ["dorvo"] = new((c, h) => DorvoNet.Add(c, d => h(d)), DorvoNet.Sub, DorvoNet.Clear, (c, d) => DorvoNet.HandleCmd(c, d!), c => DorvoNet.CmdMap.ContainsKey(c)),
        ["pasik"] = new((c, h) => PasikNet.Add(c, d => h(d)), PasikNet.Sub, PasikNet.Clear, (c, d) => PasikNet.HandleCmd(c, d!), PasikNet.HasHandler),
        ["poker"] = new((c, h) => PokerNet.Add(c, d => h(d)), PokerNet.Sub, PokerNet.Clear, PokerNet.HandleCmd, PokerNet.Kit.HasHandler),
    };

    public static TheoryData<string> Names() => new(Games.Keys);

    /// <summary>
    /// The number is how many of three messages the handler sees: one if it removes itself, all
    /// three if it stays.
    /// </summary>
    public static TheoryData<string, bool, int> OneShotOrNot()
    {
        var rows = new TheoryData<string, bool, int>();
        foreach (var name in Games.Keys)
        {
            rows.Add(name, true, 1);
            rows.Add(name, false, 3);
        }
        return rows;
    }

    /// <summary>
    /// Compares the whole line, so a message about another command or any other log text is not
    /// counted.
    /// </summary>
    private int Missing(int cmd) => _logged.Count(l => l == "没有找到对应的指令响应:" + cmd);

    [Theory]
    [MemberData(nameof(OneShotOrNot))]
    public void A_handler_stays_until_it_returns_true(string name, bool removeAfterCall, int calls)
    {
        var game = Games[name];
        var seen = new List<object?>();
        game.Add(10006, o => { seen.Add(o); return removeAfterCall; });
        var replies = new[] { new JObject { ["n"] = 1 }, new JObject { ["n"] = 2 }, new JObject { ["n"] = 3 } };

        foreach (var reply in replies)
            game.HandleCmd(10006, reply);

        // For a one-shot handler one message is seen and 3 - 1 = 2 are logged as missing; for a
        // staying one three are seen and none is logged.
        Assert.Equal(replies.Take(calls), seen);
        Assert.Equal(3 - calls, Missing(10006));
        Assert.Equal(!removeAfterCall, game.Has(10006));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_second_registration_replaces_the_first_whose_waiter_never_sees_the_reply(string name)
    {
        var game = Games[name];
        var first = 0;
        var second = 0;
        game.Add(10008, _ => { first++; return true; });
        // Takes the place of the first handler, which is neither called nor told.
        game.Add(10008, _ => { second++; return true; });

        game.HandleCmd(10008, new JObject());
        // The second handler removed itself on the message before, so this one finds nothing and
        // gives the one missing line.
        game.HandleCmd(10008, new JObject());

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(1, Missing(10008));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sub_and_Clear_remove_handlers(string name)
    {
        var game = Games[name];
        var calls = 0;
        // These handlers return false, so only Sub or Clear can take them out.
        game.Add(10002, _ => { calls++; return false; });
        game.Add(10004, _ => { calls++; return false; });
        game.Add(10003, _ => { calls++; return false; });

        game.Sub(10002);
        game.Sub(10009); // none registered: nothing happens
        Assert.False(game.Has(10002));
        Assert.True(game.Has(10004));
        game.HandleCmd(10002, new JObject());
        game.HandleCmd(10004, new JObject());
        game.Clear();
        Assert.False(game.Has(10004));
        Assert.False(game.Has(10003));
        game.HandleCmd(10004, new JObject());
        game.HandleCmd(10003, new JObject());

        // Only the message for 10004 before Clear reached a handler; the other three each produced
        // one missing line.
        Assert.Equal(1, calls);
        Assert.Equal(1, Missing(10002));
        Assert.Equal(1, Missing(10004));
        Assert.Equal(1, Missing(10003));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_one_shot_handler_leaves_a_handler_registered_while_it_ran_in_place(string name)
    {
        var game = Games[name];
        var fresh = 0;
        game.Add(10007, _ =>
        {
            // a late reply being handled while the next request registers its own handler
            game.Add(10007, _ => { fresh++; return true; });
            // By now the map holds the new handler under the same command. Removing by command
            // alone would throw that one away, so the map has to check that it removes the handler
            // that has just run.
            return true;
        });

        game.HandleCmd(10007, new JObject());
        Assert.True(game.Has(10007));
        // This message goes to the inner handler, which then removes itself as usual.
        game.HandleCmd(10007, new JObject());
        Assert.Equal(1, fresh);
        Assert.False(game.Has(10007));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Handlers_run_outside_the_map_lock_so_another_thread_can_register_meanwhile(string name)
    {
        var game = Games[name];
        var registered = false;
        game.Add(10002, _ =>
        {
            // The handler waits for another thread to register. If the map held its lock during
            // the call, that thread could not get in, and Wait would give false after ten seconds
            // rather than hang.
            registered = Task.Run(() => game.Add(10003, _ => true)).Wait(TimeSpan.FromSeconds(10));
            return true;
        });

        game.HandleCmd(10002, new JObject());

        Assert.True(registered);
        game.HandleCmd(10003, new JObject());
        Assert.Equal(0, Missing(10003));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Registrations_dispatches_and_clearing_from_several_threads_never_break_the_map(string name)
    {
        var game = Games[name];
        Log.Unsubscribe(_sink); // the missing-handler lines are expected here by the thousand
        var failures = new ConcurrentQueue<Exception>();
        var handled = 0;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            try
            {
                for (var i = 0; i < 5000; i++)
                {
                    // Sixteen commands shared by four threads, each shifted by its own number, so
                    // the threads keep meeting on the same entries.
                    var cmd = 20000 + (i + t) % 16;
                    switch (i % 4)
                    {
                        // The lambda reads the loop variable when it is called and not when it is
                        // registered, so whether it removes itself depends on how far the thread
                        // has got by then.
                        case 0: game.Add(cmd, _ => { Interlocked.Increment(ref handled); return i % 3 == 0; }); break;
                        case 1: game.HandleCmd(cmd - 1, new JObject()); break; // the command this thread just registered
                        case 2: game.Sub(cmd + 1); break;
                        // Clear runs when i is 3, 403 and so on up to 4803, thirteen times a
                        // thread; more often would leave the map mostly empty.
                        default: if (i % 400 == 3) game.Clear(); else game.HandleCmd(cmd - 1, new JObject()); break;
                    }
                }
            }
            catch (Exception e)
            {
                // An exception that escapes a thread would end the whole process, so it is kept
                // for the check after the threads have finished.
                failures.Enqueue(e);
            }
        })).ToList();
        // Log.Enabled is shared by the whole process, so its value is remembered and put back even
        // if a join fails.
        var wasEnabled = Log.Enabled;
        Log.Enabled = false;
        try
        {
            threads.ForEach(t => t.Start());
            // The time limit turns a deadlock in the map into a failed check.
            threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        }
        finally
        {
            Log.Enabled = wasEnabled;
        }

        Assert.Empty(failures);
        // Guards against an empty success, in which no message ever met a handler.
        Assert.True(handled > 0);
        // After all the traffic the map must still take, find and run a handler.
        game.Add(20000, _ => true);
        Assert.True(game.Has(20000));
        var reached = false;
        // The assignment is also the return value, so this handler returns true and is a one-shot.
        game.Add(20001, _ => reached = true);
        game.HandleCmd(20001, new JObject());
        Assert.True(reached);
    }
}
