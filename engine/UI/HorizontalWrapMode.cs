namespace Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay inside the width.</summary>
    Wrap = 0,
    /// <summary>Lines run on past the width.</summary>
    Overflow = 1,
}
