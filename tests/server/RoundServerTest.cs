using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>
/// The local servers for tests of a round game server: its round clock moved by hand to a second of the run,
/// sign-ins of the test account and of the drivers' account, and the reply checks of its protocol.
/// </summary>
public abstract class RoundServerTest : ServerTest
{
    private double _at;

    /// <summary>The servers' clock: seconds since they started.</summary>
    protected double At => _at;

    /// <summary>Moves the servers' clock to <paramref name="seconds"/> after they started.</summary>
    protected void AdvanceTo(double seconds)
    {
        Assert.True(seconds >= _at, "the clock only moves forward");
        Clock.Advance(TimeSpan.FromSeconds(seconds - _at));
        _at = seconds;
    }

    protected static int Status(JObject data) => (int)data[CmdMessage.Status]!;

    /// <summary>The reply is a refusal with <paramref name="message"/>.</summary>
    protected static void AssertNo(JObject data, string message)
    {
        Assert.Equal(2, Status(data));
        Assert.Equal(message, (string?)data[CmdMessage.Message]);
    }

    protected async Task<string> DriverTokenAsync()
    {
        var reply = await CallAsync("Login", new { Name = Servers.Options.DriverUserName, Password = Servers.Options.DriverPassword });
        AssertOk(reply);
        return (string)reply["data"]!["Token"]!;
    }

    protected async Task<long> CoinOfAsync(string token) => (long)(await RecordAsync(token))["Coin"]!;
}
