using System.Numerics;
using Engine;
using Engine.Rendering;
using Game_Orbak.Client;

namespace Tests.Games.Orbak;

/// <summary>
/// What the cabinet's camera sees of the wheel at rest and while it turns: every one of the 24 lights, in every
/// position of the disc, is seen past the middle (its pillar, stage and figures) and the pointer, tested by
/// rays from the camera to each light against the triangles of everything else the camera draws.
/// </summary>
public class OrbakWheelViewTests : OrbakSceneTest
{
    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through a triangle of any drawn mesh but those under <paramref name="except"/>.</summary>
    private static bool Blocked(Vector3 from, Vector3 to, SceneObject except, IReadOnlyList<(SceneObject Object, Vector3[] World, int[] Triangles)> meshes)
    {
        var dir = to - from;
        foreach (var (obj, world, triangles) in meshes)
        {
            if (IsUnder(obj, except)) continue;
            for (var i = 0; i < triangles.Length; i += 3)
            {
                if (Hits(from, dir, world[triangles[i]], world[triangles[i + 1]], world[triangles[i + 2]])) return true;
            }
        }
        return false;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o; t is not null; t = t.Parent)
            if (ReferenceEquals(t, root)) return true;
        return false;
    }

    /// <summary>Möller–Trumbore: the segment from + s·dir, s in (0, 0.999), meets the triangle.</summary>
    private static bool Hits(Vector3 from, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        var inv = 1 / det;
        var s = from - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u is < 0 or > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(dir, q) * inv;
        if (v < 0 || u + v > 1) return false;
        var t = Vector3.Dot(e2, q) * inv;
        return t is > 1e-4f and < 0.999f;
    }

    private static List<(SceneObject, Vector3[], int[])> DrawnMeshes(Camera camera)
    {
        var meshes = new List<(SceneObject, Vector3[], int[])>();
        foreach (var renderer in World.Current.FindObjectsOfType<MeshRenderer>(false))
        {
            if (!renderer.IsActiveAndEnabled || (camera.CullingMask & (1 << renderer.Object.Layer)) == 0) continue;
            if (renderer.Object.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) continue;
            var m = renderer.Object.Transform.LocalToWorld;
            meshes.Add((renderer.Object, [.. mesh.Vertices.Select(v => Vector3.Transform(v, m))], mesh.Triangles));
        }
        return meshes;
    }

    [Fact]
    public void At_rest_and_in_every_position_of_the_turning_disc_the_camera_sees_all_24_lights()
    {
        Seat();
        Step(0.5f);
        var camera = Camera.Main!;
        var wheel = 转盘.Instance!;
        var lights = wheel.灯!.Children.ToList();
        Assert.Equal(24, lights.Count);
        var eye = camera.Transform.Position;
        // the lights repeat every 15 degrees: a light spacing in steps of 1.5 covers every position
        for (var step = 0; step < 10; step++)
        {
            wheel.转盘变换!.Transform.LocalEulerAngles = new Vector3(0, 181 + 1.5f * step, 0);
            var meshes = DrawnMeshes(camera);
            var hidden = new List<string>();
            foreach (var light in lights)
            {
                var centre = light.Transform.Position;
                var radius = light.Transform.LossyScale.X / 2;
                // the light's cap above the disc, as the camera faces it: its top, and its left, right and near
                // sides a little below it
                var towards = Vector3.Normalize((eye - centre) with { Y = 0 });
                var across = Vector3.Cross(Vector3.UnitY, towards);
                var up = new Vector3(0, radius * 0.6f, 0);
                Vector3[] cap =
                [
                    centre + new Vector3(0, radius * 0.95f, 0), centre + (towards * radius * 0.6f) + up,
                    centre + (across * radius * 0.6f) + up, centre - (across * radius * 0.6f) + up,
                ];
                if (cap.All(p => Blocked(eye, p, light, meshes))) hidden.Add(light.Name);
            }
            Assert.True(hidden.Count == 0, $"disc at {181 + 1.5f * step}: hidden {string.Join(", ", hidden)}");
        }
    }
}
