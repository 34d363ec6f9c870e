namespace Engine.UI;

public enum DrawKind
{
    /// <summary>A textured (or, without texture, solid) quad.</summary>
    Quad,
    /// <summary>One character of a text, drawn by the backend's font into the corners.</summary>
    Glyph,
    /// <summary>From here on draw only inside <see cref="DrawCommand.Clip"/>.</summary>
    PushClip,
    /// <summary>Back to the clip in force before the matching push, given in <see cref="DrawCommand.Clip"/>.</summary>
    PopClip,
}
