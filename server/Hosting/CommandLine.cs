using System.Globalization;

namespace Hall.Server.Hosting;

/// <summary>
/// Reads the program's flags into options: <c>--port NAME=N</c> (repeatable, N 0 to 65535, 0 a free
/// port), <c>--user NAME</c>, <c>--password P</c>, <c>--packs DIR</c>, <c>--installer FILE</c>,
/// <c>--app-version V</c> (the newest app version that version.js names) and <c>--seed N</c> (the game
/// servers' seed; without it one is taken from the clock).
/// </summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Server [--port NAME=N ...] [--user NAME --password P] [--packs DIR] [--installer FILE] [--app-version V] [--seed N]\n" +
        "port names: api, web, chatweb, push, bjl, lh, dx, brnn, chat, selvat, selvathandsel, fenla, pasik, dorvo, orbak, poker";

    /// <summary>The options the flags give, or an error text (null options) for a flag that cannot be read.</summary>
    public static (LocalServerOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new LocalServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (flag is "--help" or "-h")
            {
                return (null, Usage);
            }
            if (flag is not ("--port" or "--user" or "--password" or "--packs" or "--installer" or "--app-version" or "--seed"))
            {
                return (null, $"unknown flag '{flag}'\n{Usage}");
            }
            if (i + 1 >= args.Count)
            {
                return (null, $"{flag} needs a value\n{Usage}");
            }
            var value = args[++i];
            switch (flag)
            {
                case "--port":
                    var equals = value.IndexOf('=');
                    var name = equals < 0 ? value : value[..equals];
                    if (!ServicePorts.IsKnown(name))
                    {
                        return (null, $"unknown port name '{name}'\n{Usage}");
                    }
                    if (equals < 0 || !int.TryParse(value[(equals + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                    {
                        return (null, $"--port {value}: the port must be a number from 0 to 65535");
                    }
                    options.Ports[name] = port;
                    break;
                case "--user":
                    options.UserName = value;
                    break;
                case "--password":
                    options.Password = value;
                    break;
                case "--packs":
                    options.PackFolder = value;
                    break;
                case "--app-version":
                    options.AppVersion = value;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        return (null, $"--seed {value}: the seed must be a whole number");
                    }
                    options.Seed = seed;
                    break;
                default:
                    options.InstallerFile = value;
                    break;
            }
        }
        return (options, null);
    }
}
