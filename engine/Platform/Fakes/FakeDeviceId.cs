/*
 * Answers with a fixed identifier until a caller sets another one.
 */
namespace Engine.Platform.Fakes;

public sealed class FakeDeviceId : IDeviceIdService
{
    public string DeviceId { get; set; } = "0123456789abcdef0123456789abcdef";
}
