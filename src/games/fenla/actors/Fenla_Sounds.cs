using Engine;

namespace Assets.Code.Fenla;

/// <summary>The effect sounds of the table actors: a catalogue clip played once at the sound player's volume.</summary>
internal static class Fenla_Sounds
{
    /// <summary>Plays the clip of that name; a clip the pack did not deliver is skipped.</summary>
    public static void PlayOnce(string key)
    {
        if (Fenla_Load.LoadSound(key) is { } clip) AudioManager.PlaySound(clip, 1);
        else Log.Warning("[Fenla] the sound " + key + " was not loaded");
    }
}
