using System.Collections;
using Assets.Code;
using Assets.Code.Poker;
using Engine;
using Engine.Audio;

namespace PokerMachine;

/// <summary>
/// The poker machine's own sound player: the background music, the one-shot clips that the machine
/// screen, the bet controls, the double-up panel and the room screen play by name, the prize clip of
/// a hand rank and the roll loop of the double-up reveal. A scene singleton kept across scenes.
/// </summary>
public sealed class Sound : KeptSingleton<Sound>
{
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

    protected override void Start()
    {
        if (BGM is { IsDestroyed: false } bgm && !bgm.IsPlaying) bgm.Play();
    }

    /// <summary>
    /// Plays the first clip named <paramref name="name"/> once; a name no clip carries plays nothing. Clips
    /// loaded from a pack carry its lower-cased names ("5.k" for "5.K"), so the case of a name does not count.
    /// </summary>
    public void Play(string name)
    {
        if (SE is not { IsDestroyed: false } se) return;
        foreach (var clip in clips)
        {
            if (clip is null) continue;
            if (!string.Equals(clip.Name, name, StringComparison.InvariantCultureIgnoreCase)) continue;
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

    /// <summary>
    /// Takes the clips of the slots, the music and the roll loop anew from the game pack, by their names,
    /// each loaded in the background; the music starts again when it is not playing. Stops when the game
    /// pack is not loaded.
    /// </summary>
    public IEnumerator CoReloadClipsAsync()
    {
        yield return null;
        if (Poker_MyResources.BUNDLE[1] is not { IsUnloaded: false } pack) yield break;
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i] is not { } old) continue;
            var load = LoadClip(pack, old.Name);
            yield return Wait.Until(() => load.IsCompleted);
            if (Loaded(load) is { } clip) clips[i] = clip;
        }
        if (BGM is { IsDestroyed: false, Clip: { } music })
        {
            var load = LoadClip(pack, music.Name);
            yield return Wait.Until(() => load.IsCompleted);
            if (Loaded(load) is { } clip && BGM is { IsDestroyed: false } bgm)
            {
                bgm.Clip = clip;
                if (!bgm.IsPlaying) bgm.Play();
            }
        }
        if (Roll is { IsDestroyed: false, Clip: { } roll })
        {
            var load = LoadClip(pack, roll.Name);
            yield return Wait.Until(() => load.IsCompleted);
            if (Loaded(load) is { } clip && Roll is { IsDestroyed: false } source) source.Clip = clip;
        }
    }

    /// <summary>The sound of the pack whose file name is <paramref name="name"/>, loaded on a worker thread; none when the pack has none.</summary>
    private static Task<AudioClip?> LoadClip(Pack pack, string name) => Task.Run(() =>
    {
        foreach (var path in pack.GetAllAssetNames())
        {
            if (pack.KindOf(path) != AssetKind.Audio) continue;
            if (!string.Equals(GetFileCommon.GetFileNameWithoutExtension(path), name, StringComparison.InvariantCultureIgnoreCase)) continue;
            return pack.LoadAsset<AudioClip>(path);
        }
        return null;
    });

    private static AudioClip? Loaded(Task<AudioClip?> load)
    {
        if (load.IsCompletedSuccessfully) return load.Result;
        Log.Warning("[Poker] a sound could not be reloaded: " + load.Exception?.GetBaseException().Message);
        return null;
    }
}
