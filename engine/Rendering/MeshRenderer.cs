namespace Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with its materials for every camera that
/// sees the object's layer, while the renderer is enabled and its object active. The mesh is drawn
/// in the first material's colour; the list is held by reference, so a change of a shared material
/// shows on every renderer that holds it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Material[] SharedMaterialList = [];

    /// <summary>The materials, first one first; setting takes a copy of the list (the materials themselves stay shared).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])SharedMaterialList.Clone();
        set => SharedMaterialList = value is null ? [] : (Material[])value.Clone();
    }

    /// <summary>The first material, or none; setting replaces the first (or makes a list of one; none empties the list).</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterialList.Length > 0 ? SharedMaterialList[0] : null;
        set
        {
            if (value is null) SharedMaterialList = [];
            else if (SharedMaterialList.Length == 0) SharedMaterialList = [value];
            else
            {
                var list = (Material[])SharedMaterialList.Clone();
                list[0] = value;
                SharedMaterialList = list;
            }
        }
    }

    protected internal override void OnEnable()
    {
        var list = SceneRenderList.Registry.Enabled;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable() => SceneRenderList.Registry.Enabled.Remove(this);

    protected internal override void OnDestroy() => SceneRenderList.Registry.Enabled.Remove(this);

    internal override bool WantsFrameCalls => false;
}
