using System.Numerics;
using Engine.Window;
using Mesh = Engine.Rendering.Mesh;
using RL = Raylib_cs;

namespace Tests.Window;

/// <summary>
/// How a pass's draws fall into runs of one mesh: a draw joins its mesh's last run only when its box on the screen
/// meets none of the draws it would move ahead of, so the order of any two draws that may share a pixel stands.
/// </summary>
public sealed class MeshBatchTests
{
    private static readonly Dictionary<char, Mesh> Meshes = "ABC".ToDictionary(c => c, c => new Mesh(c.ToString(), [Vector3.Zero], [Vector3.UnitY], []));

    /// <summary>
    /// Draws as a letter (the mesh) and where it stands across the screen, 50 pixels a step ("*": at the eye, so its
    /// box is the whole screen); the runs expected in drawing order, each the indexes of its draws.
    /// </summary>
    [Theory]
    [InlineData("A0 A1 A2", "0,1,2")]
    [InlineData("A0 B1 A2", "0,2|1")] // B stands apart: the second A moves ahead of it
    [InlineData("A0 B2 A2", "0|1|2")] // B covers where the second A goes: the order stands
    [InlineData("A0 B1 C3 A3 B4", "0|1,4|2|3")] // the A cannot pass C; the last B passes C and the A, which stand apart from it
    [InlineData("A0 B0 A5 B5", "0,2|1,3")]
    [InlineData("A0 A* A1", "0,1,2")] // a draw at the eye joins the run it follows: it passes nothing
    [InlineData("A0 B* A1", "0|1|2")] // nothing moves past a draw at the eye
    [InlineData("A* B1 A2", "0,2|1")] // the second A passes only B, which it does not meet
    [InlineData("A0 B1 A9 B2 A9", "0,2,4|1,3")]
    [InlineData("A0 B1 B1 A1", "0|1,2|3")] // the second B joins the first: it passes nothing; the A meets them
    public void Draws_fall_into_runs_of_one_mesh_without_a_pixel_changing_order(string draws, string runs)
    {
        var batch = new MeshBatch();
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 1, 0.1f, 100);
        var list = draws.Split(' ');
        batch.Begin(list.Length, Matrix4x4.Identity, Matrix4x4.Identity, projection, 1000, 1000);
        foreach (var d in list)
        {
            var at = d[1] == '*' ? Vector3.Zero : new Vector3(d[1] - '0' - 5, 0, -10);
            batch.Add(Meshes[d[0]], default, Matrix4x4.CreateTranslation(at), new RL.Color(255, 255, 255, 255), Vector3.Zero, 0.1f);
        }
        var count = batch.Order(out var data);
        Assert.Equal(runs, string.Join('|', batch.RunMembers().Select(r => string.Join(',', r))));
        Assert.Equal(list.Length, count);
        Assert.Equal(batch.RunMembers().Select(r => r.Length), batch.Runs.Select(r => r.Instances));
        Assert.True(data.Length >= count * 32);
    }

    /// <summary>Each instance's data lands at its place in drawing order: the colours read back in the order of the runs.</summary>
    [Fact]
    public void The_instances_are_laid_out_run_by_run()
    {
        var batch = new MeshBatch();
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 1, 0.1f, 100);
        batch.Begin(1, Matrix4x4.Identity, Matrix4x4.Identity, projection, 1000, 1000); // grows as draws come
        batch.Begin(4, Matrix4x4.Identity, Matrix4x4.Identity, projection, 1000, 1000);
        byte[] reds = [10, 20, 30, 40];
        string[] meshes = ["A", "B", "A", "B"];
        for (var i = 0; i < 4; i++)
        {
            batch.Add(Meshes[meshes[i][0]], default, Matrix4x4.CreateTranslation(2 * i - 4, 0, -10), new RL.Color(reds[i], (byte)0, (byte)0, (byte)255), Vector3.Zero, 0.1f);
        }
        var count = batch.Order(out var data);
        Assert.Equal(4, count);
        Assert.Equal([10, 30, 20, 40], Enumerable.Range(0, 4).Select(i => (int)MathF.Round(data[i * 32 + 28] * 255)));
    }
}
