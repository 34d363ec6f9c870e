using System.Numerics;

namespace Engine.Rendering;

/// <summary>One mesh for a camera to draw: the renderer, its mesh, its first material and its world placement.</summary>
public readonly record struct MeshDraw(MeshRenderer Renderer, Mesh Mesh, Material? Material, Matrix4x4 World);

/// <summary>What a camera draws of the scene: the enabled mesh renderers of active objects on the layers it sees.</summary>
public static class SceneRenderList
{
    /// <summary>Replaces the contents of <paramref name="into"/> with the meshes <paramref name="camera"/> draws, in the order their renderers were enabled.</summary>
    public static void Collect(Camera camera, List<MeshDraw> into)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var mask = camera.CullingMask;
        foreach (var r in Registry.Enabled)
        {
            if (!r.IsActiveAndEnabled) continue;
            if ((mask & (1 << (r.Object.Layer & 31))) == 0) continue;
            if (r.Object.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) continue;
            into.Add(new MeshDraw(r, mesh, r.SharedMaterial, r.Transform.LocalToWorld));
        }
    }

    internal static RendererRegistry Registry => World.Current.Service(() => new RendererRegistry());

    internal sealed class RendererRegistry
    {
        public readonly List<MeshRenderer> Enabled = [];
    }
}
