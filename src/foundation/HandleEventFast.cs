namespace Assets.Code;

/// <summary>A queued handler that runs at once with its arguments.</summary>
public delegate void HandleEventFast(object?[] data);
