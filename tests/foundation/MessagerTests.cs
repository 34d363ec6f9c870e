/*
 * Checks Messager, a static bus that keeps a list of listeners per event name in a live table and
 * a second table of permanent listeners. A broadcast calls the live listeners in list order, and
 * ClearUp rebuilds the live table from the permanent one. The tests register recorders that write
 * their names to _calls, broadcast, and compare the order or look into the two tables. Later tests
 * cover locking: a broadcast holds the live table's lock while handlers run, and handlers may call
 * back into the bus.
 */
namespace Tests.Foundation;

/// <summary>The bus is process-wide: all its tests sit in this one class and use their own event names.</summary>
public class MessagerTests
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Makes a new delegate on each call, so two recorders of the same name are not equal. A test
    /// that wants to remove or re-mark a listener must keep the delegate in a variable.
    /// </summary>
    private Callback Recorder(string name) => _ => _calls.Add(name);

    /// <summary>
    /// A random name keeps listeners left in the static tables by one test from being heard in
    /// another.
    /// </summary>
    private static string NewEvent() => "test-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Returns the names called by this one broadcast, as a copy, because the next call clears
    /// _calls.
    /// </summary>
    private List<string> Broadcast(string e)
    {
        _calls.Clear();
        Messager.Boardcast(e, Array.Empty<object>());
        return new List<string>(_calls);
    }

    /// <summary>
    /// With A and B registered, 0 and 1 insert C at that index and -1 appends it. An index at or
    /// past the count of 2, or below -1, drops C without an error.
    /// </summary>
    [Theory]
    [InlineData(0, "C,A,B")]
    [InlineData(1, "A,C,B")]
    [InlineData(-1, "A,B,C")]
    [InlineData(2, "A,B")]
    [InlineData(5, "A,B")]
    [InlineData(-2, "A,B")]
    public void PriorInsertsAppendsOrAddsNothing(int prior, string expected)
    {
        var e = NewEvent();
        Messager.AddListener(e, Recorder("A"), -1, false);
        Messager.AddListener(e, Recorder("B"), -1, false);
        Messager.AddListener(e, Recorder("C"), prior, false);
        Assert.Equal(expected, string.Join(",", Broadcast(e)));
    }

    /// <summary>
    /// The range check applies only to a list that exists: 7 would be dropped for a known event,
    /// but the first listener creates the list.
    /// </summary>
    [Fact]
    public void NewEventTakesTheListenerWhateverThePrior()
    {
        var e = NewEvent();
        Messager.AddListener(e, Recorder("C"), 7, false);
        Assert.Equal(new[] { "C" }, Broadcast(e));
    }

    [Fact]
    public void ListenersGetTheBroadcastArguments()
    {
        var e = NewEvent();
        object[]? got = null;
        Messager.AddListener(e, args => got = args);
        var sent = new object[] { e };
        Messager.Boardcast(e, sent);
        // The handler receives the very array that was sent, so a change made by one handler is
        // seen by the next.
        Assert.Same(sent, got);
    }

    [Fact]
    public void RemovingTheLastListenerRemovesTheEvent()
    {
        var e = NewEvent();
        Callback a = Recorder("A");
        Messager.AddListener(e, a);
        Messager.RemoveListener(e, a);
        // The key goes with the last listener, rather than leaving an empty list behind.
        Assert.False(Messager.m_eventTable.ContainsKey(e));
        Assert.Empty(Broadcast(e));

        // Removing from an event nobody listens to must pass quietly.
        Messager.RemoveListener(NewEvent(), a);
        Messager.AddListener(e, Recorder("B"));
        Assert.Equal(new[] { "B" }, Broadcast(e));
    }

    /// <summary>
    /// AddListener accepts null and stores it; the broadcast skips the entry and takes it out, so
    /// the list shrinks from 3 to 2.
    /// </summary>
    [Fact]
    public void EmptyEntriesAreSkippedAndCleanedUp()
    {
        var e = NewEvent();
        Messager.AddListener(e, Recorder("A"));
        Messager.AddListener(e, null);
        Messager.AddListener(e, Recorder("B"));
        Assert.Equal(new[] { "A", "B" }, Broadcast(e));
        Assert.Equal(2, Messager.m_eventTable[e].Count);
    }

    /// <summary>
    /// A broadcast calls the listeners present when it began. The first one calls self once and
    /// leaves it in the list twice; the second calls both, so the count goes 1, then 3.
    /// </summary>
    [Fact]
    public void AHandlerThatAddsItselfIsNotCalledTwiceInOneBroadcast()
    {
        var e = NewEvent();
        var count = 0;
        Callback? self = null;
        self = _ =>
        {
            count++;
            Messager.AddListener(e, self);
        };
        Messager.AddListener(e, self);
        Messager.Boardcast(e, Array.Empty<object>());
        Assert.Equal(1, count);
        Messager.Boardcast(e, Array.Empty<object>());
        Assert.Equal(3, count);
    }

    [Fact]
    public async Task AFailingHandlerStopsTheBroadcastAndReachesTheCaller()
    {
        var e = NewEvent();
        Messager.AddListener(e, _ => throw new InvalidOperationException("boom"));
        Messager.AddListener(e, null);
        Messager.AddListener(e, Recorder("late"));
        _calls.Clear();
        Assert.Throws<InvalidOperationException>(() => Messager.Boardcast(e, Array.Empty<object>()));
        Assert.Empty(_calls);
        // The null entry is still there: the exception left the broadcast before its clean-up.
        Assert.Equal(3, Messager.m_eventTable[e].Count);

        // The lock was released: another thread can use the bus.
        await Task.Run(() => Messager.AddListener(e, Recorder("other"))).WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void ClearUpKeepsPermanentListenersAndSharesTheirLists()
    {
        var e = NewEvent();
        var gone = NewEvent();
        Messager.AddListener(e, Recorder("A"), -1, false);
        Messager.AddListener(e, Recorder("B"), -1, false);
        // Index 5 is out of range for the live list of A and B, so C is missing from the first
        // broadcast; the permanent table had no list for the event yet and takes C.
        Messager.AddListener(e, Recorder("C"), 5, true);
        Assert.Equal(new[] { "A", "B" }, Broadcast(e));
        Messager.AddListener(gone, Recorder("G"));

        // The live table now holds just what the permanent one holds: A, B and the whole event of
        // G are gone, and C becomes audible.
        Messager.ClearUp();
        Assert.Equal(new[] { "C" }, Broadcast(e));
        Assert.Empty(Broadcast(gone));

        // e's live list is now its permanent list: a plain listener added now survives the next clear-up.
        Messager.AddListener(e, Recorder("D"), -1, false);
        Messager.ClearUp();
        Assert.Equal(new[] { "C", "D" }, Broadcast(e));
        Assert.Same(Messager.m_eventTable[e], Messager.m_permanentMessages[e]);
    }

    /// <summary>
    /// Marking compares delegates, so the same one is stored once. It leaves the live table alone;
    /// the handler would be heard only after a clear-up.
    /// </summary>
    [Fact]
    public void MarkAsPermanentAddsAHandlerOnce()
    {
        var e = NewEvent();
        Callback p = Recorder("P");
        Messager.MarkAsPermanent(e, p);
        Messager.MarkAsPermanent(e, p);
        Assert.Single(Messager.m_permanentMessages[e]);
        Assert.False(Messager.m_eventTable.ContainsKey(e));
    }

    [Fact]
    public void ThreadsMayUseTheBusTogetherAndHandlersMayUseItFromInsideABroadcast()
    {
        var e = NewEvent();
        var other = NewEvent();
        var calls = 0;
        var inner = 0;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        // Counted with Interlocked, like the inner counter, because four threads raise these
        // numbers.
        Callback keeper = _ => Interlocked.Increment(ref calls);
        Callback counter = _ => Interlocked.Increment(ref inner);
        // Permanent, so that the clear-ups of the first thread do not silence it.
        Messager.AddListener(e, keeper, -1, true);

        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            try
            {
                for (var i = 0; i < 500; i++)
                {
                    Callback? transient = null;
                    // Declared as null first, so that the lambda can name itself when it removes
                    // itself.
                    transient = _ =>
                    {
                        // inside the broadcast, holding the live table's lock: both tables stay usable
                        Messager.RemoveListener(e, transient);
                        Messager.AddListener(other, counter, 0, true);
                        Messager.Boardcast(other, Array.Empty<object>());
                        Messager.RemoveListener(other, counter);
                    };
                    // Even rounds append and odd rounds insert at the front, so both ways of
                    // adding run against the other threads.
                    Messager.AddListener(e, transient, i % 2 == 0 ? -1 : 0, false);
                    Messager.Boardcast(e, Array.Empty<object>());
                    Messager.MarkAsPermanent(other, counter);
                    if (t == 0 && i % 100 == 0) Messager.ClearUp();
                    // Usually the handler has already removed itself, or a clear-up has dropped
                    // it; removing it again must do no harm.
                    Messager.RemoveListener(e, transient);
                }
            }
            catch (Exception ex)
            {
                // An exception that escaped a thread would end the test process, so it is carried
                // to the main thread instead.
                failures.Enqueue(ex);
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        Assert.All(threads, th => Assert.True(th.Join(TimeSpan.FromSeconds(60))));

        Assert.Empty(failures);
        // 4 threads with 500 broadcasts each make 2000.
        Assert.True(calls >= 2000); // the permanent listener heard every thread's broadcasts
        Assert.True(inner > 0);
        Assert.Equal(new Callback?[] { keeper }, Messager.m_eventTable[e]);
        // However often it was marked or added, counter stands once in the permanent list.
        Assert.Equal(new Callback?[] { counter }, Messager.m_permanentMessages[other]);
    }

    [Fact]
    public void MarkingPermanentNeedsOnlyThePermanentTableWhileABroadcastHoldsTheLiveOne()
    {
        var e = NewEvent();
        var marked = NewEvent();
        using var inside = new ManualResetEventSlim();
        using var markedMeanwhile = new ManualResetEventSlim();
        var markedInTime = false;
        Messager.AddListener(e, _ =>
        {
            inside.Set();
            // The time limit turns a deadlock into a failed assertion: if marking needed the live
            // table's lock, which this thread holds, the wait would run out and give false.
            markedInTime = markedMeanwhile.Wait(TimeSpan.FromSeconds(10));
            if (markedInTime) Messager.AddListener(marked, Recorder("late"), -1, true); // the permanent table is free again
        });

        var broadcaster = new Thread(() => Messager.Boardcast(e, Array.Empty<object>())) { IsBackground = true };
        broadcaster.Start();
        // The marker starts only once the handler is running, so the live table's lock is surely
        // held when it marks.
        Assert.True(inside.Wait(TimeSpan.FromSeconds(30)));
        var marker = new Thread(() =>
        {
            Messager.MarkAsPermanent(marked, Recorder("P"));
            markedMeanwhile.Set();
        }) { IsBackground = true };
        marker.Start();
        Assert.True(broadcaster.Join(TimeSpan.FromSeconds(60)));
        Assert.True(marker.Join(TimeSpan.FromSeconds(30)));

        Assert.True(markedInTime);
        Assert.Equal(2, Messager.m_permanentMessages[marked].Count);
    }

    /// <summary>
    /// B is still called after A removed it, because the running broadcast keeps its own set of
    /// listeners. The removal shows in the next broadcast, which finds no listeners and no key.
    /// </summary>
    [Fact]
    public void AHandlerMayRemoveListenersDuringABroadcastWithoutChangingIt()
    {
        var e = NewEvent();
        Callback b = Recorder("B");
        Callback? a = null;
        a = _ =>
        {
            _calls.Add("A");
            Messager.RemoveListener(e, a);
            Messager.RemoveListener(e, b);
        };
        Messager.AddListener(e, a);
        Messager.AddListener(e, b);
        Assert.Equal(new[] { "A", "B" }, Broadcast(e));
        Assert.Empty(Broadcast(e));
        Assert.False(Messager.m_eventTable.ContainsKey(e));
    }
}
