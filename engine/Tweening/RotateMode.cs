namespace Engine.Tweening;

public enum RotateMode
{
    /// <summary>The shortest way to the target rotation (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Turns through the Euler angles as given, so 360 is a full turn.</summary>
    FastBeyond360,
}
