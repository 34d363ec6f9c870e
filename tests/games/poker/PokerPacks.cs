using Engine;
using Engine.Audio;
using SkiaSharp;

namespace Tests.Games.Poker;

/// <summary>Small poker packs built in memory: pictures, sounds, fonts and the scene template under the game's paths.</summary>
internal static class PokerPacks
{
    public const string Main = "assets/uiassets/game_poker/";

    public static readonly byte[] Png = MakePng();

    public static byte[] Wav(string name) => AudioClip.Create(name, new float[64], 1, 8000).Bytes;

    private static byte[] MakePng()
    {
        using var bitmap = new SKBitmap(2, 2);
        bitmap.Erase(new SKColor(10, 200, 40));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The selection pack: the background, the four level pictures, a sound and a text that is skipped.</summary>
    public static byte[] Select()
    {
        var w = new PackWriter()
            .AddTexture(Main + "0/image/select_bg.png", Png)
            .AddAudio(Main + "0/sound/select_music.wav", Wav("select_music"))
            .AddText(Main + "0/readme.txt", "not an asset the store keeps");
        for (var i = 0; i < 4; i++) w.AddTexture(Main + "0/image/level_" + i + ".png", Png);
        return w.ToArray();
    }

    /// <summary>A game pack of the given paths (pictures, sounds, fonts and other files by their extension).</summary>
    public static byte[] Game(IEnumerable<string> paths)
    {
        var w = new PackWriter();
        foreach (var path in paths)
        {
            if (path.EndsWith(".png", StringComparison.Ordinal)) w.AddTexture(path, Png);
            else if (path.EndsWith(".wav", StringComparison.Ordinal)) w.AddAudio(path, Wav(Path.GetFileNameWithoutExtension(path)));
            else if (path.EndsWith(".fontsettings", StringComparison.Ordinal)) w.AddBytes(path, "PokerFace"u8.ToArray());
            else w.AddText(path, "x");
        }
        return w.ToArray();
    }

    /// <summary>The scene pack: the scene root template with one child.</summary>
    public static byte[] Scene() => new PackWriter()
        .AddTemplate(Main + "2/scene" + Template.FileExtension, Template.Build("Scene", root => root.Child("PokerTable")))
        .ToArray();
}
