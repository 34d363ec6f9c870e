/*
 * Gives UI tests a known starting state, ways to build canvases and child rectangles, and a
 * pointer driven frame by frame. Screen and Input are static, so they are set in the constructor
 * and again in Dispose, which keeps one test's screen size and pointer from reaching the next.
 * Pointer and Click step the world, while the building helpers and Draw do not step it themselves.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>A fresh world with a known screen size and helpers to build canvases and feed the pointer.</summary>
public abstract class UITest : EngineTest
{
    protected UITest()
    {
        Screen.SetSize(1280, 720);
        Input.Reset();
    }

    public override void Dispose()
    {
        Screen.SetSize(1280, 720);
        Input.Reset();
        base.Dispose();
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var rt = RectTransform.Create(name);
        var canvas = rt.Object.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (raycaster) rt.Object.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    protected static RectTransform Child(Transform parent, string name, Vector2 size, Vector2? anchoredPosition = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rt;
    }

    protected static T WithComponent<T>(Transform parent, string name, Vector2 size, Vector2? anchoredPosition = null) where T : Component, new() =>
        Child(parent, name, size, anchoredPosition).Object.AddComponent<T>();

    protected static Vector3[] Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        // Measures straight-line distance, not each axis: being 0.001 off on both x and y gives
        // about 0.0014 and fails at the default tolerance.
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>One frame with the pointer at <paramref name="x"/>, <paramref name="y"/>.</summary>
    protected void Pointer(float x, float y, bool down)
    {
        Input.FeedPointer(new Vector2(x, y), down);
        World.Step(Frame);
    }

    protected void Click(float x, float y)
    {
        // Press and release take one frame apiece at the same point, so a click moves the world on
        // by two frames.
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    protected static List<DrawCommand> Draw()
    {
        // Collects into a new list, so a result kept from before can be compared with a later one.
        var list = new List<DrawCommand>();
        UIRenderList.Collect(list);
        return list;
    }
}
