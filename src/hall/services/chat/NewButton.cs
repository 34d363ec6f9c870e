namespace Game.Default;

/// <summary>
/// The chat scenes' pointer relay: passes the pointer events of its object (down, up, exit, click,
/// enter) on to events that scene wiring and scripts listen to, with the event data unchanged.
/// </summary>
public class NewButton : PointerRelay
{
}
