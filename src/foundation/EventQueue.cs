using System.Collections.Concurrent;
using Engine;

namespace Assets.Code;

/// <summary>
/// Handler calls with their data, added from any thread and run by their owner on the main thread,
/// at most <see cref="MaxEventsPerFrame"/> calls a pump: first from <see cref="Events"/>, then from
/// <see cref="EventFasts"/> with what is left of the same budget.
/// </summary>
public sealed class EventQueue
{
    public const int MaxEventsPerFrame = 50;

    public readonly ConcurrentQueue<EventData> Events = new();
    public readonly ConcurrentQueue<EventDataFast> EventFasts = new();

    public void Add(EventData data) => Events.Enqueue(data);

    public void Add(EventDataFast data) => EventFasts.Enqueue(data);

    /// <summary>
    /// Runs queued calls on the calling (main) thread; routines of <see cref="EventData"/> entries
    /// are started on <paramref name="owner"/>. A failing handler ends the pump with its exception;
    /// the entries after it wait for the next pump.
    /// </summary>
    public void Update(Component owner)
    {
        var n = 0;
        while (n < MaxEventsPerFrame && Events.TryDequeue(out var e))
        {
            var routine = e.Handle(e.Data);
            if (e.IsCoroutines && routine is not null) owner.StartRoutine(routine);
            n++;
        }
        while (n < MaxEventsPerFrame && EventFasts.TryDequeue(out var f))
        {
            f.Handle(f.Data);
            n++;
        }
    }

    public void Clear()
    {
        Events.Clear();
        EventFasts.Clear();
    }
}
