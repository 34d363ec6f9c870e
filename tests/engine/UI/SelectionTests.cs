/*
 * Checks how UI elements react to being selected, pressed, disabled or masked. Each test builds a
 * small canvas, feeds clicks or pointer states at screen positions, where (640, 360) is the
 * centre, and then reads the event system, the image's current sprite or the list of draw
 * commands. No state passes from one test to the next except through the shared base class.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class SelectionTests : UITest
{
    [Fact]
    public void Selecting_an_input_field_raises_select_and_deselect_on_its_event_triggers()
    {
        var canvas = MakeCanvas();
        var bg = WithComponent<Image>(canvas.Transform, "Field", new Vector2(300, 40));
        var placeholder = WithComponent<Text>(bg.Transform, "Placeholder", new Vector2(280, 30));
        var field = bg.Object.AddComponent<InputField>();
        field.TextComponent = WithComponent<Text>(bg.Transform, "Text", new Vector2(280, 30));
        var trigger = bg.Object.AddComponent<EventTrigger>();
        // The placeholder's active state serves as the record of both events: Select hides it and
        // Deselect shows it again.
        trigger.Add(EventTriggerType.Select, _ => placeholder.Object.SetActive(false));
        trigger.Add(EventTriggerType.Deselect, _ => placeholder.Object.SetActive(true));
        // The texts lie over the field at this point, yet the selection goes to the object that
        // carries the InputField.
        Click(640, 360);
        Assert.Same(bg.Object, EventSystem.Current.CurrentSelectedObject);
        Assert.False(placeholder.Object.ActiveSelf);
        Assert.True(field.IsFocused);
        // Nothing lies at (100, 100), so this click clears the selection and thereby raises
        // Deselect.
        Click(100, 100);
        Assert.Null(EventSystem.Current.CurrentSelectedObject);
        Assert.True(placeholder.Object.ActiveSelf);

        // a clone of the trigger keeps its entries but none of the listeners
        var copy = SceneObject.Instantiate(bg.Object, canvas.Object).GetComponent<EventTrigger>()!;
        Assert.Equal([EventTriggerType.Select, EventTriggerType.Deselect], copy.Triggers.Select(t => t.EventId));
        Assert.All(copy.Triggers, t => Assert.Equal(0, t.Callback.ListenerCount));
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprites_and_returns_to_the_image_sprite()
    {
        var canvas = MakeCanvas();
        var tex = Texture2D.FromRgba(4, 4, new byte[64]);
        // The three sprites share one texture, so only the reference comparisons below tell them
        // apart.
        Sprite normal = new(tex) { Name = "normal" }, pressed = new(tex) { Name = "pressed" }, disabled = new(tex) { Name = "disabled" };
        var image = WithComponent<Image>(canvas.Transform, "Button", new Vector2(100, 40));
        image.Sprite = normal;
        var button = image.Object.AddComponent<Button>();
        button.TransitionMode = Selectable.Transition.SpriteSwap;
        // Only the pressed and disabled states get a sprite; the two nulls leave the image's own
        // sprite in place.
        button.SpriteStates = new SpriteState(null, pressed, null, disabled);
        Pointer(640, 360, true);
        Assert.Same(pressed, image.Sprite);
        // The pointer is still over the button after the release, so whichever state follows has
        // to fall back on the normal sprite.
        Pointer(640, 360, false);
        Assert.Same(normal, image.Sprite);
        // The sprite changes within the setter, with no frame stepped before the check.
        button.Interactable = false;
        Assert.Same(disabled, image.Sprite);
        button.Interactable = true;
        Assert.Same(normal, image.Sprite);
    }

    [Fact]
    public void A_mask_that_hides_its_graphic_still_clips_and_takes_the_pointer()
    {
        var canvas = MakeCanvas();
        var maskImage = WithComponent<Image>(canvas.Transform, "Mask", new Vector2(100, 100));
        maskImage.Object.AddComponent<Mask>().ShowMaskGraphic = false;
        WithComponent<Image>(maskImage.Transform, "Inside", new Vector2(50, 50));
        var outside = WithComponent<Image>(maskImage.Transform, "Outside", new Vector2(50, 50), new Vector2(300, 0));
        // The single quad is Inside: the mask's own picture is hidden, and Outside, 300 to the
        // right, is left out altogether.
        Assert.Equal([DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip], Draw().Select(c => c.Kind));
        // The mask covers 590 to 690 by 310 to 410 and Inside only 615 to 665 by 335 to 385, so
        // (680, 400) can hit nothing but the mask.
        Assert.Equal("Mask", EventSystem.Current.Raycast(new Vector2(680, 400)).Object?.Name);
        // This is the centre of Outside, which takes no pointer where the mask clips it away.
        Assert.Null(EventSystem.Current.Raycast(new Vector2(940, 360)).Object);
        _ = outside;
    }
}
