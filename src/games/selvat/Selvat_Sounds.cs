using Engine;
using Engine.Audio;

namespace Assets.Code.Selvat;

/// <summary>
/// The game's sounds as its screens play them: a clip from the asset store by name, or element of a
/// registered clip array; a clip the store does not hold is logged and not played.
/// </summary>
internal static class Selvat_Sounds
{
    public static AudioClip? Clip(string name)
    {
        try
        {
            return MyResources.Get<AudioClip>(name);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException)
        {
            Log.Warning("Selvat sound " + name + " is missing: " + e.Message);
            return null;
        }
    }

    public static AudioClip? Clip(string name, int i)
    {
        try
        {
            return MyResources.Get<AudioClip>(name, i);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException or IndexOutOfRangeException)
        {
            Log.Warning($"Selvat sound {name}[{i}] is missing: {e.Message}");
            return null;
        }
    }

    /// <summary>Plays a clip once at <paramref name="volume"/>; nothing without the clip or the sound player.</summary>
    public static AudioSource? PlayOnce(AudioClip? clip, float volume) =>
        clip is null ? null : AudioManager.PlaySound(clip, volume, 1);

    /// <summary>Plays a clip once at the sound player's own volume.</summary>
    public static AudioSource? PlayOnce(AudioClip? clip) => clip is null ? null : AudioManager.PlaySound(clip, 1);
}
