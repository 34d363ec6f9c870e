using System.Numerics;
using Engine;
using Engine.UI;
using SlotKit;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>The help pager: page turns for long drags and settling on the nearest page for short ones.</summary>
public abstract class InstructionsTests<TGame> : EngineTest where TGame : ISlotGame
{
    private static T Add<T>(SceneObject on) where T : Component => SlotRow<TGame>.Add<T>(on);

    private static bool IsTwin => SlotRow<TGame>.IsTwin;

    private readonly ScrollRect _view;
    private readonly SlotInstructions<TGame> _pager;

    protected InstructionsTests()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.AddComponent<Canvas>();
        canvas.SizeDelta = new Vector2(1280, 720);
        var view = RectTransform.Create("Instructions", canvas);
        view.SizeDelta = new Vector2(400, 300);
        var content = RectTransform.Create("Content", view);
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1600, 300);
        view.Object.SetActive(false);
        _view = view.Object.AddComponent<ScrollRect>();
        _view.Content = content;
        _view.Vertical = false;
        _view.Inertia = false;
        _pager = Add<SlotInstructions<TGame>>(view.Object);
        view.Object.SetActive(true);
        World.Step(Frame);
    }

    private static PointerEventData At(float x) => new(EventSystem.Current) { Position = new Vector2(x, 300) };

    private void Drag(float from, float to, float barAtEnd)
    {
        _pager.OnBeginDrag(InstructionsTests<TGame>.At(from));
        _pager.BarValue = barAtEnd;
        _pager.OnEndDrag(InstructionsTests<TGame>.At(to));
    }

    [Theory]
    [InlineData(0.333f, 700, 450, 0.333f, 0.666f)] // 250 px to the left: the next page from where the drag began
    [InlineData(0.666f, 300, 550, 0.9f, 0.333f)] // 250 px to the right: the page before
    [InlineData(0f, 300, 500, 0f, 0f)] // no page before the first
    [InlineData(1f, 700, 400, 1f, 1f)] // none after the last
    [InlineData(0.333f, 700, 500, 0.6f, 0.666f)] // exactly 200 px turns a page
    [InlineData(0.333f, 700, 550, 0.6f, 0.666f)] // 150 px: the bar at 0.6 settles on 0.666
    [InlineData(0.333f, 500, 350, 0.1f, 0f)]
    [InlineData(0.333f, 500, 600, 0.5f, 0.333f)]
    [InlineData(0.333f, 500, 500, 0.84f, 1f)]
    public void A_drag_end_turns_or_settles_the_page(float start, float from, float to, float barAtEnd, float expected)
    {
        _pager.BarValue = start;

        Drag(from, to, barAtEnd);

        Assert.Equal(expected, _pager.BarValue, 3);
        Assert.Equal(expected, _view.HorizontalNormalizedPosition, 3);
        Assert.Equal((from, to), (_pager.SlidingDistanceOrigin, _pager.SlidingDistanceEnd));
    }

    [Fact]
    public void The_slot_game_logs_the_pointer_x_at_each_drag_s_start_and_end_and_the_twin_logs_nothing()
    {
        using var log = new LogCapture();

        Drag(700, 450, 0.333f);
        Drag(300, 320, 0.333f);

        // at the start the start of the drag before, at the end the end
        Assert.Equal(IsTwin ? [] : ["0", "450", "700", "320"], log.Texts);
    }

    [Theory]
    [InlineData(0.166f, 0f)]
    [InlineData(0.167f, 0.333f)]
    [InlineData(0.5f, 0.333f)]
    [InlineData(0.833f, 0.666f)]
    [InlineData(0.834f, 1f)]
    public void Short_drags_settle_on_the_nearest_page(float v, float page) => Assert.Equal(page, SlotInstructions<TGame>.Snap(v));
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatInstructionsTests : InstructionsTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselInstructionsTests : InstructionsTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
