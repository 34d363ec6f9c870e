using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The net that opens where a bullet hits the Dorvo table; a frame every 0.04 s.</summary>
public class Dorvo_Net : TableNetActor
{
    /// <summary>Seconds per net frame.</summary>
    public const float Step = 0.04f;

    protected override FishGameKit Kit => DorvoKit.Instance;

    protected override float FrameTime => Step;
}
