using Content.Fenla;
using Content.Orbak;
using Content.Packs;
using Content.Pasik;
using Content.Poker;
using Content.Selvat;

namespace Content;

/// <summary>
/// The pack builder: <c>--out DIR</c> writes every game's pack parts as "&lt;game id&gt;_&lt;part&gt;.p" into
/// DIR, the folder the local web site serves packs from. The same sources give the same bytes.
/// <c>--login-video FILE</c> writes the login screen's background video (a built-in resource);
/// <c>--tide-routes FILE</c> writes the Fenla tables' tide route file (another); <c>--lobby-cards DIR</c> the
/// pictures of the lobby's game cards (the resources' "newHallIcon/Games").
/// </summary>
public static class Program
{
    public const string Usage = "usage: Content --out DIR | --login-video FILE | --tide-routes FILE | --lobby-cards DIR";

    public static int Main(string[] args)
    {
        if (args is [TavroVideoFlag, var tavro]) return WriteTavroVideo(tavro);
        if (args is [LobbyCardsFlag, var cards]) return WriteLobbyCards(cards);
        string? output = null;
        string? loginVideo = null;
        string? tideRoutes = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else if (args[i] == "--login-video" && i + 1 < args.Length) loginVideo = args[++i];
            else if (args[i] == "--tide-routes" && i + 1 < args.Length) tideRoutes = args[++i];
            else
            {
                Console.Error.WriteLine(args[i] is "--help" or "-h" ? Usage : $"unknown argument '{args[i]}'\n{Usage}");
                return 2;
            }
        }
        if (!string.IsNullOrWhiteSpace(loginVideo))
        {
            Video.HallVideos.WriteLoginVideo(loginVideo);
            Console.WriteLine($"{loginVideo} ({new FileInfo(loginVideo).Length} bytes)");
        }
        if (!string.IsNullOrWhiteSpace(tideRoutes))
        {
            Fenla.FenlaTides.WriteRoutes(tideRoutes);
            Console.WriteLine($"{tideRoutes} ({new FileInfo(tideRoutes).Length} bytes)");
        }
        if (string.IsNullOrWhiteSpace(output))
        {
            if (!string.IsNullOrWhiteSpace(loginVideo) || !string.IsNullOrWhiteSpace(tideRoutes)) return 0;
            Console.Error.WriteLine(Usage);
            return 2;
        }
        foreach (var (file, bytes) in WriteAll(output)) Console.WriteLine($"{file} ({bytes} bytes)");
        return 0;
    }

    /// <summary><c>Content --lobby-cards DIR</c> writes the lobby's card pictures into DIR.</summary>
    public const string LobbyCardsFlag = "--lobby-cards";

    private static int WriteLobbyCards(string folder)
    {
        foreach (var file in Hall.LobbyCards.Write(folder)) Console.WriteLine($"{file} ({new FileInfo(file).Length} bytes)");
        return 0;
    }

    /// <summary><c>Content --tavro-video FILE</c> writes Fenla's kill video (a built-in resource, "Fenla/tavro_kill.mp4").</summary>
    public const string TavroVideoFlag = "--tavro-video";

    private static int WriteTavroVideo(string file)
    {
        TavroVideo.Write(file);
        Console.WriteLine($"{file} ({new FileInfo(file).Length} bytes)");
        return 0;
    }

    /// <summary>Every game's packs.</summary>
    public static IEnumerable<PackContents> AllPacks() =>
        [.. SelvatPacks.Build(SlotGame.Selvat), .. SelvatPacks.Build(SlotGame.SelvatHandsel), .. OrbakPacks.Build(), .. FenlaPacks.Build(), .. Dorvo.DorvoPacks.Build(), .. PasikPacks.Build()];

    /// <summary>Builds and writes every pack into <paramref name="folder"/>; the written files and their sizes.</summary>
    public static IReadOnlyList<(string File, long Bytes)> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<(string, long)>();
        void Write(string fileName, byte[] bytes)
        {
            var path = Path.Combine(folder, fileName);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            written.Add((path, bytes.LongLength));
        }
        foreach (var pack in AllPacks()) Write(pack.FileName, pack.ToBytes());
        Write(PokerPacks.FileName(0), PokerPacks.Select());
        Write(PokerPacks.FileName(1), PokerPacks.GamePart());
        Write(PokerPacks.FileName(2), PokerPacks.ScenePart());
        return written;
    }
}
