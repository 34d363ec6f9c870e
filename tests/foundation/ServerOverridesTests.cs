/*
 * Checks how a settings file and command line flags change the static server address and ports in
 * ClientConfig. Each test may write a file into its own temporary folder, calls
 * ServerOverrides.Apply with arguments and that folder, then reads the resulting values and URLs.
 * Flags win over the file, and the file wins over the defaults. Because the settings are static,
 * Reset runs before and after each test.
 */
using Game.Default;

namespace Tests.Foundation;

/// <summary>
/// xUnit runs the tests of one collection one after another, so others in it cannot see these
/// changed settings midway.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class ServerOverridesTests : IDisposable
{
    /// <summary>
    /// The random name keeps test runs from reading each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hallcfg-" + Guid.NewGuid().ToString("N"));

    public ServerOverridesTests()
    {
        Directory.CreateDirectory(_folder);
        ServerOverrides.Reset();
    }

    public void Dispose()
    {
        ServerOverrides.Reset();
        Directory.Delete(_folder, true);
    }

    private void WriteFile(string json) => File.WriteAllText(Path.Combine(_folder, ServerOverrides.FileName), json);

    [Fact]
    public void FlagsOverrideTheFileAndTheFileOverridesTheDefaults()
    {
        WriteFile("""{"server": "file.host", "ports": {"api": 18080, "Fenla": 41000, "web": 8088}}""");
        // The api port is in both places and the flag's 28080 beats 18080. Fenla comes from the
        // file despite its capital letter, and Selvat, named in neither, keeps 15581.
        ServerOverrides.Apply(new[] { "--data", _folder, "--port", "api=28080", "--port", "push=11890" }, _folder);
        Assert.Equal("file.host", ClientConfig.APIServer);
        Assert.Equal("28080", ClientConfig.QuorvexAPI_Port);
        Assert.Equal(41000, ClientConfig.PORT_Fenla);
        Assert.Equal(11890, ClientConfig.PORT_Push);
        Assert.Equal(15581, ClientConfig.PORT_Selvat);
        Assert.Equal("http://file.host:8088/SceneWin64/", ClientConfig.SceneWin64_URL);
        Assert.Equal("http://file.host:8088", ClientConfig.QuorvexWebSite_URL);

        // The file still names file.host, so this shows the flag winning for the server as well.
        ServerOverrides.Apply(new[] { "--server", "flag.host" }, _folder);
        Assert.Equal("flag.host", ClientConfig.APIServer);
        Assert.Equal("http://flag.host:8081/app/User.ashx?", WebClient.SelfUrl);
    }

    [Fact]
    public void EveryPortNameReachesItsPort()
    {
        // The values are read through functions because they must be fetched after Apply, not when
        // the table is built.
        var ports = new (string Name, Func<int> Read)[]
        {
            ("api", () => int.Parse(ClientConfig.QuorvexAPI_Port)),
            ("web", () => int.Parse(ClientConfig.QuorvexWebSite_Port)),
            ("chatweb", () => int.Parse(ClientConfig.ChatRoom_Port)),
            ("push", () => ClientConfig.PORT_Push),
            ("bjl", () => ClientConfig.PORT_Baccara),
            ("lh", () => ClientConfig.PORT_DragonTiger),
            ("dx", () => ClientConfig.PORT_BetSize),
            ("brnn", () => ClientConfig.PORT_Brnn),
            ("chat", () => ClientConfig.PORT_ChatRoom),
            ("selvat", () => ClientConfig.PORT_Selvat),
            ("selvathandsel", () => ClientConfig.PORT_SelvatHandsel),
            ("fenla", () => ClientConfig.PORT_Fenla),
            ("pasik", () => ClientConfig.PORT_Pasik),
            ("dorvo", () => ClientConfig.PORT_Dorvo),
            ("orbak", () => ClientConfig.PORT_Orbak),
            ("poker", () => ClientConfig.PORT_Poker),
        };
        // A port name added to ServerOverrides needs a row in the table, or this fails.
        Assert.Equal(ports.Select(p => p.Name).OrderBy(n => n), ServerOverrides.PortNames.OrderBy(n => n));
        // Each name gets a different number, from api=20000 to poker=20015, so a name wired to
        // another port shows up.
        var args = ports.SelectMany((p, i) => new[] { "--port", $"{p.Name}={20000 + i}" }).ToArray();
        ServerOverrides.Apply(args, _folder);
        Assert.Equal(Enumerable.Range(20000, ports.Length), ports.Select(p => p.Read()));
    }

    /// <summary>
    /// Ports run from 1 to 65535, and the server is a bare host without scheme, slash or port. A
    /// null value stands for a flag that ends the command line.
    /// </summary>
    [Theory]
    [InlineData("--port", "nope=1")]
    [InlineData("--port", "api=0")]
    [InlineData("--port", "api=65536")]
    [InlineData("--port", "api=x")]
    [InlineData("--port", "api")]
    [InlineData("--port", "=80")]
    [InlineData("--port", null)]
    [InlineData("--server", "")]
    [InlineData("--server", "http://h/")]
    [InlineData("--server", "h:9000")]
    [InlineData("--server", null)]
    public void BadFlagsFailWithAClearMessage(string flag, string? value)
    {
        var args = value is null ? new[] { flag } : new[] { flag, value };
        var e = Assert.Throws<ArgumentException>(() => ServerOverrides.Apply(args, _folder));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        // A refused flag leaves the default address in place.
        Assert.Equal("127.0.0.1", ClientConfig.APIServer);
    }

    /// <summary>
    /// A port in the file must be a JSON number, so "8080" in quotes fails. A number too large even
    /// for a long must still give the same exception type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"ports": {"api": "8080"}}""")]
    [InlineData("""{"ports": {"api": 70000}}""")]
    [InlineData("""{"ports": {"mystery": 1}}""")]
    [InlineData("""{"ports": [1]}""")]
    [InlineData("""{"server": ""}""")]
    [InlineData("""{"server": {"name": "h"}}""")]
    [InlineData("""{"ports": {"api": 99999999999999999999}}""")]
    [InlineData("[8080]")]
    public void ABadFileFailsNamingTheFile(string json)
    {
        WriteFile(json);
        // File errors are InvalidDataException, flag errors ArgumentException, so a caller can
        // tell them apart.
        var e = Assert.Throws<InvalidDataException>(() => ServerOverrides.Apply(Array.Empty<string>(), _folder));
        Assert.Contains(ServerOverrides.FileName, e.Message);
    }

    [Fact]
    public void NoFileAndNoFlagsKeepTheDefaults()
    {
        // An unknown flag such as --other is ignored, unlike an unknown port name.
        ServerOverrides.Apply(new[] { "--data", _folder, "--other" }, _folder);
        Assert.Equal("http://127.0.0.1:8080/app/Auth.ashx", ClientConfig.QuorvexAPI_URL);
    }
}
