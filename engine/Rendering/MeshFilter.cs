namespace Engine.Rendering;

/// <summary>
/// The mesh an object's <see cref="MeshRenderer"/> draws: a generated shape by <see cref="Primitive"/>
/// (what templates store), or a mesh made in code through <see cref="SharedMesh"/> (kept by copies,
/// not stored in templates).
/// </summary>
public sealed class MeshFilter : Component
{
    public PrimitiveType Primitive;

    [NonSerialized]
    private Mesh? _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh ?? Mesh.Get(Primitive);
        set => _mesh = value;
    }

    internal override bool WantsFrameCalls => false;
}
