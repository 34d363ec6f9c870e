using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>
/// A layout is redone only where something it lays out changed: two groups side by side, a change under one of
/// them redoes that one (and the groups it sits in), not the other; a change its reach is not known for redoes all.
/// </summary>
public class LayoutReachTests : UITest
{
    private sealed class CountingGroup : VerticalLayoutGroup
    {
        public int Passes;

        public override void SetLayoutHorizontal()
        {
            Passes++;
            base.SetLayoutHorizontal();
        }
    }

    private readonly CountingGroup _outer;
    private readonly CountingGroup _left;
    private readonly CountingGroup _right;
    private readonly Text _leftText;
    private readonly RectTransform _rightCell;

    public LayoutReachTests()
    {
        var canvas = MakeCanvas();
        var holder = Child(canvas.Transform, "Holder", new Vector2(600, 400));
        _outer = Child(holder, "Outer", new Vector2(600, 400)).Object.AddComponent<CountingGroup>();
        _left = Child(_outer.Transform, "Left", new Vector2(200, 300)).Object.AddComponent<CountingGroup>();
        _leftText = WithComponent<Text>(_left.Transform, "Label", new Vector2(100, 30));
        _leftText.Value = "一";
        WithComponent<Image>(_left.Transform, "Cell", new Vector2(100, 30));
        _right = Child(holder, "Right", new Vector2(200, 300), new Vector2(250, 0)).Object.AddComponent<CountingGroup>();
        _rightCell = WithComponent<Image>(_right.Transform, "Cell", new Vector2(100, 30)).RectTransform;
        WithComponent<Image>(_right.Transform, "Cell2", new Vector2(100, 30));
        World.Step(Frame);
    }

    /// <summary>A frame; gives the groups whose layout it redid, after checking that a rebuild of every layout would place nothing otherwise.</summary>
    private string Redone()
    {
        int outer = _outer.Passes, left = _left.Passes, right = _right.Passes;
        World.Step(Frame);
        var redone = (_outer.Passes != outer ? "outer " : "") + (_left.Passes != left ? "left " : "") + (_right.Passes != right ? "right" : "");
        var placed = Placements();
        LayoutRebuilder.ForceRebuildLayoutImmediate(_outer.RectTransform);
        Assert.Equal(Placements(), placed);
        (_outer.Passes, _left.Passes, _right.Passes) = (outer + (redone.Contains("outer") ? 1 : 0), left + (redone.Contains("left") ? 1 : 0), right + (redone.Contains("right") ? 1 : 0));
        return redone;
    }

    private List<(string, Vector2, Vector2)> Placements() =>
        World.FindObjectsOfType<RectTransform>(true).Select(r => (r.Object.Path, r.AnchoredPosition, r.SizeDelta)).ToList();

    [Fact]
    public void A_change_redoes_the_layouts_it_plays_a_part_in_and_no_other()
    {
        Assert.Equal("", Redone());
        _leftText.Value = "一二三四五六七八九十";
        Assert.Equal("outer left ", Redone());
        _rightCell.Object.SetActive(false);
        Assert.Equal("right", Redone());
        _rightCell.SizeDelta = new Vector2(100, 60);
        Assert.Equal("", Redone()); // hidden: it takes no part
        _rightCell.Object.SetActive(true);
        Assert.Equal("right", Redone());
        LayoutRebuilder.MarkLayoutForRebuild(_left.RectTransform);
        Assert.Equal("outer left ", Redone());
        _right.Padding = new RectOffset(5, 5, 5, 5);
        Assert.Equal("outer left right", Redone());
    }
}
