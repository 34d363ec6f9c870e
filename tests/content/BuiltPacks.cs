/*
 * Builds the packs of several games on first use and shares them between tests. Each Lazy runs its
 * builder once and keeps every part's contents beside its serialized bytes. The list properties
 * return that cached list, while the part methods load a pack from the cached bytes of one entry.
 * Tests share the lists, so none may change the contents or the byte arrays.
 */
using Content.Packs;
using Engine;

namespace Tests.Content;

/// <summary>The slot game's packs, built once for the tests that read them.</summary>
internal static class BuiltPacks
{
    /// <summary>
    /// Lazy's default mode lets one thread build while others wait, and a build that throws
    /// rethrows the same exception on each later access.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(PackContents Contents, byte[] Bytes)>> Selvat = new(() =>
        global::Content.Selvat.SelvatPacks.Build().Select(p => (p, p.ToBytes())).ToList());

    private static readonly Lazy<IReadOnlyList<(PackContents Contents, byte[] Bytes)>> Twin = new(() =>
        global::Content.Selvat.SelvatPacks.Build(global::Content.Selvat.SlotGame.SelvatHandsel).Select(p => (p, p.ToBytes())).ToList());

    public static IReadOnlyList<(PackContents Contents, byte[] Bytes)> SelvatParts => Selvat.Value;

    /// <summary>The parts of the jackpot twin (game 12).</summary>
    public static IReadOnlyList<(PackContents Contents, byte[] Bytes)> TwinParts => Twin.Value;

    /// <summary>
    /// The part number is both the list index and the file name's suffix, so part 1 loads as
    /// "12_1.p".
    /// </summary>
    public static Pack TwinPart(int part) => Pack.LoadFromMemory(TwinParts[part].Bytes, $"12_{part}.p");

    public const string TwinMain = "assets/uiassets/game_selvathandsel/";

    public static Pack SelvatPart(int part) => Pack.LoadFromMemory(SelvatParts[part].Bytes, $"0_{part}.p");

    public const string Main = "assets/uiassets/game_selvat/";

    private static readonly Lazy<IReadOnlyList<(PackContents Contents, byte[] Bytes)>> Fenla = new(() =>
        global::Content.Fenla.FenlaPacks.Build().Select(p => (p, p.ToBytes())).ToList());

    /// <summary>The parts of the fish game Fenla (game 10).</summary>
    public static IReadOnlyList<(PackContents Contents, byte[] Bytes)> FenlaParts => Fenla.Value;

    public static Pack FenlaPart(int part) => Pack.LoadFromMemory(FenlaParts[part].Bytes, $"10_{part}.p");

    public const string FenlaMain = "assets/uiassets/game_fenla/";

    private static readonly Lazy<IReadOnlyList<(PackContents Contents, byte[] Bytes)>> Dorvo = new(() =>
        global::Content.Dorvo.DorvoPacks.Build().Select(p => (p, p.ToBytes())).ToList());

    /// <summary>The parts of the fish game Dorvo (game 7).</summary>
    public static IReadOnlyList<(PackContents Contents, byte[] Bytes)> DorvoParts => Dorvo.Value;

    public static Pack DorvoPart(int part) => Pack.LoadFromMemory(DorvoParts[part].Bytes, $"7_{part}.p");

    /// <summary>
    /// Ends in a slash so tests can append paths such as "1/fishbody.xml" directly.
    /// </summary>
    public const string DorvoMain = "assets/uiassets/game_dorvo/";
}
