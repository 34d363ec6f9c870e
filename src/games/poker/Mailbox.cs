namespace Assets.Code.Poker;

/// <summary>What a network handler hands to the routine that waits for it.</summary>
internal sealed class Mailbox
{
    private object? _message;
    private volatile bool _closed;
    private volatile int _open;

    public object? Message
    {
        get => Volatile.Read(ref _message);
        set => Volatile.Write(ref _message, value);
    }

    public bool Closed
    {
        get => _closed;
        set => _closed = value;
    }

    /// <summary>Connect result: 0 none yet, 1 connected, 2 failed.</summary>
    public int Open
    {
        get => _open;
        set => _open = value;
    }
}
