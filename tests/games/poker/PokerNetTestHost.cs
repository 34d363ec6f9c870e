using Assets.Code.Poker;
using Brisk_IOCP;
using Engine;
using Engine.Platform;
using Game.Default;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Poker;

/// <summary>
/// A fresh world, a signed-in user, a poker server stand-in on a free port that the poker client reaches
/// through the port override, an empty handler table, and the log lines the test saw. The stand-in
/// records every request and answers the commands that a test sets up.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class PokerNetTestHost : IDisposable
{
    protected const float Frame = 1f / 60;

    protected readonly PacketPeer Peer = new();
    protected readonly List<PeerMessage> Requests = new();
    protected readonly List<(LogLevel Level, string Text)> Logged = new();
    private readonly Action<LogLevel, string> _sink;
    private int _answered;
    private readonly UserData? _savedUser;

    protected PokerNetTestHost()
    {
        World = World.Reset();
        Platform.UseFakes();
        _sink = (level, text) => { lock (Logged) Logged.Add((level, text)); };
        Log.Subscribe(_sink);
        _savedUser = Context.USER_DATA;
        Context.USER_DATA = new UserData { Token = "tok-poker" };
        Poker_NetManager.Stop();
        Poker_NetManager.Clear();

        Peer.Unrouted += m => { lock (Requests) Requests.Add(m); };
        Peer.Start();
        ServerOverrides.Reset();
        ServerOverrides.SetPort("poker", Peer.Port);
    }

    protected World World { get; }

    /// <summary>Answers <paramref name="cmd"/> with the given "Data" (recorded like every request).</summary>
    protected void Answer(int cmd, JObject data) => Peer.On(cmd, m =>
    {
        lock (Requests) Requests.Add(m);
        m.Reply((JObject)data.DeepClone());
    });

    /// <summary>A successful reply's "Data", with the members of <paramref name="extra"/>.</summary>
    protected static JObject Ok(object? extra = null)
    {
        var data = new JObject { ["Status"] = 1 };
        if (extra is not null) data.Merge(JObject.FromObject(extra));
        return data;
    }

    /// <summary>Answers every request of <paramref name="cmd"/> with <paramref name="data"/>, counting the answers.</summary>
    protected void Reply(int cmd, JObject data) => Peer.On(cmd, m =>
    {
        lock (Requests) Requests.Add(m);
        m.Reply((JObject)data.DeepClone());
        CountAnswer();
    });

    /// <summary>Counts an answer sent, so that <see cref="Drive"/> gives it the real time to land.</summary>
    protected void CountAnswer() => Interlocked.Increment(ref _answered);

    /// <summary>
    /// Steps frames until the condition holds, giving a reply on its way the real time to land; <paramref name="eachFrame"/>
    /// runs after every frame.
    /// </summary>
    protected void Drive(Func<bool> until, float maxSeconds = 30f, Action? eachFrame = null)
    {
        var frames = (int)(maxSeconds / Frame);
        var answered = Volatile.Read(ref _answered);
        for (var i = 0; i < frames && !until(); i++)
        {
            World.Step(Frame);
            Thread.Sleep(1);
            // an answer is on its way: give it the real time to land before the clock moves on
            var now = Volatile.Read(ref _answered);
            if (now != answered) Thread.Sleep(30);
            answered = now;
            eachFrame?.Invoke();
        }
        Assert.True(until(), "not reached within " + maxSeconds + " s of engine time");
    }

    /// <summary>Records <paramref name="cmd"/> and answers it with raw text as it stands.</summary>
    protected void AnswerRaw(int cmd, string text) => Peer.On(cmd, m =>
    {
        lock (Requests) Requests.Add(m);
        m.From.SendText(text);
    });

    protected PeerMessage[] Received()
    {
        lock (Requests) return Requests.ToArray();
    }

    /// <summary>Waits in real time, without engine time passing, for the network threads.</summary>
    protected static void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the network threads did not get there: " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps the engine clock frame by frame, giving the network threads a moment each frame.</summary>
    protected void StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames && !condition(); i++)
        {
            World.Step(Frame);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "not reached within " + maxSeconds + " s of engine time");
    }

    /// <summary>Opens the poker connection and waits for its connect result.</summary>
    protected ClientSocket Connect()
    {
        object? result = null;
        Poker_NetManager.Add(Poker_NetManager.CMD_OPEN, d => { Volatile.Write(ref result, d); return true; });
        Poker_NetManager.Open();
        WaitFor(() => Volatile.Read(ref result) is not null, "connect result");
        Assert.Equal(true, result);
        WaitFor(() => Peer.Connections.Count > 0, "server saw the connection");
        return Poker_NetManager.Client!;
    }

    protected bool LoggedLine(LogLevel level, string text)
    {
        lock (Logged) return Logged.Exists(l => l.Level == level && l.Text == text);
    }

    protected bool LoggedStart(LogLevel level, string start)
    {
        lock (Logged) return Logged.Exists(l => l.Level == level && l.Text.StartsWith(start, StringComparison.Ordinal));
    }

    public virtual void Dispose()
    {
        Poker_NetManager.Stop();
        Poker_NetManager.Clear();
        Peer.Dispose();
        ServerOverrides.Reset();
        Context.USER_DATA = _savedUser;
        Log.Unsubscribe(_sink);
        foreach (var o in World.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        GC.SuppressFinalize(this);
    }
}
