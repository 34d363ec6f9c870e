/// <summary>
/// Process-wide publish and subscribe bus keyed by event name. Listeners run on the broadcasting thread
/// while it holds the live table's lock; both locks are re-entrant, so a listener may use the bus.
/// Lock order: live table, then permanent table.
/// </summary>
public static class Messager
{
    /// <summary>The live table; broadcasts use it. The map is also its lock.</summary>
    public static readonly Dictionary<string, List<Callback?>> m_eventTable = new();

    /// <summary>Listeners that survive <see cref="ClearUp"/>. The map is also its lock.</summary>
    public static readonly Dictionary<string, List<Callback?>> m_permanentMessages = new();

    /// <summary>
    /// Adds a listener. A new event gets a list holding it whatever <paramref name="prior"/> is; otherwise
    /// -1 appends, a position below the list's size inserts there, and any other value adds nothing.
    /// A permanent listener is marked permanent even when it did not go into the live list.
    /// </summary>
    public static void AddListener(string eventType, Callback? handler, int prior = -1, bool isPermanent = false)
    {
        lock (m_eventTable)
        {
            lock (m_permanentMessages)
            {
                if (!m_eventTable.TryGetValue(eventType, out var list))
                {
                    m_eventTable[eventType] = new List<Callback?> { handler };
                }
                else if (prior == -1)
                {
                    list.Add(handler);
                }
                else if (prior >= 0 && prior < list.Count)
                {
                    list.Insert(prior, handler);
                }

                if (isPermanent) MarkAsPermanent(eventType, handler);
            }
        }
    }

    /// <summary>Enters the listener in the event's permanent list unless it is there already.</summary>
    public static void MarkAsPermanent(string eventType, Callback? handler)
    {
        lock (m_permanentMessages)
        {
            if (!m_permanentMessages.TryGetValue(eventType, out var list))
            {
                m_permanentMessages[eventType] = new List<Callback?> { handler };
            }
            else if (!list.Contains(handler))
            {
                list.Add(handler);
            }
        }
    }

    /// <summary>Removes the first matching live entry; an event left without entries leaves the live table.</summary>
    public static void RemoveListener(string eventType, Callback? handler)
    {
        lock (m_eventTable)
        {
            lock (m_permanentMessages)
            {
                if (!m_eventTable.TryGetValue(eventType, out var list)) return;
                list.Remove(handler);
                if (list.Count == 0) m_eventTable.Remove(eventType);
            }
        }
    }

    /// <summary>
    /// Calls the listeners the event holds when the broadcast starts, in order, then drops its empty entries.
    /// A failing listener ends the broadcast and its failure goes to the caller.
    /// </summary>
    public static void Boardcast(string eventType, params object[] args)
    {
        lock (m_eventTable)
        {
            if (!m_eventTable.TryGetValue(eventType, out var list)) return;
            var snapshot = list.ToArray();
            var hadEmpty = false;
            foreach (var handler in snapshot)
            {
                if (handler is null)
                {
                    hadEmpty = true;
                    continue;
                }
                handler(args);
            }
            if (hadEmpty) list.RemoveAll(h => h is null);
        }
    }

    /// <summary>Empties the live table and enters every permanent list (the lists themselves, not copies).</summary>
    public static void ClearUp()
    {
        lock (m_eventTable)
        {
            lock (m_permanentMessages)
            {
                m_eventTable.Clear();
                foreach (var pair in m_permanentMessages) m_eventTable[pair.Key] = pair.Value;
            }
        }
    }

    /// <summary>Takes and releases the live table's lock; prints nothing.</summary>
    public static void PrintEventTable()
    {
        lock (m_eventTable) { }
    }

    public static void monitorEnter(object obj) => Monitor.Enter(obj);

    public static void monitorExit(object obj) => Monitor.Exit(obj);
}
