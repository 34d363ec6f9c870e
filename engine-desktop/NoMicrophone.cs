namespace Engine.Platform.Desktop;

/// <summary>A system without a microphone: nothing to record from.</summary>
public sealed class NoMicrophone : IMicrophoneService
{
    public IReadOnlyList<string> Devices => [];

    public bool Start(string? device, int lengthSeconds, int frequency) => false;

    public bool IsRecording(string? device) => false;

    public int GetPosition(string? device) => 0;

    public float[] End(string? device) => [];
}
