using Engine;
using Engine.UI;

/// <summary>
/// Draws one sprite sheet's texture with the mesh its inline-sprite manager hands it: the pictures of
/// every text that uses the sheet, in the drawable's own local space.
/// </summary>
public class SpriteGraphic : Graphic
{
    /// <summary>The sheet drawn.</summary>
    public SpriteAsset? m_spriteAsset;

    [NonCloned] private UIMesh? _given;

    /// <summary>The sheet's texture; without one the pictures draw in plain colour.</summary>
    public override Texture2D? MainTexture => m_spriteAsset?.texSource;

    /// <summary>The mesh last handed over, none before the first.</summary>
    public UIMesh? GivenMesh => _given;

    /// <summary>Takes the mesh to draw; it is read again at the next draw.</summary>
    public void SetMesh(UIMesh mesh)
    {
        _given = mesh;
        SetVerticesDirty();
    }

    /// <summary>Draws with the current texture and mesh from the next frame on.</summary>
    public void UpdateMaterial() => SetVerticesDirty();

    /// <summary>The given mesh as it stands: a change of size or an enable does not make a mesh of its own.</summary>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (_given is null) return;
        var color = Color;
        foreach (var v in _given.Vertices) mesh.AddVert(v with { Color = color });
        var ix = _given.Indices;
        for (var i = 0; i + 2 < ix.Count; i += 3) mesh.AddTriangle(ix[i], ix[i + 1], ix[i + 2]);
    }
}
