namespace Assets.Code;

/// <summary>One queued call whose handler returns nothing.</summary>
public sealed class EventDataFast(HandleEventFast handle, params object?[] data)
{
    public object?[] Data = data;
    public HandleEventFast Handle = handle;
}
