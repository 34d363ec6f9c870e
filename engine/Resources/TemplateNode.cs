namespace Engine;

/// <summary>One object of a template: its place in the tree and its components, fields encoded.</summary>
internal sealed class TemplateNode
{
    public string Name = "";
    public string Tag = "";
    public int Layer;
    public bool Active = true;

    /// <summary>The index of the parent node (nodes are in depth-first order); -1 for the root.</summary>
    public int Parent = -1;

    public List<TemplateComponent> Components = [];
}
