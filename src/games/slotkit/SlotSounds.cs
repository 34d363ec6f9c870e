using Engine;
using Engine.Audio;

namespace SlotKit;

/// <summary>
/// A slot game's sounds as its screens play them: a clip from the game's asset store by name, or element of
/// a registered clip array; a clip the store does not hold is logged and not played.
/// </summary>
internal static class SlotSounds<TGame> where TGame : ISlotGame
{
    public static AudioClip? Clip(string name)
    {
        try
        {
            return SlotResources<TGame>.Get<AudioClip>(name);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException)
        {
            Log.Warning(TGame.Name + " sound " + name + " is missing: " + e.Message);
            return null;
        }
    }

    public static AudioClip? Clip(string name, int i)
    {
        try
        {
            return SlotResources<TGame>.Get<AudioClip>(name, i);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException or IndexOutOfRangeException)
        {
            Log.Warning($"{TGame.Name} sound {name}[{i}] is missing: {e.Message}");
            return null;
        }
    }

    /// <summary>Plays a clip once at <paramref name="volume"/>; nothing without the clip or the sound player.</summary>
    public static AudioSource? PlayOnce(AudioClip? clip, float volume) =>
        clip is null ? null : AudioManager.PlaySound(clip, volume, 1);

    /// <summary>Plays a clip once at the sound player's own volume.</summary>
    public static AudioSource? PlayOnce(AudioClip? clip) => clip is null ? null : AudioManager.PlaySound(clip, 1);
}
