namespace Engine.UI;

/// <summary>
/// A UI event without arguments (a button's click): the stored calls of its template, then the
/// listeners added in code; a clone keeps the stored calls, pointed at the copies.
/// </summary>
public class UIEvent : PersistentEvent
{
    protected override PersistentEvent CreateEmpty() => new UIEvent();
}
