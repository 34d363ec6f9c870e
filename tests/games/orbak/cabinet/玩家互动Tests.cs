/*
 * Builds a player-key handler by hand on an empty world with a fake platform and checks what it
 * does to its texts, flags and fault boxes. Each test gets its handler from NewKeys, then steps
 * the world, for what the handler does frame by frame, or calls its methods and reads the fields
 * back. World and input are shared state, so the constructor resets both before a test and Dispose
 * clears them again after it.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game_Orbak.Client;
using Tests.Foundation;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The player-key handler: fault boxes, Escape, the 开心30s and special bet-limit states.</summary>
[Collection(HallConfigCollection.Name)]
public class 玩家互动Tests : IDisposable
{
    public 玩家互动Tests()
    {
        World.Reset();
        Platform.UseFakes();
        Input.Reset();
    }

    public void Dispose()
    {
        // The roots are copied first, as destroying an object while walking the live list would
        // change that list.
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        Input.Reset();
        World.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>A handler with eight fault boxes and the board's function texts, before its first frame.</summary>
    private static (玩家互动 Keys, SceneObject[] Boxes, Text[,] Texts) NewKeys()
    {
        var root = new SceneObject("玩家互动");
        // The root stays inactive until the boxes and texts are filled in, so that the handler
        // does not come to life with empty slots.
        root.SetActive(false);
        var keys = root.AddComponent<玩家互动>();
        var boxes = new SceneObject[8];
        var texts = new Text[8, 3];
        for (var i = 0; i < 8; i++)
        {
            boxes[i] = new SceneObject("故障" + i, root);
            keys.故障显示框[i] = boxes[i];
            for (var k = 0; k < 3; k++)
            {
                texts[i, k] = new SceneObject($"功能{i}_{k}", root).AddComponent<Text>();
                // A filler that differs from what the handler writes, so a test can tell an
                // untouched text from a rewritten one.
                texts[i, k].Value = "<sprite=5>";
            }
        }
        keys.功能性按钮 = texts;
        root.SetActive(true);
        return (keys, boxes, texts);
    }

    [Fact]
    public void The_first_frame_hides_every_fault_box_and_a_duplicate_destroys_itself()
    {
        var (keys, boxes, _) = NewKeys();
        World.Current.Step(0.02f);
        Assert.All(boxes, b => Assert.False(b.ActiveSelf));
        Assert.Same(keys, 玩家互动.Instance);

        var other = new SceneObject("玩家互动2").AddComponent<玩家互动>();
        World.Current.Step(0.02f);
        Assert.True(other.Object.IsDestroyed);
        Assert.Same(keys, 玩家互动.Instance);
    }

    [Fact]
    public void Escape_going_down_quits_once()
    {
        NewKeys();
        var quit = (FakeQuit)Platform.Quit;
        World.Current.Step(0.02f);
        Assert.Equal(0, quit.RequestCount);
        Input.FeedKey(Key.Escape, true);
        World.Current.Step(0.02f);
        // The key is still held over these three frames; the count stays 1 because the press
        // counts, not the hold.
        World.Current.Step(0.02f, 3);
        Assert.Equal(1, quit.RequestCount);
    }

    [Theory]
    [InlineData(new[] { true, false, false, false, false, false, false, false })]
    [InlineData(new[] { false, true, true, false, false, false, false, true })]
    public void 开心30s_marks_its_seats_and_shows_10_in_every_switch_text(bool[] seats)
    {
        var (keys, _, texts) = NewKeys();
        World.Current.Step(0.02f);
        keys.开始开心30s(seats);
        // Slot 0 is the state as a whole and seat n sits in slot n + 1: the second row's seats 1,
        // 2 and 7 set slots 0, 2, 3 and 8.
        Assert.True(keys.开心30s[0]);
        Assert.Equal(seats, keys.开心30s[1..]);
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal("<sprite=1><sprite=0>", texts[i, 0].Value);
            Assert.Equal("<sprite=5>", texts[i, 1].Value);
            Assert.Equal("<sprite=5>", texts[i, 2].Value);
        }
        keys.停止开心30s();
        Assert.All(keys.开心30s, Assert.False);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_special_bet_limit_takes_mode_and_seats_and_its_stop_restores_all(int mode)
    {
        var (keys, _, _) = NewKeys();
        Assert.Equal(0, keys.Ty);
        Assert.All(keys.特殊限压, Assert.True);
        bool[] seats = [false, true, false, false, true, false, false, false];
        // All flags go off first, so that mode 0, which leaves Ty as it was, still shows that the
        // call took effect.
        keys.开始特殊限压(new bool[8], mode);
        Assert.Equal(mode, keys.Ty);
        Assert.All(keys.特殊限压, Assert.False);
        keys.开始特殊限压(seats, mode);
        Assert.Equal(seats, keys.特殊限压);
        keys.停止特殊限压();
        Assert.Equal(0, keys.Ty);
        Assert.All(keys.特殊限压, Assert.True);
    }

    [Fact]
    public void Fewer_than_eight_seat_flags_are_refused_without_a_change()
    {
        var (keys, _, _) = NewKeys();
        // The length is checked before anything is written, so slot 0 stays off too.
        Assert.Throws<ArgumentException>(() => keys.开始开心30s(new bool[3]));
        Assert.Throws<ArgumentException>(() => keys.开始特殊限压(new bool[7], 1));
        Assert.All(keys.开心30s, Assert.False);
        Assert.Equal(0, keys.Ty);
        Assert.All(keys.特殊限压, Assert.True);
    }
}
