/*
 * Pins down how fed pointer, key, text and wheel input reads back through Input, and how long each
 * reading lasts. The tests feed first and read before World.Step, because the step ends the frame:
 * it drops button and key edges, typed text and scroll, while a held button or key stays down
 * until its release is fed.
 */
using System.Numerics;
using Engine;

namespace Tests.Engine.UI;

public class InputTests : EngineTest
{
    [Fact]
    public void Button_and_key_edges_last_one_frame_and_typed_text_and_scroll_clear_at_frame_end()
    {
        Input.FeedPointer(new Vector2(10, 20), true);
        Input.FeedKey(Key.A, true);
        Input.FeedText("ab");
        // Text adds up within a frame: "ab" and then "c" read back as "abc".
        Input.FeedText("c");
        Input.FeedScroll(2);
        var seen = new List<string>();
        World.FrameEnded += () => seen.Add($"{Input.GetMouseButtonDown(0)} {Input.GetKeyDown(Key.A)}");
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButton(1));
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal("abc", Input.TypedText);
        Assert.Equal(2f, Input.ScrollDelta);
        World.Step(Frame);
        // held: no new edge, and the frame's text and wheel are gone
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetKeyDown(Key.A));
        Assert.True(Input.GetKey(Key.A));
        Assert.Equal("", Input.TypedText);
        Assert.Equal(0f, Input.ScrollDelta);
        // Fed after the step, so the up edges belong to the new frame and can be read at once; the
        // next step clears them.
        Input.FeedPointer(new Vector2(11, 21), false);
        Input.FeedKey(Key.A, false);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp(Key.A));
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new Vector2(11, 21), Input.PointerPosition);
        World.Step(Frame);
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_new_world_starts_with_clean_input()
    {
        Input.FeedPointer(new Vector2(5, 5), true);
        // The global:: prefix is needed because inside this namespace a plain Engine means
        // Tests.Engine.
        global::Engine.World.Reset();
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(Vector2.Zero, Input.PointerPosition);
    }

    [Fact]
    public void The_first_touch_begins_in_the_frame_of_the_press_then_moves_or_stands_and_is_gone_after_the_release()
    {
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        var phases = new List<(TouchPhase, Vector2)>();
        // Plays one frame. The touch is noted before the step, since the step would end the frame
        // in which it began.
        void Poll(Vector2 at, bool down)
        {
            Input.FeedPointer(at, down);
            if (Input.TouchCount > 0) phases.Add((Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
            World.Step(Frame);
        }
        Poll(new Vector2(5, 6), true);
        Poll(new Vector2(5, 6), true);
        Poll(new Vector2(9, 6), true);
        // The release leaves no touch, so five polls give four entries. The press after it is a
        // new touch: Began at (1, 1), not Moved from (9, 6).
        Poll(new Vector2(9, 6), false);
        Poll(new Vector2(1, 1), true);
        Assert.Equal([(TouchPhase.Began, new Vector2(5, 6)), (TouchPhase.Stationary, new Vector2(5, 6)), (TouchPhase.Moved, new Vector2(9, 6)),
            (TouchPhase.Began, new Vector2(1, 1))], phases);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }
}
