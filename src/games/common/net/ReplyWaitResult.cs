/// <summary>How a <see cref="GameRequest"/> ended.</summary>
public enum ReplyWaitResult
{
    Waiting,
    Replied,
    Closed,
    TimedOut,
}
