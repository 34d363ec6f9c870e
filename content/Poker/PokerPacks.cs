using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;
using SkiaSharp;

namespace Content.Poker;

/// <summary>
/// The three packs of the video poker machine (game id 1), as the web site serves them:
/// part 0 the selection pack (the level screen's pictures), part 1 the game pack (card faces, suit
/// marks, sounds and the number font) and part 2 the scene pack (the scene root template "Scene" with
/// the machine screen, the double-up panel, the sound player and the round client, and the clips
/// the sound player holds). Placeholder art, the same bytes on every build.
/// </summary>
public static class PokerPacks
{
    public const int GameId = 1;

    /// <summary>The lower-cased asset path prefix of the game's packs.</summary>
    public const string Main = "assets/uiassets/game_poker/";

    public const string SceneTemplatePath = Main + "2/scene" + Template.FileExtension;

    /// <summary>The clips the machine plays by name, with the prize clips of the hand ranks.</summary>
    public static readonly IReadOnlyList<string> Clips =
    [
        "其他按钮音效", "切换押注按钮点击音效", "锁定", "翻牌", "收分", "猜大小胜利", "猜大小失败",
        "5.K", "R.S", "S.F", "4.K", "F.H", "F.L", "S.T", "3.K", "2.P", "1.P",
    ];

    public const string MusicClip = "bgm";
    public const string RollClip = "roll";
    public const string NumberFont = "poker_digits";

    /// <summary>Writes the three parts into <paramref name="outDir"/> as "1_0.p", "1_1.p" and "1_2.p".</summary>
    public static void Write(string outDir)
    {
        Directory.CreateDirectory(outDir);
        File.WriteAllBytes(Path.Combine(outDir, FileName(0)), Select());
        File.WriteAllBytes(Path.Combine(outDir, FileName(1)), GamePart());
        File.WriteAllBytes(Path.Combine(outDir, FileName(2)), ScenePart());
    }

    public static string FileName(int part) => string.Create(CultureInfo.InvariantCulture, $"{GameId}_{part}.p");

    /// <summary>The selection pack: background, the four level pictures and the button click.</summary>
    public static byte[] Select()
    {
        var w = new PackWriter();
        w.AddTexture(Main + "0/image/select_bg.png",
            PokerArt.Panel(960, 540, new SKColor(20, 70, 40), new SKColor(5, 25, 15), "", 0));
        // the room screen writes each room's name on its picture in the app's own font
        SKColor[] tops = [new(40, 140, 70), new(40, 80, 170), new(120, 60, 170), new(170, 120, 40)];
        for (var i = 0; i < 4; i++)
            w.AddTexture(Main + "0/image/level_" + i + ".png", PokerArt.Panel(360, 480, tops[i], new SKColor(15, 15, 25), "", 0));
        w.AddAudio(Main + "0/sound/其他按钮音效.wav", PokerArt.Tone(0, 0.12f));
        return w.ToArray();
    }

    /// <summary>The game pack: card pictures 01 to 56, suit marks 00 to 51, every clip and the number font.</summary>
    public static byte[] GamePart()
    {
        var w = new PackWriter();
        for (var id = 1; id <= 56; id++) w.AddTexture(Main + "1/image/poker/" + Two(id) + ".png", PokerArt.Card(id));
        for (var n = 0; n < 52; n++) w.AddTexture(Main + "1/image/花色/" + Two(n) + ".png", PokerArt.SuitMark(n));
        foreach (var (name, i) in Clips.Select((n, i) => (n, i))) w.AddAudio(Main + "1/sound/" + name + ".wav", ClipBytes(name, i));
        w.AddAudio(Main + "1/sound/" + MusicClip + ".wav", PokerArt.Tone(3, 1.5f));
        w.AddAudio(Main + "1/sound/" + RollClip + ".wav", PokerArt.Tone(9, 0.5f));
        w.AddBytes(Main + "1/font/" + NumberFont + ".fontsettings", "Default"u8.ToArray());
        return w.ToArray();
    }

    /// <summary>The scene pack: the clips the sound player holds and the scene root template.</summary>
    public static byte[] ScenePart()
    {
        var w = new PackWriter();
        var clips = new List<AudioClip>();
        foreach (var (name, i) in Clips.Select((n, i) => (n, i)))
        {
            clips.Add(SceneClip(w, name, ClipBytes(name, i)));
        }
        var music = SceneClip(w, MusicClip, PokerArt.Tone(3, 1.5f));
        var roll = SceneClip(w, RollClip, PokerArt.Tone(9, 0.5f));
        var idle = SceneSprite(w, Main + "2/image/poker/56.png", PokerArt.Card(56));
        var back = SceneSprite(w, Main + "2/image/poker/55.png", PokerArt.Card(55));
        w.AddTemplate(SceneTemplatePath, PokerSceneTemplate.Build(clips, music, roll, idle, back));
        return w.ToArray();
    }

    private static byte[] ClipBytes(string name, int index) => PokerArt.Tone(index, name.Contains('.') ? 0.6f : 0.15f);

    /// <summary>A clip stored in the scene pack, remembered under its pack path so template fields refer to it.</summary>
    private static AudioClip SceneClip(PackWriter w, string name, byte[] bytes)
    {
        var path = Main + "2/sound/" + name + ".wav";
        w.AddAudio(path, bytes);
        var clip = AudioClip.FromBytes(bytes, name);
        AssetPaths.Remember(clip, path);
        return clip;
    }

    /// <summary>A picture stored in the scene pack, loaded back from it so that template fields refer to it by its path.</summary>
    private static Sprite SceneSprite(PackWriter w, string path, byte[] png)
    {
        w.AddTexture(path, png);
        var alone = Pack.LoadFromMemory(new PackWriter().AddTexture(path, png).ToArray(), "scene picture");
        return alone.LoadAsset<Sprite>(path) ?? throw new InvalidOperationException("the picture " + path + " does not load");
    }

    private static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);
}
