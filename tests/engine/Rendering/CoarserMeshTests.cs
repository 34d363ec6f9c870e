using System.Numerics;
using Engine.Rendering;

namespace Tests.Engine.Rendering;

public class CoarserMeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Sphere, 3)]
    [InlineData(PrimitiveType.Cylinder, 2)]
    public void A_generated_shape_has_coarser_meshes_of_the_same_shape_each_with_fewer_triangles_and_a_larger_outline_error(PrimitiveType type, int count)
    {
        var shape = Mesh.Get(type)!;
        var coarser = Mesh.CoarserOf(shape);
        Assert.Equal(count, coarser.Count);
        Assert.Same(coarser, Mesh.CoarserOf(shape)); // made once
        var previous = shape;
        foreach (var m in coarser)
        {
            Assert.Equal(shape.Name, m.Name);
            Assert.True(m.Triangles.Length < previous.Triangles.Length, $"{m} after {previous}");
            Assert.True(m.OutlineError > previous.OutlineError, $"{m.OutlineError} after {previous.OutlineError}");
            Assert.Equal(shape.Bounds, m.Bounds);
            previous = m;
        }
        // the error is how far a chord between two vertices round the rim falls inside the circle
        Assert.InRange(shape.OutlineError, 0.004f, 0.01f);
        if (type == PrimitiveType.Sphere)
        {
            foreach (var m in coarser) Assert.All(m.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
        }
    }

    [Fact]
    public void Boxes_and_meshes_made_in_code_have_no_coarser_meshes()
    {
        Assert.Empty(Mesh.CoarserOf(Mesh.Get(PrimitiveType.Cube)!));
        var made = new Mesh("Sphere", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        Assert.Empty(Mesh.CoarserOf(made));
    }
}
