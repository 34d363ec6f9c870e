using Engine.UI;

/// <summary>Text shortening for texts that must stay in their rectangle.</summary>
public static class TextExtension
{
    /// <summary>
    /// Sets <paramref name="value"/>, cut to what the text's rectangle shows with a closing "…" when it
    /// does not fit. Fails with an argument-out-of-range error, leaving the text as it was, when not one
    /// character of a non-empty value fits.
    /// </summary>
    public static void SetTextWithEllipsis(this Text textComponent, string value)
    {
        ArgumentNullException.ThrowIfNull(textComponent);
        value ??= "";
        var settings = textComponent.GetGenerationSettings(textComponent.RectTransform.Rect.size);
        var shown = TextGenerator.Generate(value, settings).CharacterCountVisible;
        textComponent.Value = shown < value.Length ? value[..(shown - 1)] + "…" : value;
    }
}
