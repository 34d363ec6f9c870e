namespace Engine;

/// <summary>
/// A stand-in, while a template is built, for a component whose type the builder cannot name in code
/// (a type of an assembly it does not reference): its type name and field values by field name.
/// The template stores it as that type; instantiating makes the real component.
/// </summary>
public sealed class NamedComponent : Component
{
    /// <summary>"Namespace.Type, Assembly".</summary>
    [NonCloned] public string TypeName = "";

    /// <summary>Field values by field name (an auto-property's name stands for its backing field).</summary>
    [NonCloned] public Dictionary<string, object?> Values = new(StringComparer.Ordinal);

    internal override bool WantsFrameCalls => false;
}
