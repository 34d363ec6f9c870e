namespace Engine.Platform;

/// <summary>The device's unique identifier: the same text on every run of this installation.</summary>
public interface IDeviceIdService
{
    string DeviceId { get; }
}
