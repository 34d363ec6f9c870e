using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Drivers;

/// <summary>
/// A driver's screenshot, drawn off screen: the scene's main camera (else its first camera) renders every
/// layer into a picture of the shot size, with the interface canvases that draw over the screen switched, for
/// the shot, to be drawn by that camera; then a stand-in interface camera (clearing depth only, seeing the
/// interface layer, in front of every other) renders into the same picture. A screen without any camera is
/// drawn by a stand-in camera that clears to black. The picture is read back as 24-bit RGB and encoded as PNG.
/// </summary>
public static class DriverShot
{
    /// <summary>The interface layer's bit in a culling mask.</summary>
    public const int InterfaceMask = 1 << 5;

    public const string InterfaceCameraName = "__uicam_shot";
    public const string StandInCameraName = "__cam_shot";

    /// <exception cref="ArgumentOutOfRangeException">A size is not above 0.</exception>
    public static byte[] Render(int width, int height)
    {
        var target = new RenderTexture(width, height, 24);
        SceneObject? standIn = null;
        var camera = Camera.Main ?? Camera.AllCameras.FirstOrDefault();
        if (camera is null)
        {
            standIn = new SceneObject(StandInCameraName);
            camera = standIn.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.black;
        }
        var switched = new List<(Canvas Canvas, RenderMode Mode, Camera? Camera, float Plane)>();
        var savedTarget = camera.TargetTexture;
        var savedMask = camera.CullingMask;
        try
        {
            foreach (var canvas in World.Current.FindObjectsOfType<Canvas>())
            {
                if (!canvas.IsRootCanvas || canvas.RenderMode != RenderMode.ScreenSpaceOverlay) continue;
                switched.Add((canvas, canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance));
                canvas.RenderMode = RenderMode.ScreenSpaceCamera;
                canvas.WorldCamera = camera;
                canvas.PlaneDistance = 1;
            }
            camera.TargetTexture = target;
            camera.CullingMask = -1;
            camera.Render();
            camera.CullingMask = savedMask;
            RenderInterface(camera, target);
            var picture = target.ReadPixels();
            return picture.EncodeToPng(withAlpha: false);
        }
        finally
        {
            camera.TargetTexture = savedTarget;
            camera.CullingMask = savedMask;
            target.Release();
            foreach (var (canvas, mode, worldCamera, plane) in switched)
            {
                if (canvas.IsDestroyed) continue;
                canvas.RenderMode = mode;
                canvas.WorldCamera = worldCamera;
                canvas.PlaneDistance = plane;
            }
            if (standIn is not null) SceneObject.DestroyImmediate(standIn);
        }
    }

    // the interface seen from the camera's place, over what it drew
    private static void RenderInterface(Camera camera, RenderTexture target)
    {
        var holder = new SceneObject(InterfaceCameraName);
        try
        {
            holder.Transform.Position = camera.Transform.Position;
            holder.Transform.Rotation = camera.Transform.Rotation;
            var ui = holder.AddComponent<Camera>();
            ui.FieldOfView = camera.FieldOfView;
            ui.NearClipPlane = camera.NearClipPlane;
            ui.FarClipPlane = camera.FarClipPlane;
            ui.Rect = camera.Rect;
            ui.ClearFlags = CameraClearFlags.Depth;
            ui.CullingMask = InterfaceMask;
            ui.Depth = 100;
            ui.TargetTexture = target;
            ui.Render();
        }
        finally
        {
            SceneObject.DestroyImmediate(holder);
        }
    }
}
