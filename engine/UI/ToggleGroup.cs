/*
 * Keeps a single selection among toggles that register when enabled and leave when disabled.
 * Toggle.Set stores its own new state before calling NotifyToggleOn, whose writes re-enter
 * Toggle.Set for the others; they stay off because the caller already counts as on.
 * EnsureValidState restores the rule at start and on enable.
 */
namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on; without <see cref="AllowSwitchOff"/> exactly one.</summary>
public class ToggleGroup : Component
{
    [NonCloned] private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    internal override bool WantsFrameCalls => GetType().Assembly != typeof(ToggleGroup).Assembly;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    protected internal override void Start() => EnsureValidState();

    protected internal override void OnEnable() => EnsureValidState();

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Walks a copy because listeners may enable, disable or regroup toggles, which changes the
        // list.
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = AllowSwitchOff;
        // Otherwise Toggle.Set would undo the last switch-off: with only A on, turning A off finds
        // none on and sets it back.
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (sendCallback) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    /// <summary>Without switch-off one toggle must be on; with several on only the first stays on.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
        var on = _toggles.Where(t => t.IsOn).ToList();
        if (on.Count <= 1) return;
        // The first toggle is still on, so Toggle.Set lets these go off.
        foreach (var t in on.Skip(1)) t.IsOn = false;
    }
}
