using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Platform;

namespace Game.Default;

/// <summary>
/// The chat room's voice recorder: records the default microphone into a 30 s clip on an audio
/// source, plays the recording back and gives its samples as 16-bit PCM bytes.
/// </summary>
public class MicPhone
{
    public const string NoMicrophoneLog = "未找到录音设备：no microphone found";
    public const int ClipSeconds = 30;
    public const int HeaderLength = 44;

    /// <summary>
    /// How long <see cref="StartRecord"/> waits, holding the frame, for the microphone to deliver its
    /// first samples; a device that has not started by then is left to start on its own.
    /// </summary>
    internal static TimeSpan StartWait = TimeSpan.FromSeconds(1);

    /// <summary>The source that holds the recorded clip and plays it back.</summary>
    public AudioSource? Audio;

    /// <summary>Length of the last recording in whole seconds.</summary>
    public int time;

    /// <summary>Number of microphones, counted by <see cref="OnInit"/>.</summary>
    public int deviceCount;

    /// <summary>The recording rate as text, parsed at each start.</summary>
    public string sFrequency = "8000";

    private bool _recording;
    private int _frequency;

    private static IMicrophoneService Microphone => Platform.Microphone;

    /// <summary>Counts the microphones.</summary>
    public void OnInit()
    {
        deviceCount = Microphone.Devices.Count;
        if (deviceCount == 0)
            Log.Error(NoMicrophoneLog);
    }

    /// <summary>
    /// Starts recording into a new 30 s clip on <paramref name="source"/>, which plays it muted so
    /// nothing is heard while recording.
    /// </summary>
    public void StartRecord(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Audio = source;
        source.Stop();
        source.Loop = false;
        source.Mute = true;
        _frequency = int.Parse(sFrequency, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (_frequency <= 0)
            throw new ArgumentException("the recording rate must be positive: " + sFrequency);
        _recording = Microphone.Start(null, ClipSeconds, _frequency);
        if (!_recording)
        {
            Log.Error("StartRecord: the microphone did not start (none, or recording not allowed)");
            return;
        }
        source.Clip = AudioClip.Create("Microphone", new float[ClipSeconds * _frequency], 1, _frequency);
        // the device takes a moment to deliver; the wait is bounded so the frame loop goes on
        var watch = Stopwatch.StartNew();
        while (Microphone.GetPosition(null) <= 0 && watch.Elapsed < StartWait)
            Thread.Sleep(1);
        if (Microphone.GetPosition(null) <= 0)
            Log.Warning("StartRecord: the microphone has delivered nothing yet");
        source.Play();
    }

    /// <summary>Stops recording and sets <see cref="time"/>: the seconds recorded, or 30 when the clip filled.</summary>
    public void StopRecord()
    {
        if (!_recording)
        {
            // nothing was recorded: no length to report
            time = 0;
            Audio?.Stop();
            return;
        }
        _recording = false;
        var position = Microphone.GetPosition(null);
        time = Microphone.IsRecording(null) ? position / _frequency : ClipSeconds;
        var recorded = Microphone.End(null);
        // the clip keeps its 30 s whatever was recorded; the rest stays silent
        var samples = new float[ClipSeconds * _frequency];
        Array.Copy(recorded, samples, Math.Min(recorded.Length, samples.Length));
        if (Audio is not null)
        {
            Audio.Stop();
            Audio.Clip = AudioClip.Create("Microphone", samples, 1, _frequency);
        }
    }

    /// <summary>Plays the recorded clip once, audibly, unless recording runs or there is no clip.</summary>
    public void PlayRecord()
    {
        if (Microphone.IsRecording(null) || Audio?.Clip is null)
            return;
        Audio.Mute = false;
        Audio.Loop = false;
        Audio.Play();
    }

    /// <summary>The PCM bytes of the recorded clip, or none (logged).</summary>
    public byte[]? GetClipData() => LuaHelper.GetClipData(Audio?.Clip);

    /// <summary>
    /// Writes the 44-byte WAV header over the start of an open file; its length field is the file's
    /// length now, less 8. The data after the header is not touched.
    /// </summary>
    public static void WriteHeader(Stream stream, int frequencey, int channels, int samples)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> header = stackalloc byte[HeaderLength];
        FillHeader(header, stream.Length, frequencey, channels, samples);
        stream.Seek(0, SeekOrigin.Begin);
        stream.Write(header);
    }

    /// <summary>The WAV header of a file of <paramref name="totalLength"/> bytes.</summary>
    internal static void FillHeader(Span<byte> header, long totalLength, int frequencey, int channels, int samples)
    {
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], unchecked((uint)(totalLength - 8)));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], unchecked((ushort)channels));
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], frequencey);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], unchecked(frequencey * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], unchecked((ushort)(channels * 2)));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], unchecked(channels * samples * 2));
    }
}
