namespace Engine.Platform;

/// <summary>Recording from a microphone into a buffer of samples.</summary>
public interface IMicrophoneService
{
    /// <summary>The names of the microphones; empty without any.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>Starts recording from a device (none: the default one) into a buffer of the given length.</summary>
    bool Start(string? device, int lengthSeconds, int frequency);

    bool IsRecording(string? device);

    /// <summary>The number of samples recorded so far.</summary>
    int GetPosition(string? device);

    /// <summary>Stops recording and gives the samples recorded (mono, -1..1).</summary>
    float[] End(string? device);
}
