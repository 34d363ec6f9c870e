using Engine;

namespace Tests.Games.Orbak;

/// <summary>The animal-wheel game's two packs, built once for every test that needs them.</summary>
internal static class OrbakTestPacks
{
    private static readonly Lazy<byte[][]> Bytes = new(() =>
        global::Content.Orbak.OrbakPacks.Build().Select(p => p.ToBytes()).ToArray());

    public static byte[] PartBytes(int part) => Bytes.Value[part];

    /// <summary>A fresh pack of the part (a test may set its dependency).</summary>
    public static Pack Part(int part) => Pack.LoadFromMemory(PartBytes(part), "11_" + part + ".p");
}
