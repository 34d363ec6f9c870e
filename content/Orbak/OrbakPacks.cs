using System.Globalization;
using Content.Packs;
using Content.Sound;
using Engine;
using Engine.Audio;
using Engine.UI;
using SkiaSharp;

namespace Content.Orbak;

/// <summary>
/// The two pack parts of the animal-wheel game (game id 11): part 0 the content (every picture and sound
/// of the cabinet) and part 1 the scene (the scene template, whose fields refer to the content part's
/// assets by their paths). Placeholder art and sounds, the same bytes on every build.
/// </summary>
public static class OrbakPacks
{
    public const int GameId = 11;
    public const int ContentPart = 0;
    public const int ScenePart = 1;

    /// <summary>The game's folder in its content part.</summary>
    public const string MainPath = "Assets/UIAssets/Game_Orbak/";

    /// <summary>Where the scene template sits in the scene part.</summary>
    public const string SceneTemplatePath = "assets/scene/scene_orbak/scene_orbak" + Template.FileExtension;

    /// <summary>Clips of the sound manager's list: the twelve grid calls, then the clicks, music and tick up to 20.</summary>
    public const int ClipCount = 21, AnnouncerCount = 40, SpecialMusicCount = 15;

    public static IReadOnlyList<PackContents> Build()
    {
        var content = new PackAssets(new PackContents(GameId, ContentPart), MainPath);
        var art = MakeArt(content);
        var scene = new PackContents(GameId, ScenePart);
        scene.AddTemplate(SceneTemplatePath, OrbakSceneTemplate.Build(art));
        return [content.Pack, scene];
    }

    private static OrbakSceneTemplate.Art MakeArt(PackAssets a)
    {
        var gold = new SKColor(0xF6, 0xD2, 0x5A);
        Sprite[] grids = [.. Enumerable.Range(0, 12).Select(g => OrbakArt.GridIcon(a, g))];
        Sprite[] animals = [.. Enumerable.Range(0, 4).Select(x => OrbakArt.AnimalBadge(a, x))];
        Sprite[] colours = [.. Enumerable.Range(0, 3).Select(x => OrbakArt.ColourBadge(a, x))];
        return new OrbakSceneTemplate.Art
        {
            Materials = new OrbakCabinet.Materials(a),
            Shows = OrbakShowPanels.MakeArt(a, grids, animals, colours),
            GoldDigits = OrbakArt.DigitSheet(a, "gold", gold),
            WhiteDigits = OrbakArt.DigitSheet(a, "white", SKColors.White),
            TimeDigits = OrbakArt.DigitSheet(a, "time", new SKColor(0x7C, 0xF0, 0xFF)),
            BoardL = OrbakArt.Board(a, "board_l", new SKColor(0x4C, 0x9A, 0xE8)),
            BoardR = OrbakArt.Board(a, "board_r", gold),
            Odds = OrbakArt.OddsCell(a),
            NumberBox = OrbakArt.NumberBox(a),
            Jackpot = OrbakArt.Box(a, "jackpot", 170, 48, new SKColor(0x40, 0x10, 0x50, 0xE0), gold),
            TimeBox = OrbakArt.Box(a, "time", 100, 48, new SKColor(0x06, 0x20, 0x30, 0xE0), new SKColor(0x7C, 0xF0, 0xFF)),
            Fault = OrbakArt.Box(a, "fault", 150, 40, new SKColor(0x80, 0x10, 0x10, 0xE0), SKColors.White),
            Logo = a.Picture("0/hud/logo.png", 180, 60, c =>
            {
                Art.Painter.Panel(c, new SKRect(0, 0, 180, 60), new SKColor(0x3C, 0x14, 0x50, 0xE0), gold, 14, 3);
                for (var i = 0; i < 3; i++)
                {
                    using var p = Art.Painter.Fill(OrbakArt.GridColours[i]);
                    c.DrawCircle(45 + i * 45, 30, 16, p);
                }
            }),
            Cells = [.. Enumerable.Range(0, 3).Select(c => OrbakArt.Cell(a, c))],
            Animals = [.. Enumerable.Range(0, 4).Select(x => OrbakArt.AnimalHead(a, x))],
            Grids = grids,
            Specials = [.. Enumerable.Range(0, 14).Select(code => OrbakArt.SpecialIcon(a, code))],
            AnimalBadges = animals,
            ColourBadges = colours,
            // train-length icon n stands for a train of n + 2 lights; multiplier icon n for n + 1 times
            TrainBadges = [.. Enumerable.Range(0, 10).Select(n => OrbakArt.NumberBadge(a, "train", Text(n + 2)))],
            MultiplierBadges = [.. Enumerable.Range(0, 9).Select(n => OrbakArt.NumberBadge(a, "times", "x" + Text(n + 1)))],
            Clips = [.. Enumerable.Range(0, ClipCount).Select(i => (AudioClip?)a.Clip(ClipName(i), ClipSound(i)))],
            Announcer = [.. Enumerable.Range(0, AnnouncerCount).Select(i => (AudioClip?)a.Clip($"0/sound/announce_{Two(i)}.wav", Tones.Chirp(400 + 15 * i, 700 + 15 * i, 0.25f, 0.35f)))],
            SpecialMusic = [.. Enumerable.Range(0, SpecialMusicCount).Select(i => (AudioClip?)a.Clip($"0/sound/special_{Two(i)}.wav", Tones.Tune(330 + 10 * i, [0, 4, 7, 12], 0.15f)))],
        };
    }

    private static string ClipName(int i) => i switch
    {
        < 12 => $"0/sound/grid_{Two(i)}.wav",
        15 => "0/sound/switch.wav",
        16 => "0/sound/bgm.wav",
        17 => "0/sound/bet.wav",
        18 => "0/sound/tick.wav",
        19 => "0/sound/spin.wav",
        20 => "0/sound/win.wav",
        _ => $"0/sound/spare_{Two(i)}.wav",
    };

    private static byte[] ClipSound(int i) => i switch
    {
        < 12 => Tones.Arpeggio(262 * MathF.Pow(2, i / 12f), [0, 7], 0.12f),
        15 => Tones.Beep(880, 0.06f, 0.4f),
        16 => Tones.Tune(196, [0, 4, 7, 4, 9, 7, 4, 2], 0.25f, 0.2f),
        17 => Tones.Beep(1200, 0.05f, 0.4f),
        18 => Tones.Beep(660, 0.08f, 0.5f),
        19 => Tones.Tune(392, [0, 2, 4, 7, 9, 12], 0.1f, 0.25f),
        20 => Tones.Arpeggio(523, [0, 4, 7, 12, 16], 0.14f),
        _ => Tones.Beep(440, 0.05f, 0.2f),
    };

    private static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
