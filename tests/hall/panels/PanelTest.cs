using System.Numerics;
using Engine;
using Engine.UI;
using Tests.Engine.UI;

namespace Tests.Hall.Panels;

/// <summary>A 1280 x 720 screen with a "Canvas" of the same reference size, the hall's pop-up templates and the first skin.</summary>
public abstract class PanelTest : UITest
{
    protected PanelTest()
    {
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        Canvas = MakeCanvas();
        var scaler = Canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        new SceneObject("Other", Canvas.Object); // pop-ups go after what is already there
        World.Step(Frame);
    }

    protected Canvas Canvas { get; }

    public override void Dispose()
    {
        UseUIConfig.Clear();
        base.Dispose();
    }

    /// <summary>A click at a point given from the screen's centre, in canvas units (the canvas is at scale 1).</summary>
    protected void ClickAt(Vector2 fromCentre) => Click(640 + fromCentre.X, 360 + fromCentre.Y);

    protected static Vector2 Anchored(SceneObject o) => ((RectTransform)o.Transform).AnchoredPosition;
}
