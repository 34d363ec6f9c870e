namespace Hall.Server.Hosting;

/// <summary>
/// Names and default ports of every service the local servers can run. A port name is what
/// <c>--port NAME=N</c> and <see cref="LocalServers.Port"/> take: the HTTP services, the push server and
/// each sub-game server by its switch key or name in lower case.
/// </summary>
public static class ServicePorts
{
    public const string Api = "api";
    public const string Web = "web";
    public const string ChatWeb = "chatweb";
    public const string Push = "push";

    /// <summary>Where the web site goes when its default port 80 cannot be bound.</summary>
    public const int WebFallback = 8088;

    /// <summary>Every port name with the system's own port, in the order the program prints them.</summary>
    public static IReadOnlyList<KeyValuePair<string, int>> Defaults { get; } =
    [
        new(Api, 8080),
        new(Web, 80),
        new(ChatWeb, 8081),
        new(Push, 1890),
        new("selvat", 15581),
        new("selvathandsel", 17500),
        new("fenla", 40000),
        new("pasik", 40001),
        new("dorvo", 40002),
        new("bjl", 15591),
        new("lh", 15592),
        new("dx", 15594),
        new("brnn", 15595),
        new("chat", 15599),
        new("orbak", 15601),
        new("poker", 15602),
    ];

    public static bool IsKnown(string name) => Defaults.Any(p => p.Key == name);

    public static int DefaultOf(string name) =>
        Defaults.FirstOrDefault(p => p.Key == name) is { Key: not null } entry
            ? entry.Value
            : throw new ArgumentException($"unknown port name '{name}'", nameof(name));

    /// <summary>Position of a name in <see cref="Defaults"/>, for printing the services in a fixed order.</summary>
    public static int OrderOf(string name)
    {
        for (var i = 0; i < Defaults.Count; i++)
        {
            if (Defaults[i].Key == name)
            {
                return i;
            }
        }
        return int.MaxValue;
    }
}
