/*
 * Tests when the UI reuses a canvas's collected draw commands and when it collects them again. The
 * constructor builds canvases A and B and lets them settle; a test then changes something and
 * calls Next, which steps the world, collects the kept and the fresh list, compares them and tells
 * from the version counters which canvases were walked. Changes made since the last Next are all
 * reported by the following one, so a helper that needs setup of its own calls Next to use up that
 * walk before the change under test.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>
/// A root canvas keeps its draw list (and raycast targets) while nothing under it changed. Two canvases side by
/// side, each kind of change made to one of them, frames run on the hand-driven clock: the changed canvas, and only
/// that one, is walked anew in the frame of the change (and in every frame that an animation goes on changing it),
/// and after every frame the kept list equals a list collected from scratch.
/// </summary>
public class KeptDrawListTests : UITest
{
    private readonly Canvas _a;
    private readonly Canvas _b;
    private readonly Image _image;
    private readonly Text _text;
    private readonly RectTransform _panel;
    private readonly CanvasGroup _group;
    private readonly Mask _mask;
    private readonly Image _masked;
    private readonly Image _other;
    private readonly List<DrawCommand> _kept = [];
    private readonly List<DrawCommand> _fresh = [];
    /// <summary>
    /// RGBA takes four bytes a pixel, so 8 by 8 needs 256 bytes. The two sprites differ in texture
    /// and size, so swapping one for the other is a real change to the image.
    /// </summary>
    private static readonly Sprite Picture = new(Texture2D.FromRgba(8, 8, new byte[8 * 8 * 4]), new Rect(0, 0, 8, 8));
    private static readonly Sprite OtherPicture = new(Texture2D.FromRgba(4, 4, new byte[4 * 4 * 4]), new Rect(0, 0, 4, 4));

    public KeptDrawListTests()
    {
        _a = MakeCanvas("A");
        _panel = Child(_a.Transform, "Panel", new Vector2(400, 300));
        _group = _panel.Object.AddComponent<CanvasGroup>();
        _image = WithComponent<Image>(_panel, "Image", new Vector2(100, 50), new Vector2(-100, 0));
        _image.Sprite = Picture;
        _text = WithComponent<Text>(_panel, "Text", new Vector2(200, 40), new Vector2(50, 80));
        _text.Value = "金币 100";
        // The masked image is 200 wide in a window 120 wide, so the mask has something to cut off.
        var window = WithComponent<Image>(_panel, "Window", new Vector2(120, 120), new Vector2(100, -60));
        _mask = window.Object.AddComponent<Mask>();
        _masked = WithComponent<Image>(window.Transform, "Masked", new Vector2(200, 40));
        _b = MakeCanvas("B", sortingOrder: 1);
        _other = WithComponent<Image>(_b.Transform, "Other", new Vector2(60, 60), new Vector2(300, 200));
        // These frames take up the walks that building the canvases causes. Without them the
        // "nothing" row would report the setup instead of an empty string.
        Next();
        Next();
    }

    /// <summary>One frame of the clock, then the draw list: gives the canvases walked anew for it ("A", "B", both or none).</summary>
    private string Next()
    {
        // Both versions are read before the step, so a walk counts whether it happens in the step
        // or in the collecting after it.
        long a = _a.DrawListVersion, b = _b.DrawListVersion;
        World.Step(EngineTest.Frame);
        UIRenderList.Collect(_kept);
        UIRenderList.CollectAnew(_fresh);
        // Compared in every frame, also when no walk is expected: a change that was missed fails
        // here as a stale list, before the returned names are looked at.
        Assert.Equal(_fresh, _kept);
        return (_a.DrawListVersion != a ? "A" : "") + (_b.DrawListVersion != b ? "B" : "");
    }

    /// <summary>
    /// The rows are built in a static method, before there is a test object to change, so each
    /// change is handed the instance it works on.
    /// </summary>
    public delegate void Change(KeptDrawListTests t);

    /// <summary>
    /// Each row holds a name, a change and the canvases that must be walked for it. The values
    /// differ from those set in the constructor, so something really changes. Moving an object
    /// between canvases gives "AB", as one loses it and the other gains it. Switching canvas A off
    /// gives "": its own version stands still, and the list comparison in Next shows that its
    /// commands are gone. xUnit makes a new instance for each row, so object changes do not pile
    /// up.
    /// </summary>
    public static TheoryData<string, Change, string> Changes() => new()
    {
        { "nothing", _ => { }, "" },
        { "a graphic's colour", t => t._image.Color = new Color(1, 0, 0, 1), "A" },
        { "a graphic's tint", t => t._image.CrossFadeAlpha(0.5f, 0, true), "A" },
        { "a picture", t => t._image.Sprite = OtherPicture, "A" },
        { "a fill", t => { t._image.Type = Image.ImageType.Filled; t._image.FillAmount = 0.3f; }, "A" },
        { "a position", t => t._image.RectTransform.AnchoredPosition = new Vector2(-90, 5), "A" },
        { "a size", t => t._image.RectTransform.SizeDelta = new Vector2(110, 50), "A" },
        { "a scale", t => t._image.Transform.LocalScale = new Vector3(2, 2, 1), "A" },
        { "a rotation", t => t._image.Transform.LocalEulerAngles = new Vector3(0, 0, 30), "A" },
        { "the parent's size (children placed anew)", t => t._panel.SizeDelta = new Vector2(500, 300), "A" },
        { "an object hidden", t => t._image.Object.SetActive(false), "A" },
        { "a graphic switched off", t => t._text.Enabled = false, "A" },
        { "an object added", t => WithComponent<Image>(t._panel, "New", new Vector2(10, 10)), "A" },
        { "an object destroyed", t => SceneObject.Destroy(t._image.Object), "A" },
        { "a component destroyed", t => SceneObject.Destroy(t._text), "A" },
        { "the order of siblings", t => t._image.Object.SetAsLastSibling(), "A" },
        { "an object moved to the other canvas", t => t._image.Object.SetParent(t._b.Object, false), "AB" },
        { "an object changed, then moved to the other canvas", t => { t._image.Color = Color.black; t._image.Object.SetParent(t._b.Object, false); }, "AB" },
        { "a canvas group's alpha", t => t._group.Alpha = 0.4f, "A" },
        { "a canvas group above the canvas", t => t.GroupAboveA().Alpha = 0.5f, "A" },
        { "a mask's graphic shown or not", t => t._mask.ShowMaskGraphic = false, "A" },
        { "a mask switched off", t => t._mask.Enabled = false, "A" },
        { "a masked graphic", t => t._masked.Color = Color.black, "A" },
        { "a rect mask added", t => t._panel.Object.AddComponent<RectMask2D>(), "A" },
        { "a component that draws nothing added", t => t._panel.Object.AddComponent<Animator>(), "" },
        { "a text", t => t._text.Value = "金币 200", "A" },
        { "a text's colour", t => t._text.Color = Color.black, "A" },
        { "a text's size", t => t._text.FontSize = 30, "A" },
        { "a text's shadow", t => t._text.Object.AddComponent<Shadow>(), "A" },
        { "a raycast target", t => t._image.RaycastTarget = false, "A" },
        { "a canvas's sorting order", t => t._a.SortingOrder = 5, "A" },
        { "a nested canvas that sorts on its own", t => t.Nested(), "A" },
        { "a canvas's scaler", t => t._a.Object.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize, "A" },
        { "a canvas switched off", t => t._a.Enabled = false, "" },
        { "the screen's size", _ => Screen.SetSize(1024, 768), "AB" },
        { "the other canvas only", t => t._other.Color = Color.black, "B" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_canvas_is_walked_anew_exactly_when_something_under_it_changed_and_its_list_equals_a_fresh_one(string what, Change change, string redone)
    {
        change(this);
        Assert.True(redone == Next(), what);
        // One change may cost one walk only; a canvas that stayed marked as changed would be
        // walked again here.
        Assert.True(Next() == "", what + ": the frame after");
    }

    /// <summary>
    /// Puts canvas A under a new object and uses up the walk this may cause, so that the "A" the
    /// row expects comes from the group and its alpha, not from the new parent.
    /// </summary>
    private CanvasGroup GroupAboveA()
    {
        var holder = new SceneObject("Holder");
        _a.Object.SetParent(holder, false);
        Next();
        return holder.AddComponent<CanvasGroup>();
    }

    private void Nested()
    {
        var nested = Child(_panel, "Nested", new Vector2(50, 50)).Object.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 3;
        var inside = WithComponent<Image>(nested.Transform, "Inside", new Vector2(20, 20));
        // Adding the nested canvas is checked as a walk of its own. The colour change after it is
        // left for the caller's Next, and must reach root canvas A although the nested canvas
        // sorts for itself.
        Assert.Equal("A", Next());
        inside.Color = Color.black;
    }

    public delegate void Animation(KeptDrawListTests t);

    /// <summary>What an animation changes, as a text to compare from frame to frame.</summary>
    public delegate string Seen(KeptDrawListTests t);

    /// <summary>
    /// Each row holds a name, a start and a reading of the very value that the animation moves. The
    /// tint's fade is read from RendererColor, not from Color. The sequence moves for 0.2, rests
    /// for 0.2 and moves back for 0.2, so its rest must bring frames without a walk in the middle
    /// of a running animation.
    /// </summary>
    public static TheoryData<string, Animation, Seen> Animations() => new()
    {
        { "a move", t => t._image.RectTransform.DOAnchorPosX(100, 0.5f), t => t._image.RectTransform.AnchoredPosition.ToString() },
        { "a colour", t => t._image.DOColor(Color.black, 0.5f), t => t._image.Color.ToString() },
        { "a canvas group's fade", t => t._group.DOFade(0, 0.5f), t => t._group.Alpha.ToString() },
        { "a scale", t => t._image.Transform.DOScale(new Vector3(2, 2, 1), 0.5f), t => t._image.Transform.LocalScale.ToString() },
        { "a tint's fade", t => t._image.CrossFadeAlpha(0, 0.5f, false), t => t._image.RendererColor.ToString() },
        {
            "a sequence with a pause", t => Tweens.Sequence().Append(t._text.Transform.DOLocalMoveX(10, 0.2f)).AppendInterval(0.2f)
                .Append(t._text.Transform.DOLocalMoveX(0, 0.2f)),
            t => t._text.Transform.LocalPosition.ToString()
        },
        { "an animator's flash", t => t.Animate(MotionKind.Flash, 0.1f), t => t._masked.Object.ActiveSelf.ToString() },
        { "an animator's spin", t => t.Animate(MotionKind.Spin, 0.5f), t => t._image.Transform.LocalRotation.ToString() },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void An_animation_has_its_canvas_walked_anew_in_each_frame_it_changes_something_and_in_no_other(string what, Animation start, Seen seen)
    {
        start(this);
        var changes = 0;
        for (var i = 0; i < 60; i++)
        {
            // The value is read on both sides of the frame, so the expected walk follows from what
            // really changed, not from the animation's timing.
            var before = seen(this);
            var redone = Next();
            var changed = seen(this) != before;
            if (changed) changes++;
            Assert.True(redone == (changed ? "A" : ""), $"{what}, frame {i}: {(changed ? "changed" : "unchanged")}, walked anew: {redone}");
            // An animator has no end set here, so it is stopped after frame 40 and the remaining
            // 19 frames must be quiet. In the tween rows the panel has no Animator, and the ?.
            // skips the assignment.
            if (i == 40) _panel.Object.GetComponent<Animator>()?.Enabled = false;
        }
        // Guards against an empty pass: an animation that never ran would match "" in every frame.
        Assert.True(changes >= 10, what + " changed " + changes + " times");
        Assert.Equal("", Next());
    }

    /// <summary>
    /// The animator sits on the panel, not on its target, so a flash that hides the target leaves
    /// the animator's own object active. The targets match what the rows read: the masked image for
    /// a flash, the plain image for other kinds.
    /// </summary>
    private void Animate(MotionKind kind, float period) => _panel.Object.AddComponent<Animator>().Motions.Add(new AnimatorMotion
    {
        Kind = kind,
        Target = kind == MotionKind.Flash ? _masked.Object : _image.Object,
        Period = period,
    });

    [Fact]
    public void A_kept_canvas_still_takes_the_pointer_where_its_graphics_are_now()
    {
        var button = WithComponent<Image>(_a.Transform, "Button", new Vector2(80, 40), new Vector2(-400, -200));
        Next();
        // The button stands at (-400, -200) from the centre (640, 360), so its middle is at (240,
        // 160).
        var at = new Vector2(640 - 400, 360 - 200);
        Assert.Same(button.Object, EventSystem.Current.Raycast(at).Object);
        // Asked twice with no frame between, so the second answer must agree with the first.
        Assert.Same(button.Object, EventSystem.Current.Raycast(at).Object);
        // No frame is run after the move: the raycast must already miss at (240, 160) and hit at
        // (440, 160). The same goes for switching off the raycast target below.
        button.RectTransform.AnchoredPosition = new Vector2(-200, -200);
        Assert.NotSame(button.Object, EventSystem.Current.Raycast(at).Object);
        Assert.Same(button.Object, EventSystem.Current.Raycast(at + new Vector2(200, 0)).Object);
        button.RaycastTarget = false;
        Assert.NotSame(button.Object, EventSystem.Current.Raycast(at + new Vector2(200, 0)).Object);
    }

    [Fact]
    public void The_list_version_moves_only_when_a_collected_list_changed()
    {
        Next();
        // This is the version of the whole collected list, not of one canvas. Idle frames must
        // leave it equal, while a change only has to raise it, by whatever amount.
        var version = UIRenderList.Version;
        Next();
        Next();
        Assert.Equal(version, UIRenderList.Version);
        _other.Color = Color.black;
        Next();
        Assert.True(UIRenderList.Version > version);
        version = UIRenderList.Version;
        Next();
        Assert.Equal(version, UIRenderList.Version);
        // A canvas that drops out changes the whole list too, though nothing on it was redrawn.
        _b.Object.SetActive(false);
        Next();
        Assert.True(UIRenderList.Version > version);
    }
}
