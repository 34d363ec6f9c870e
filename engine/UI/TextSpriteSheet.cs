namespace Engine.UI;

/// <summary>
/// The pictures a text draws in place of its "&lt;sprite=N&gt;" tags: picture N of <see cref="Sprites"/>,
/// as high as the text's font size times <see cref="Scale"/> and as wide as its own aspect gives, sitting
/// on the text's descent line. Several texts may share one sheet.
/// </summary>
public sealed class TextSpriteSheet
{
    /// <summary>The sheet's name, for logs and diagnostics.</summary>
    public string Name = "";

    /// <summary>The pictures by tag number; a missing entry draws nothing.</summary>
    public List<Sprite?> Sprites = new();

    /// <summary>A picture's height in font sizes.</summary>
    public float Scale = 1f;

    public TextSpriteSheet() { }

    public TextSpriteSheet(string name, IEnumerable<Sprite?> sprites, float scale = 1f)
    {
        Name = name ?? "";
        Sprites = sprites?.ToList() ?? throw new ArgumentNullException(nameof(sprites));
        Scale = scale;
    }

    /// <summary>Picture <paramref name="index"/>, or none when the sheet has no such picture.</summary>
    public Sprite? Get(int index) => index >= 0 && index < Sprites.Count ? Sprites[index] : null;

    public override string ToString() => Name.Length == 0 ? "(sprite sheet)" : Name;
}
