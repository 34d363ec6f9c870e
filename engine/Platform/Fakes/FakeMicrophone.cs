namespace Engine.Platform.Fakes;

/// <summary>A microphone whose recorded samples the test supplies.</summary>
public sealed class FakeMicrophone : IMicrophoneService
{
    public List<string> DeviceNames { get; } = [];

    /// <summary>The samples "recorded" so far; a test adds to it while recording.</summary>
    public List<float> Samples { get; } = [];

    public int Capacity { get; private set; }

    private bool _recording;

    public IReadOnlyList<string> Devices => DeviceNames;

    public bool Start(string? device, int lengthSeconds, int frequency)
    {
        if (DeviceNames.Count == 0) return false;
        Samples.Clear();
        Capacity = Math.Max(0, lengthSeconds) * Math.Max(0, frequency);
        _recording = true;
        return true;
    }

    public bool IsRecording(string? device) => _recording && Samples.Count < Capacity;

    public int GetPosition(string? device) => Math.Min(Samples.Count, Capacity);

    public float[] End(string? device)
    {
        _recording = false;
        return Samples.Take(Capacity).ToArray();
    }
}
