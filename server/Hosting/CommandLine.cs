using System.Globalization;
using Hall.Server.Games.Baccara;
using Hall.Server.Games.Orbak;

namespace Hall.Server.Hosting;

/// <summary>
/// Reads the program's flags into options: <c>--port NAME=N</c> (repeatable, N 0 to 65535, 0 a free
/// port), <c>--data DIR</c> (the folder of the accounts' books; without it the servers' own folder under the
/// user's data directory), <c>--user NAME</c>, <c>--password P</c>, <c>--packs DIR</c>, <c>--installer FILE</c>,
/// <c>--app-version V</c> (the newest app version that version.js names), <c>--driver-user NAME</c> and
/// <c>--driver-password P</c> (the end-to-end drivers' account), and the round servers' settings:
/// <c>--orbak-phases B,L,D,S</c> and <c>--bjl-phases B,D,S</c> (phase lengths in seconds),
/// <c>--orbak-special CODE</c> (a special prize in every round that may carry one), <c>--orbak-fault light</c>
/// (draws that no light carries), <c>--orbak-idle-rounds N</c> (rounds without a bet before a player is sent
/// from the desk, 10 unless given), <c>--bjl-fault payout</c> (a tie paid 8 times), <c>--bjl-deal blocks</c> (the
/// winners by the schedule that brings every outcome in any five rounds), <c>--fenla-tides FILE</c>
/// (the route file of the Fenla tides), <c>--fenla-show tide|KIND</c> (a Fenla tide every 15 s, or a fish of
/// that kind always swimming and killed by its first hit: 19, 21, 25, 26 set off screen bombs), <c>--seed N</c> (the game servers' seed; without it one is taken from
/// the clock) and <c>--jackpot-full-every N</c> (every Nth spin of the slot game's jackpot twin shows a full
/// screen); and what the TCP servers grant each peer: <c>--peer-unsent KIB</c>, <c>--peer-rate N</c> (requests a
/// second of one connection) and <c>--peer-connections N</c> (of one address), 0 for no limit.
/// </summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Server [--port NAME=N ...] [--data DIR] [--user NAME --password P] [--packs DIR] [--installer FILE] [--app-version V] [--seed N]\n" +
        "              [--driver-user NAME --driver-password P] [--orbak-phases B,L,D,S] [--orbak-special 0-13] [--orbak-fault light]\n" +
        "              [--orbak-idle-rounds N] [--bjl-phases B,D,S] [--bjl-fault payout] [--bjl-deal random|blocks] [--fenla-tides FILE]\n" +
        "              [--fenla-show tide|KIND] [--jackpot-full-every N] [--peer-unsent KIB] [--peer-rate N] [--peer-connections N]\n" +
        "port names: api, web, chatweb, push, bjl, lh, dx, brnn, chat, selvat, selvathandsel, fenla, pasik, dorvo, orbak, poker\n" +
        "phases: seconds of each round phase, e.g. --orbak-phases 30,3,23,10 (betting, locked, drawing, showing), --bjl-phases 25,10,25 (betting, drawing, settling)";

    private static readonly string[] Flags =
    [
        "--port", "--data", "--user", "--password", "--packs", "--installer", "--app-version", "--driver-user", "--driver-password",
        "--orbak-phases", "--orbak-special", "--orbak-fault", "--orbak-idle-rounds", "--bjl-phases", "--bjl-fault", "--bjl-deal", "--fenla-tides",
        "--fenla-show", "--seed", "--jackpot-full-every", "--peer-unsent", "--peer-rate", "--peer-connections",
    ];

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
            if (!Flags.Contains(flag))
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
                case "--data":
                    if (value.Length == 0)
                    {
                        return (null, $"--data needs a folder\n{Usage}");
                    }
                    options.DataFolder = Path.GetFullPath(value);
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
                case "--driver-user":
                    options.DriverUserName = value;
                    break;
                case "--driver-password":
                    options.DriverPassword = value;
                    break;
                case "--orbak-phases":
                    if (Phases(value, 4) is not { } orbak)
                    {
                        return (null, $"--orbak-phases {value}: give four lengths in seconds above 0, such as 30,3,23,10");
                    }
                    (options.Orbak.Betting, options.Orbak.Locked, options.Orbak.Drawing, options.Orbak.Showing) = (orbak[0], orbak[1], orbak[2], orbak[3]);
                    break;
                case "--bjl-phases":
                    if (Phases(value, 3) is not { } bjl)
                    {
                        return (null, $"--bjl-phases {value}: give three lengths in seconds above 0, such as 25,10,25");
                    }
                    (options.Baccara.Betting, options.Baccara.Drawing, options.Baccara.Settling) = (bjl[0], bjl[1], bjl[2]);
                    break;
                case "--orbak-special":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var code) || code > OrbakRules.LastSpecial)
                    {
                        return (null, $"--orbak-special {value}: the special-prize code must be a number from 0 to {OrbakRules.LastSpecial}");
                    }
                    options.Orbak.ForcedSpecial = code;
                    break;
                case "--orbak-idle-rounds":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var idle) || idle < 1)
                    {
                        return (null, $"--orbak-idle-rounds {value}: give the number of rounds, 1 or more");
                    }
                    options.Orbak.IdleRounds = idle;
                    break;
                case "--orbak-fault":
                    if (value != "light")
                    {
                        return (null, $"--orbak-fault {value}: the only fault is 'light'");
                    }
                    options.Orbak.Fault = OrbakFault.NoLight;
                    break;
                case "--fenla-tides":
                    if (!File.Exists(value))
                    {
                        return (null, $"--fenla-tides {value}: there is no such file");
                    }
                    options.FenlaTideFile = value;
                    break;
                case "--fenla-show":
                    if (value == "tide")
                    {
                        options.FenlaTideShown = true;
                    }
                    else if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var kind) && kind <= 26)
                    {
                        options.FenlaShowKind = kind;
                    }
                    else
                    {
                        return (null, $"--fenla-show {value}: give 'tide' or a fish kind from 0 to 26");
                    }
                    break;
                case "--jackpot-full-every":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var every) || every < 1)
                    {
                        return (null, $"--jackpot-full-every {value}: give a number of spins from 1 up");
                    }
                    options.Jackpot.FullEvery = every;
                    break;
                case "--bjl-deal":
                    if (value is not ("random" or "blocks"))
                    {
                        return (null, $"--bjl-deal {value}: give 'random' or 'blocks'");
                    }
                    options.Baccara.Deal = value == "blocks" ? BaccaraDeal.Blocks : BaccaraDeal.Random;
                    break;
                case "--peer-unsent" or "--peer-rate" or "--peer-connections":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var limit))
                    {
                        return (null, $"{flag} {value}: give a whole number from 0 (0: no limit)");
                    }
                    options.PeerLimits = flag switch
                    {
                        "--peer-unsent" => options.PeerLimits with { MaxUnsentBytes = limit * 1024L },
                        "--peer-rate" => options.PeerLimits with { RequestsPerSecond = limit },
                        _ => options.PeerLimits with { ConnectionsPerAddress = limit },
                    };
                    break;
                case "--bjl-fault":
                    if (value != "payout")
                    {
                        return (null, $"--bjl-fault {value}: the only fault is 'payout'");
                    }
                    options.Baccara.Fault = BaccaraFault.ShortTie;
                    break;
                default:
                    options.InstallerFile = value;
                    break;
            }
        }
        return (options, null);
    }

    /// <summary>Lengths in seconds separated by commas, exactly <paramref name="count"/>, each above 0 and at most a day.</summary>
    private static TimeSpan[]? Phases(string value, int count)
    {
        var parts = value.Split(',');
        if (parts.Length != count)
        {
            return null;
        }
        var phases = new TimeSpan[count];
        for (var i = 0; i < count; i++)
        {
            if (!double.TryParse(parts[i].Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
                || seconds <= 0 || seconds > TimeSpan.FromDays(1).TotalSeconds)
            {
                return null;
            }
            phases[i] = TimeSpan.FromSeconds(seconds);
        }
        return phases;
    }
}
