using Engine;

/// <summary>An empty component that hosts resumable routines.</summary>
public sealed class Coroutine_Runner : Component
{
}
