using Engine;

/// <summary>A scene component without behaviour.</summary>
public sealed class OpenFileAtWindow : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
