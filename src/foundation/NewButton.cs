/// <summary>
/// Relays the pointer events of its object (down, up, exit, click, enter) to events that scene wiring
/// and scripts listen to; the event data is passed on unchanged.
/// </summary>
public class NewButton : PointerRelay
{
}
