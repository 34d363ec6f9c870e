using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The net that opens where a bullet hits the Fenla table; a frame every 0.02 s.</summary>
public class Fenla_Net : TableNetActor
{
    /// <summary>Seconds per net frame.</summary>
    public const float Step = 0.02f;

    protected override FishGameKit Kit => FenlaKit.Instance;

    protected override float FrameTime => Step;
}
