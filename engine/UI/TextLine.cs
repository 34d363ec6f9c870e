namespace Engine.UI;

/// <summary>
/// One laid-out line: its first character (an index into <see cref="TextLayout.Characters"/>), its
/// character count, the source index it starts at, its top and height and its width without trailing spaces.
/// </summary>
public readonly record struct TextLine(int FirstCharacter, int CharacterCount, int SourceStart, float Top, float Height, float Width);
