/*
 * Swaps in the HTTP service whose replies the tests give by hand before building the panel
 * fixture, so that requests go there from the start.
 */
using Engine.Platform;
using Tests.Engine;
using LoginScene = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>The login root's panels (<see cref="LoginPanelFixture"/>) on HTTP that the test answers by hand.</summary>
public abstract class LoginPanelTest : EngineTest
{
    private protected readonly HeldHttpService _http = new();
    private protected readonly LoginPanelFixture _scene;

    protected LoginPanelTest()
    {
        Platform.Http = _http;
        _scene = new LoginPanelFixture();
    }

    public override void Dispose()
    {
        // The fixture goes first, destroying its dispatcher object before the base class cleans
        // up.
        _scene.Dispose();
        base.Dispose();
    }

    protected LoginScene Login => _scene.Login;

    protected void Step(int frames = 2)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }
}
