using Engine.Audio;

namespace Content.Sound;

/// <summary>
/// Short generated sounds, 16-bit mono WAV at 22050 Hz: tones, chirps, noise bursts and little tunes.
/// Everything is computed from the arguments alone, so the same call gives the same bytes.
/// </summary>
public static class Tones
{
    public const int Rate = 22050;

    /// <summary>A plain tone with a soft start and a fading end.</summary>
    public static byte[] Beep(float hertz, float seconds, float volume = 0.5f) =>
        Wav(seconds, (t, d) => volume * Envelope(t, d) * MathF.Sin(2 * MathF.PI * hertz * t));

    /// <summary>A tone that slides from one pitch to another.</summary>
    public static byte[] Chirp(float fromHertz, float toHertz, float seconds, float volume = 0.5f) =>
        Wav(seconds, (t, d) =>
        {
            var k = (toHertz - fromHertz) / d;
            return volume * Envelope(t, d) * MathF.Sin(2 * MathF.PI * (fromHertz * t + k * t * t / 2));
        });

    /// <summary>A rattle: noise bursts from a fixed-seed generator (dice in a cup, a reel stop).</summary>
    public static byte[] Rattle(float seconds, int bursts, int seed, float volume = 0.4f)
    {
        var state = (uint)seed * 2654435761u + 1;
        return Wav(seconds, (t, d) =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var noise = (state & 0xFFFF) / 32768f - 1f;
            var phase = t * bursts / d % 1f;
            return volume * noise * MathF.Exp(-phase * 9f) * Envelope(t, d);
        });
    }

    /// <summary>A tune of equal notes (semitones above <paramref name="baseHertz"/>); loops cleanly when looped.</summary>
    public static byte[] Tune(float baseHertz, int[] semitones, float noteSeconds, float volume = 0.3f)
    {
        var seconds = noteSeconds * semitones.Length;
        return Wav(seconds, (t, _) =>
        {
            var i = Math.Min((int)(t / noteSeconds), semitones.Length - 1);
            var local = t - i * noteSeconds;
            var hertz = baseHertz * MathF.Pow(2, semitones[i] / 12f);
            var tone = MathF.Sin(2 * MathF.PI * hertz * t) + 0.3f * MathF.Sin(4 * MathF.PI * hertz * t);
            return volume * 0.75f * tone * Envelope(local, noteSeconds);
        });
    }

    /// <summary>Notes one after another (a jingle for a win or a voice call).</summary>
    public static byte[] Arpeggio(float baseHertz, int[] semitones, float noteSeconds, float volume = 0.45f) =>
        Tune(baseHertz, semitones, noteSeconds, volume);

    private static float Envelope(float t, float length)
    {
        const float edge = 0.01f;
        if (t < edge) return t / edge;
        var tail = length - t;
        return tail < edge * 4 ? Math.Max(0, tail / (edge * 4)) : 1f;
    }

    private static byte[] Wav(float seconds, Func<float, float, float> sample)
    {
        var count = Math.Max(1, (int)(seconds * Rate));
        var samples = new float[count];
        for (var i = 0; i < count; i++) samples[i] = Math.Clamp(sample(i / (float)Rate, seconds), -1f, 1f);
        return WavFile.Encode(samples, 1, Rate);
    }
}
