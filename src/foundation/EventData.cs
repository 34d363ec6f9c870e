namespace Assets.Code;

/// <summary>One queued call whose handler returns a routine, started on the pump's owner when <see cref="IsCoroutines"/> is set.</summary>
public sealed class EventData(HandleEvent handle, bool isCoroutines, params object?[] data)
{
    public object?[] Data = data;
    public HandleEvent Handle = handle;
    public bool IsCoroutines = isCoroutines;
}
