namespace Engine.UI;

/// <summary>Clips the children to this object's rectangle (its screen bounds), without a graphic of its own.</summary>
public sealed class RectMask2D : Component
{
    internal override bool DrawsOrPlaces => true;

    public RectTransform RectTransform => RectTransform.Of(Object);

    internal override bool WantsFrameCalls => false;

    protected internal override void Awake() => RectTransform.Of(Object);
}
