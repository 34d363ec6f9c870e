using Engine.Window;

namespace Tests.Window;

/// <summary>The window library cannot survive a display it fails to open, so the host checks first.</summary>
[Collection(WindowCollection.Name)]
public class DisplayCheckTests(XvfbDisplay display)
{
    [Fact]
    public void A_reachable_display_is_held_and_a_missing_or_unreachable_one_is_a_clear_error()
    {
        using (var held = DisplayCheck.Hold(name => name == "DISPLAY" ? display.Display : null))
        {
            Assert.NotNull(held);
        }
        var none = Assert.Throws<WindowUnavailableException>(() => DisplayCheck.Hold(_ => null));
        Assert.Contains("no display", none.Message);
        var unreachable = Assert.Throws<WindowUnavailableException>(() => DisplayCheck.Hold(name => name == "DISPLAY" ? ":54321" : null, attempts: 2));
        Assert.Contains(":54321 cannot be reached", unreachable.Message);
        Assert.Null(DisplayCheck.Hold(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null)); // left to the window library
    }
}
