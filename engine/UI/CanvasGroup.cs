namespace Engine.UI;

/// <summary>
/// Alpha, interactability and raycast blocking for a whole subtree. Groups multiply and combine down
/// the tree; a group that ignores parent groups starts the chain afresh.
/// </summary>
public sealed class CanvasGroup : Component
{
    internal override bool DrawsOrPlaces => true;

    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var alpha = Math.Clamp(value, 0f, 1f);
            if (alpha == _alpha) return;
            _alpha = alpha;
            Object?.MarkDrawChanged();
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts
    {
        get;
        set => SetDrawn(ref field, value);
    } = true;

    public bool IgnoreParentGroups
    {
        get;
        set => SetDrawn(ref field, value);
    }

    internal override bool WantsFrameCalls => false;

    /// <summary>Whether the groups above and on <paramref name="obj"/> let its selectables be used.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
