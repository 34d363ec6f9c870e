namespace Engine.UI;

/// <summary>The result of laying out a text: its visible characters and lines, in the text's local space.</summary>
public sealed class TextLayout
{
    internal readonly List<TextCharacter> CharacterList = [];
    internal readonly List<TextLine> LineList = [];

    /// <summary>Characters of the visible lines, in source order (line breaks and markup tags have none).</summary>
    public IReadOnlyList<TextCharacter> Characters => CharacterList;

    public IReadOnlyList<TextLine> Lines => LineList;

    /// <summary>How many lines the text makes in all, shown or not.</summary>
    public int TotalLineCount { get; internal set; }

    /// <summary>
    /// How many characters of the source string are shown: the source index at which the first hidden
    /// line starts, or the whole length when every line is shown.
    /// </summary>
    public int CharacterCountVisible { get; internal set; }

    /// <summary>The font size used (the best-fit size when best fit is on).</summary>
    public int FontSizeUsed { get; internal set; }

    /// <summary>The widest line, trailing spaces left out.</summary>
    public float Width { get; internal set; }

    /// <summary>The height of all lines, shown or not.</summary>
    public float Height { get; internal set; }

    internal void Clear()
    {
        CharacterList.Clear();
        LineList.Clear();
        TotalLineCount = 0;
        CharacterCountVisible = 0;
        Width = 0;
        Height = 0;
    }
}
