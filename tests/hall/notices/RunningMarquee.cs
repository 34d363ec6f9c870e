using Engine;
using Engine.UI;
using Game.Socket;

namespace Tests.Hall.Notices;

/// <summary>
/// A notice running in the marquee over whatever screen is up, placed by the hall's own notice manager for the
/// active scene, as a pushed notice places it: for the screen checks, which must hold with the strip on top.
/// Disposing it puts the marquee queue back and forgets the panel.
/// </summary>
public sealed class RunningMarquee : IDisposable
{
    /// <summary>A notice long enough to run across the whole strip.</summary>
    public const string Notice = "欢迎来到游戏大厅，祝您游戏愉快！本周充值有礼，详情请咨询客服。";

    private readonly List<string> _savedQueue = GlobalData.noticeMegs;
    private readonly SceneObject _keeper;

    /// <summary>
    /// Queues the notice, lets the notice manager show it and steps (with <paramref name="step"/>, which moves
    /// the clock by the seconds given) until the text has run into the middle of the strip.
    /// </summary>
    public RunningMarquee(Action<float> step)
    {
        GlobalData.noticeMegs = [Notice];
        NoticeManager.ResetForTests();
        _keeper = new SceneObject("NoticeKeeper");
        _keeper.AddComponent<NoticeManager>();
        for (var t = 0f; NoticeManager.noticePanel is not { ActiveInHierarchy: true }; t += 0.1f)
        {
            if (t > 5) throw new InvalidOperationException("the marquee did not come up");
            step(0.1f);
        }
        step(1.5f);
    }

    /// <summary>The visible strip.</summary>
    public static SceneObject Strip => NoticeManager.noticePanel?.GetChild(0) ?? throw new InvalidOperationException("no marquee");

    /// <summary>The strip's box on the screen.</summary>
    public static Rect StripOnScreen => OnScreen(Strip);

    /// <summary>
    /// The pictures of the screen (graphics other than texts, which the layout check judges by their glyphs)
    /// that the strip runs over: each one drawn before the strip (what is drawn after it, a cut scene on its
    /// own canvas over the screen, covers the strip, not the other way round), not the marquee's own, that
    /// shares more than a sliver with the strip and does not hold the whole strip inside it (a background the
    /// strip lies on is no finding). <paramref name="field"/> names the open play field the strip may cross
    /// (the fish that swim in it), by object paths or their ends after a "/", children included.
    /// </summary>
    public static IReadOnlyList<string> PicturesUnderTheStrip(params string[] field)
    {
        var strip = StripOnScreen;
        var panel = NoticeManager.noticePanel!;
        var drawn = new List<DrawnGraphic>();
        UIRenderList.CollectWithSources(new List<DrawCommand>(), drawn);
        var stripAt = drawn.FindIndex(d => d.Graphic.Object == Strip);
        var found = new List<string>();
        foreach (var g in drawn.Take(stripAt < 0 ? drawn.Count : stripAt).Select(d => d.Graphic).Distinct())
        {
            if (g is Text || !g.IsActiveAndEnabled || g.Color.a < LayoutCheckFaint || Under(g.Object, panel)) continue;
            if (g is Image { Sprite: null } && g.Color.a <= 0) continue;
            if (field.Any(f => Tests.Engine.UI.LayoutCheck.Matches(g.Object, f))) continue;
            var box = Visible(g.Object);
            var overlap = Rect.Intersect(box, strip);
            if (overlap.width <= 1 || overlap.height <= 1) continue;
            var holdsStrip = box.xMin <= strip.xMin + 1 && box.xMax >= strip.xMax - 1 && box.yMin <= strip.yMin + 1 && box.yMax >= strip.yMax - 1;
            if (!holdsStrip) found.Add(g.Object.Path);
        }
        return found;
    }

    /// <summary>Fails with every picture the strip runs over, but for those of the open play field named by <paramref name="field"/>.</summary>
    public static void AssertNothingUnderTheStrip(string screen, params string[] field)
    {
        var under = PicturesUnderTheStrip(field);
        Assert.True(under.Count == 0, $"{screen}: the marquee runs over\n  " + string.Join("\n  ", under));
    }

    private const float LayoutCheckFaint = Tests.Engine.UI.LayoutCheck.Faint;

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The object's box on the screen, cut to the masks above it.</summary>
    private static Rect Visible(SceneObject o)
    {
        var box = OnScreen(o);
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<RectMask2D>() is not null || p.GetComponent<Mask>() is not null)
                box = Rect.Intersect(box, OnScreen(p));
        return box;
    }

    private static Rect OnScreen(SceneObject o)
    {
        var corners = new System.Numerics.Vector3[4];
        RectTransform.Of(o).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners.Min(p => p.X), corners.Min(p => p.Y), corners.Max(p => p.X), corners.Max(p => p.Y));
    }

    public void Dispose()
    {
        GlobalData.noticeMegs = _savedQueue;
        if (!_keeper.IsDestroyed) SceneObject.DestroyImmediate(_keeper);
        NoticeManager.ResetForTests();
    }
}
