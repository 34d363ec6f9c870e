using Engine;

/// <summary>
/// Base of the hall's closable pop-ups: a one-time hide that raises <see cref="OnHide"/> with the
/// panel's object, and an optional close on the next release of the primary touch or button.
/// </summary>
public class BasePanel : Component
{
    public delegate void OnData(SceneObject obj);

    /// <summary>Raised once, when the panel starts to close through <see cref="Hide"/>.</summary>
    public event OnData? OnHide;

    /// <summary>When set, the panel hides at the next release of the primary touch or mouse button.</summary>
    public bool IsHide;

    /// <summary>Set when the panel starts to close; every close path runs once.</summary>
    public bool IsDestroy;

    public virtual void Hide()
    {
        if (IsDestroy) return;
        IsDestroy = true;
        OnHide?.Invoke(Object);
        Object.SetActive(false);
        SceneObject.Destroy(Object);
    }

    public void CheckHide()
    {
        if (IsHide && Input.GetMouseButtonUp(0)) Hide();
    }
}
