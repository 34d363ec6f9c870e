using System.Collections;

namespace Assets.Code;

/// <summary>A queued handler that builds a resumable routine from its arguments.</summary>
public delegate IEnumerator HandleEvent(object?[] data);
