using Engine;

/// <summary>A scene component that does nothing; kept because scenes carry it.</summary>
public class MemoryGC : Component
{
    public const int GC_TIME = 30;

    protected override void Start() { }

    protected override void Update() { }

    protected override void FixedUpdate() { }
}
