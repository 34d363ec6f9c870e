/*
 * Exercises EventQueue, which takes entries through Add and runs them when Update is called with
 * an owning component. EventData handlers return a routine that may be started on the owner, while
 * EventDataFast handlers only do their work. Handlers append to the shared list _ran, and the
 * tests read order, counts and thread from it after each pump.
 */
using System.Collections;
using Assets.Code;
using Engine;
using Tests.Engine;

namespace Tests.Foundation;

public class EventQueueTests : EngineTest
{
    private sealed class Owner : Component;

    private readonly EventQueue _queue = new();
    private readonly Owner _owner;
    private readonly List<string> _ran = [];

    public EventQueueTests()
    {
        _owner = new SceneObject("table").AddComponent<Owner>();
    }

    private static IEnumerator Nothing() { yield break; }

    private void Fill(int events, int fasts)
    {
        // The index travels as the entry's argument and is read back as d[0]. A handler that
        // captured i would see its final value, since the loop has one variable for all rounds.
        for (var i = 0; i < events; i++) _queue.Add(new EventData(d => { _ran.Add("e" + d[0]); return Nothing(); }, false, i));
        for (var i = 0; i < fasts; i++) _queue.Add(new EventDataFast(d => _ran.Add("f" + d[0]), i));
    }

    /// <summary>
    /// Columns are the entries queued, then the events and fast entries expected in the first and
    /// second pump. With 20 and 40 the first pump runs 20 events plus 30 fast entries, 50 in all,
    /// and leaves 10 fast ones.
    /// </summary>
    [Theory]
    [InlineData(60, 10, 50, 0, 10, 10)]
    [InlineData(20, 40, 20, 30, 0, 10)]
    [InlineData(0, 70, 0, 50, 0, 20)]
    [InlineData(50, 1, 50, 0, 0, 1)]
    [InlineData(3, 4, 3, 4, 0, 0)]
    public void One_pump_makes_at_most_fifty_calls_events_first(
        int events, int fasts, int events1, int fasts1, int events2, int fasts2)
    {
        Fill(events, fasts);

        _queue.Update(_owner);
        Assert.Equal(events1, _ran.Count(r => r[0] == 'e'));
        Assert.Equal(fasts1, _ran.Count(r => r[0] == 'f'));
        var first = _ran.Count;

        _queue.Update(_owner);
        var second = _ran.Skip(first).ToList();
        Assert.Equal(events2, second.Count(r => r[0] == 'e'));
        Assert.Equal(fasts2, second.Count(r => r[0] == 'f'));

        // every entry ran once, each queue in its order, events of a pump before its fast entries
        Assert.Equal(Enumerable.Range(0, events).Select(i => "e" + i), _ran.Where(r => r[0] == 'e'));
        Assert.Equal(Enumerable.Range(0, fasts).Select(i => "f" + i), _ran.Where(r => r[0] == 'f'));
    }

    /// <summary>
    /// The threads only add; the handlers, which write to the unsynchronised list, run later inside
    /// Update. Joining first guarantees that the 100 entries are queued, and two pumps of 50 then
    /// empty the queue.
    /// </summary>
    [Fact]
    public void Entries_added_from_many_threads_all_run_on_the_pumping_thread()
    {
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                _queue.Add(new EventDataFast(d => _ran.Add(World.IsMainThread ? "main" : "other")));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        _queue.Update(_owner);
        _queue.Update(_owner);
        Assert.Equal(Enumerable.Repeat("main", 100), _ran);
    }

    /// <summary>
    /// An iterator's body does not run until it is first advanced, so a routine that is created but
    /// not started leaves no trace in _ran.
    /// </summary>
    private IEnumerator Body(string name)
    {
        _ran.Add(name + " begins");
        yield return null;
        _ran.Add(name + " resumes");
    }

    [Fact]
    public void Routines_start_on_the_owner_only_when_the_flag_is_set()
    {
        _queue.Add(new EventData(d => Body("dropped"), false));
        _queue.Add(new EventData(d => Body((string)d[0]!), true, "started"));
        _queue.Update(_owner);
        Assert.Equal(["started begins"], _ran);
        World.Step(Frame);
        Assert.Equal(["started begins", "started resumes"], _ran);

        _queue.Add(new EventData(d => Body("stopped"), true));
        _queue.Update(_owner);
        // The routine is waiting at its yield, so stopping it on the owner keeps "resumes" from
        // being recorded in the next step.
        _owner.StopAllRoutines();
        World.Step(Frame);
        Assert.Equal("stopped begins", _ran[^1]);
    }

    /// <summary>
    /// The queue holds e0, e1, the failing entry, then e0 and f0, because Fill counts from zero
    /// again. The exception leaves Update, and the failing entry is already gone: the second pump
    /// goes on behind it without throwing.
    /// </summary>
    [Fact]
    public void A_failing_handler_ends_the_pump_and_the_rest_waits()
    {
        Fill(2, 0);
        _queue.Add(new EventData(_ => throw new InvalidOperationException("bad"), false));
        Fill(1, 1);
        var ex = Assert.Throws<InvalidOperationException>(() => _queue.Update(_owner));
        Assert.Equal("bad", ex.Message);
        Assert.Equal(["e0", "e1"], _ran);
        _queue.Update(_owner);
        Assert.Equal(["e0", "e1", "e0", "f0"], _ran);
    }

    [Fact]
    public void Clear_empties_both_queues()
    {
        Fill(5, 5);
        _queue.Clear();
        _queue.Update(_owner);
        Assert.Empty(_ran);
        Assert.True(_queue.Events.IsEmpty && _queue.EventFasts.IsEmpty);
    }
}
