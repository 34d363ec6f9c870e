using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bench.Scenes;

/// <summary>
/// The engine's share of one drawn window frame, without a window: the world step, then what the window's
/// renderer asks of the engine for its picture (each camera's meshes and canvases, the cameras with a target
/// texture first, then the screen cameras in order, then the overlay canvases).
/// </summary>
public sealed class HeadlessFrame
{
    private readonly List<MeshDraw> _meshes = [];
    private readonly List<DrawCommand> _commands = [];

    /// <summary>Draw commands and meshes collected in the last frame.</summary>
    public int Collected { get; private set; }

    public void Run(float deltaTime)
    {
        World.Current.Step(deltaTime);
        Draw();
    }

    public void Draw()
    {
        var n = 0;
        foreach (var camera in Camera.AllCameras)
        {
            if (camera.TargetTexture is not null) n += DrawCamera(camera);
        }
        foreach (var camera in Camera.ScreenCameras()) n += DrawCamera(camera);
        UIRenderList.CollectOverlays(_commands);
        Collected = n + _commands.Count;
    }

    private int DrawCamera(Camera camera)
    {
        var r = camera.PixelRect;
        if (MathF.Round(r.width) <= 0 || MathF.Round(r.height) <= 0) return 0;
        SceneRenderList.Collect(camera, _meshes);
        UIRenderList.CollectFor(camera, _commands);
        return _meshes.Count + _commands.Count;
    }
}
