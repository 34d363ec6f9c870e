using System.Diagnostics;
using Engine.Window;

namespace Tests.Window;

/// <summary>
/// The window library's sample streams (a video's sound) on a real device of the sound library: ALSA's null
/// device, which takes samples as fast as they come and plays nothing. The samples go to the device in whole
/// halves of its buffer, a full queue refuses more, and pause, resume and stop hold, go on and end the stream.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioStreamTests : IDisposable
{
    private readonly string _config = Path.Combine(Path.GetTempPath(), $"alsa-null-{Guid.NewGuid():N}.conf");
    private readonly string? _savedConfig = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");

    public RaylibAudioStreamTests()
    {
        File.WriteAllText(_config, "pcm.!default {\n  type null\n}\n");
        NativeEnvironment.Set("ALSA_CONFIG_PATH", _config);
    }

    public void Dispose()
    {
        NativeEnvironment.Set("ALSA_CONFIG_PATH", _savedConfig);
        File.Delete(_config);
    }

    /// <summary>Runs the backend's frame work until <paramref name="done"/> holds (the device plays on its own thread).</summary>
    private static void Until(RaylibAudioBackend backend, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), what);
            backend.Update();
            Thread.Sleep(2); // the device's thread, not game time
        }
    }

    [Fact]
    public void A_sample_stream_goes_to_the_device_in_whole_halves_and_pauses_resumes_and_stops()
    {
        var backend = new RaylibAudioBackend(lookForDevice: false);
        try
        {
            var stream = (RaylibAudioBackend.SampleStream)backend.OpenStream(22050, 2, 0.5f);
            var second = new float[22050 * 2];
            // the queue holds a second: what does not fit is refused, whole frames only
            Assert.Equal(second.Length, stream.Write(second));
            Assert.Equal(0, stream.Write(new float[2]));
            Assert.Equal(22050, stream.Queued);
            Until(backend, () => stream.Queued == 0, "the device took nothing");

            // less than a half waits for the rest rather than being padded with silence
            var half = stream.HalfFrames;
            Assert.Equal((half + 100) * 2, stream.Write(new float[(half + 100) * 2 + 1]));
            Until(backend, () => stream.Queued == 100, "the whole half did not go");
            Thread.Sleep(50);
            backend.Update();
            Assert.Equal(100, stream.Queued);

            // paused, nothing goes; resumed, it goes on
            stream.Write(new float[half * 2]);
            stream.Pause();
            Thread.Sleep(50);
            backend.Update();
            Assert.Equal(half + 100, stream.Queued);
            stream.Resume();
            Until(backend, () => stream.Queued == 100, "the stream did not go on");

            stream.Stop();
            Assert.Equal(0, stream.Write(second));
            Assert.Equal(0, stream.Queued);
            backend.Update();
        }
        finally
        {
            backend.Shutdown();
        }
    }
}
