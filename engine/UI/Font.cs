namespace Engine.UI;

/// <summary>A font by name; the window backend resolves the name to real glyphs. "Default" is the system CJK font.</summary>
public sealed class Font
{
    public Font(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public static Font Default { get; } = new("Default");

    public override string ToString() => Name;
}
