namespace Engine.Rendering;

/// <summary>
/// The mesh an object's <see cref="MeshRenderer"/> draws: a generated shape by <see cref="Primitive"/>
/// (what templates store), or a mesh made in code through <see cref="SharedMesh"/> (kept by copies,
/// not stored in templates).
/// </summary>
public sealed class MeshFilter : Component
{
    public PrimitiveType Primitive;

    /// <summary>For a cylinder whose top face's middle always lies inside another shape: how much of it is left open (<see cref="Mesh.TopHole"/>).</summary>
    public float TopHole;

    [NonSerialized]
    private Mesh? _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh ?? Mesh.Get(Primitive, TopHole);
        set => _mesh = value;
    }

    internal override bool WantsFrameCalls => false;
}
