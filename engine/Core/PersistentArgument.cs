namespace Engine;

/// <summary>The fixed argument of a <see cref="PersistentCall"/>.</summary>
public enum PersistentArgument
{
    None,
    String,
    Int,
    Float,
    Bool,
}
