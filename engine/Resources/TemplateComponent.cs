namespace Engine;

/// <summary>One component of a template node: its type, enabled flag and encoded field values.</summary>
internal sealed class TemplateComponent
{
    /// <summary>"Namespace.Type, Assembly".</summary>
    public string TypeName = "";
    public bool Enabled = true;
    public byte[] Fields = [];
}
