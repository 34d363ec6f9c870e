using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Default;

/// <summary>
/// Start-up overrides of the server host and ports: first a "hall.json" in the data folder
/// ({"server": "HOST", "ports": {"api": 8080, ...}}), then the flags "--server HOST" and "--port NAME=N".
/// Port names: api, web, chatweb, push and the sub-games' keys (bjl, lh, dx, brnn, chat, selvat,
/// selvathandsel, fenla, pasik, dorvo, orbak, poker).
/// </summary>
public static class ServerOverrides
{
    public const string FileName = "hall.json";

    /// <summary>The names that "--port" and the file's "ports" accept.</summary>
    public static IEnumerable<string> PortNames => ClientConfig.DefaultPorts.Keys;

    /// <summary>Applies the file, then the flags. A bad value fails with a message that names it.</summary>
    public static void Apply(string[] args, string dataFolder)
    {
        var file = Path.Combine(dataFolder, FileName);
        if (File.Exists(file)) ApplyFile(file);

        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--server":
                    SetServer(FlagValue(args, ref i));
                    break;
                case "--port":
                    var value = FlagValue(args, ref i);
                    var eq = value.IndexOf('=');
                    if (eq <= 0) throw new ArgumentException($"--port expects NAME=N, got \"{value}\".");
                    SetPort(value.Substring(0, eq), ParsePort(value.Substring(eq + 1), "--port " + value));
                    break;
            }
        }
    }

    /// <summary>Sets the server host of every address.</summary>
    public static void SetServer(string host)
    {
        if (string.IsNullOrWhiteSpace(host) || host.Trim() != host || host.IndexOfAny(new[] { '/', '?', '#', '@', ' ', ':' }) >= 0)
            throw new ArgumentException($"The server host \"{host}\" is not a host name (ports are set with --port NAME=N).");
        ClientConfig.APIServer = host;
        RefreshDerived();
    }

    /// <summary>Sets one port by its name (case ignored).</summary>
    public static void SetPort(string name, int port)
    {
        var key = name.Trim().ToLowerInvariant();
        if (!ClientConfig.DefaultPorts.ContainsKey(key))
            throw new ArgumentException($"Unknown port name \"{name}\"; known: {string.Join(", ", PortNames)}.");
        if (port is < 1 or > 65535) throw new ArgumentException($"Port {port} of \"{name}\" is out of range.");
        ClientConfig.SetPort(key, port);
        RefreshDerived();
    }

    /// <summary>Puts the compiled-in host and ports back.</summary>
    internal static void Reset()
    {
        ClientConfig.RestoreDefaults();
        RefreshDerived();
    }

    private static void RefreshDerived() => WebClient.SelfUrl = ClientConfig.ChatRoom_URL + "?";

    private static string FlagValue(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value.");
        return args[++i];
    }

    private static int ParsePort(string text, string where)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port))
            throw new ArgumentException($"{where}: \"{text}\" is not a port number.");
        return port;
    }

    private static void ApplyFile(string file)
    {
        JObject config;
        try
        {
            config = JObject.Parse(File.ReadAllText(file));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file} is not a JSON object: {e.Message}", e);
        }

        try
        {
            if (config.TryGetValue("server", out var server)) SetServer(server.Value<string>() ?? "");
            if (config.TryGetValue("ports", out var ports))
            {
                if (ports is not JObject table) throw new ArgumentException("\"ports\" must be an object.");
                foreach (var pair in table)
                {
                    if (pair.Value is not JValue { Type: JTokenType.Integer } number)
                        throw new ArgumentException($"Port \"{pair.Key}\" must be a whole number.");
                    var value = (long)number;
                    if (value is < 1 or > 65535) throw new ArgumentException($"Port {value} of \"{pair.Key}\" is out of range.");
                    SetPort(pair.Key, (int)value);
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }
}
