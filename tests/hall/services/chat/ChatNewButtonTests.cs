using System.Numerics;
using Engine;
using Engine.UI;
using Tests.Engine.UI;

namespace Tests.Hall.Services.Chat;

/// <summary>The chat scenes' pointer relay.</summary>
public sealed class ChatNewButtonTests : UITest
{
    [Fact]
    public void The_chat_relay_passes_each_pointer_event_on_with_its_data()
    {
        var canvas = MakeCanvas();
        var relay = WithComponent<Image>(canvas.Transform, "relay", new Vector2(200, 200)).Object.AddComponent<Game.Default.NewButton>();
        var calls = new List<string>();
        PointerEventData? seen = null;
        void On(Game.Default.NewButton.PointerEvent e, string name) => e.AddListener(d => { calls.Add(name); seen = d; });
        On(relay.onEnter, "enter");
        On(relay.onDown, "down");
        On(relay.onUp, "up");
        On(relay.onClick, "click");
        On(relay.onExit, "exit");

        Pointer(10, 10, false);
        Pointer(640, 360, false);
        Click(640, 360);
        Pointer(10, 10, false);
        Assert.Equal(["enter", "down", "up", "click", "exit"], calls);
        Assert.Same(EventSystem.Current.Pointer, seen);

        var copy = SceneObject.Instantiate(relay.Object).GetComponent<Game.Default.NewButton>()!;
        Assert.Equal(0, copy.onClick.ListenerCount);
        Assert.IsType<Game.Default.NewButton.PointerEvent>(copy.onClick);
    }
}
