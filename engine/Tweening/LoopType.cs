namespace Engine.Tweening;

/// <summary>How a repeated animation starts its next round.</summary>
public enum LoopType
{
    /// <summary>Each round starts again from the start value.</summary>
    Restart,
    /// <summary>Rounds go forward and back in turn.</summary>
    Yoyo,
    /// <summary>Each round goes on from where the last ended, by the same change.</summary>
    Incremental,
}
