/*
 * Tests how a canvas moves between the screen and a camera's texture, and which size it is laid
 * out at each time. A canvas with one image in its bottom-left corner is collected again after
 * each change, and the image's top-right point shows the scale in use.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tests.Engine.UI;

namespace Tests.Engine.Rendering;

/// <summary>Which canvases are drawn where: overlays on the screen, camera canvases by their camera, laid out at its picture's size.</summary>
public class CameraCanvasTests : UITest
{
    /// <summary>
    /// Anchors and pivot at zero pin the image to the origin, so its top-right point equals its
    /// scaled size: (100, 50) at the 1280 x 720 reference.
    /// </summary>
    private static (Canvas Canvas, Image Corner) CornerCanvas(string name, int sortingOrder = 0)
    {
        var canvas = MakeCanvas(name, sortingOrder);
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var corner = Child(canvas.Transform, "corner", new Vector2(100, 50));
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.Zero;
        var image = corner.Object.AddComponent<Image>();
        return (canvas, image);
    }

    private static Vector2 TopRight(List<DrawCommand> commands) => commands.Single(c => c.Kind == DrawKind.Quad).C2;

    [Fact]
    public void A_camera_canvas_is_laid_out_at_its_cameras_target_size_for_that_camera_and_at_the_screens_afterwards()
    {
        var (canvas, _) = CornerCanvas("ui");
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var commands = new List<DrawCommand>();
        UIRenderList.Collect(commands);
        Assert.Equal(new Vector2(100, 50), TopRight(commands));

        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        camera.TargetTexture = new RenderTexture(1000, 1000, 24);
        // Collect empties the list before filling it, so the quad from the first call does not
        // linger.
        UIRenderList.Collect(commands);
        Assert.Empty(commands); // drawn into the texture, not on the screen
        UIRenderList.CollectFor(camera, commands);
        // The scale follows the width: 1000 / 1280 = 0.78125, which turns 100 x 50 into 78.125 x
        // 39.0625.
        Assert.Equal(new Vector2(78.125f, 39.0625f), TopRight(commands));
        // Laying out for the texture must not leave the screen's own size changed.
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));

        camera.TargetTexture = null;
        UIRenderList.Collect(commands);
        Assert.Equal(new Vector2(100, 50), TopRight(commands)); // on the screen again, at the screen's size
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        UIRenderList.Collect(commands);
        Assert.Equal(new Vector2(100, 50), TopRight(commands));
    }
}
