using Content.Fenla;
using Content.Orbak;
using Content.Packs;
using Content.Poker;
using Content.Selvat;

namespace Content;

/// <summary>
/// The pack builder: <c>--out DIR</c> writes every game's pack parts as "&lt;game id&gt;_&lt;part&gt;.p" into
/// DIR, the folder the local web site serves packs from. The same sources give the same bytes.
/// <c>--login-video FILE</c> writes the login screen's background video (a built-in resource).
/// </summary>
public static class Program
{
    public const string Usage = "usage: Content --out DIR | --login-video FILE";

    public static int Main(string[] args)
    {
        string? output = null;
        string? loginVideo = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else if (args[i] == "--login-video" && i + 1 < args.Length) loginVideo = args[++i];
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
            if (string.IsNullOrWhiteSpace(output)) return 0;
        }
        if (string.IsNullOrWhiteSpace(output))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        foreach (var (file, bytes) in WriteAll(output)) Console.WriteLine($"{file} ({bytes} bytes)");
        return 0;
    }

    /// <summary>Every game's packs.</summary>
    public static IEnumerable<PackContents> AllPacks() =>
        [.. SelvatPacks.Build(SlotGame.Selvat), .. SelvatPacks.Build(SlotGame.SelvatHandsel), .. OrbakPacks.Build(), .. FenlaPacks.Build(), .. Dorvo.DorvoPacks.Build()];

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
