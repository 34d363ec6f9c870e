using Engine;
using Engine.Audio;

namespace PokerMachine;

/// <summary>
/// The poker machine's own sound player: the background music, the one-shot clips that the machine
/// screen, the bet controls, the double-up panel and the room screen play by name, the prize clip of
/// a hand rank and the roll loop of the double-up reveal. A scene singleton kept across scenes.
/// </summary>
public sealed class Sound : Component
{
    /// <summary>The live sound player.</summary>
    public static Sound? Instance { get; private set; }

    /// <summary>The background music, with its clip.</summary>
    public AudioSource? BGM;

    /// <summary>Where the one-shot clips play; they may overlap.</summary>
    public AudioSource? SE;

    /// <summary>The roll loop of the double-up reveal, with its clip.</summary>
    public AudioSource? Roll;

    /// <summary>The one-shot clips, addressed by name; empty slots are skipped.</summary>
    public List<AudioClip?> clips = new();

    /// <summary>The prize clip names by hand rank, rank 1 first.</summary>
    public static readonly IReadOnlyList<string> PrizeSE = ["5.K", "R.S", "S.F", "4.K", "F.H", "F.L", "S.T", "3.K", "2.P", "1.P"];

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } live && live != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        Instance = this;
        Object.MarkKeepAcrossScenes();
    }

    protected override void Start()
    {
        if (BGM is { IsDestroyed: false } bgm && !bgm.IsPlaying) bgm.Play();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Plays the first clip named <paramref name="name"/> once; a name no clip carries plays nothing.</summary>
    public void Play(string name)
    {
        if (SE is not { IsDestroyed: false } se) return;
        foreach (var clip in clips)
        {
            if (clip is null) continue;
            if (!string.Equals(clip.Name, name, StringComparison.InvariantCulture)) continue;
            se.PlayOneShot(clip);
            return;
        }
    }

    /// <summary>The prize clip of hand rank <paramref name="prize"/> (1 to 10); other values play nothing.</summary>
    public void PlayPrize(int prize)
    {
        if (prize < 1 || prize > PrizeSE.Count) return;
        Play(PrizeSE[prize - 1]);
    }

    /// <summary>Starts the roll loop unless it already plays.</summary>
    public void StartRoll()
    {
        if (Roll is { IsDestroyed: false } roll && !roll.IsPlaying) roll.Play();
    }

    /// <summary>Stops the roll loop when it plays.</summary>
    public void StopRoll()
    {
        if (Roll is { IsDestroyed: false } roll && roll.IsPlaying) roll.Stop();
    }
}
