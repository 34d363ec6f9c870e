using System.Collections;

/// <summary>Wraps one resumable routine as a typed value for the scripts.</summary>
public sealed class IEnumeratorHolder(IEnumerator routine)
{
    public readonly IEnumerator Routine = routine;
}
