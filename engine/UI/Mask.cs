namespace Engine.UI;

/// <summary>
/// Clips the children to this object's rectangle (its screen bounds). The object's own graphic draws
/// only when <see cref="ShowMaskGraphic"/> is set; it still takes raycasts.
/// </summary>
public sealed class Mask : Component
{
    internal override bool DrawsOrPlaces => true;

    public bool ShowMaskGraphic
    {
        get;
        set => SetDrawn(ref field, value);
    } = true;

    public RectTransform RectTransform => RectTransform.Of(Object);

    internal override bool WantsFrameCalls => false;

    protected internal override void Awake() => RectTransform.Of(Object);
}
