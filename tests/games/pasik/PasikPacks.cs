/*
 * Builds in-memory packs for the Pasik tests and puts the shared store back to its starting state.
 * CatalogueSprites and Clips list the names the table's catalogue asks for, and GamePack turns
 * them into a pack that reuses one picture and one clip throughout. TemplatePack covers tests that
 * need only a few templates. The store is static, so tests call ResetStore before or after their
 * work to keep slots and counters from leaking into the next test.
 */
using Assets.Code.Default;
using Assets.Code.Pasik;
using Engine;
using Engine.Audio;
using SkiaSharp;

namespace Tests.Games.Pasik;

/// <summary>Small Pasik packs built for the tests: templates, one tiny picture under many sprite names, a short clip.</summary>
internal static class PasikPacks
{
    public const string Root = "assets/uiassets/game_pasik/";

    public static readonly byte[] Png = MakePng();

    /// <summary>
    /// 80 silent samples on one channel at 8000 Hz, so the clip lasts 10 ms.
    /// </summary>
    public static readonly byte[] Wav = AudioClip.Create("x", new float[80], 1, 8000).Bytes;

    private static byte[] MakePng()
    {
        using var bitmap = new SKBitmap(4, 4);
        bitmap.Erase(new SKColor(20, 120, 200));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }

    /// <summary>The Pasik store and the hall's asset group as a fresh process has them.</summary>
    public static void ResetStore()
    {
        MyResources.AllDispose();
        MyResources.currentIndex = 0;
        MyResources.allAsset = null;
        MyResources.PrefabsList.Clear();
        ResourcesManager.RemoveAssets(Mervo_Resources.ASSETS_NAME);
        // Cleared so that a test which sees IsInit set after InitSelect knows its own call did it.
        Mervo_Resources.IsInit = false;
    }

    public static Template Tpl(string name) => Template.Build(name, root => root.Child("Body"));

    /// <summary>Every sprite and clip name the table's catalogue loads, with the count of frames per fish set.</summary>
    public static IEnumerable<string> CatalogueSprites()
    {
        // The loops yield 399 names, 317 of them fish frames; with the 15 clips and three
        // templates GamePack reaches the 417 loads the catalogue test counts.
        for (var i = 1; i <= 6; i++) yield return "GameBG_" + i;
        for (var i = 0; i < 5; i++) yield return "BatteryFlower_" + i;
        for (var s = 1; s <= 4; s++)
            for (var i = 0; i < 3; i++) yield return $"Battery_{s}_{i}";
        for (var kind = 0; kind <= 20; kind++)
        {
            // Frame counts of a kind's two sets; only kinds 14 and 20 have a second one. Kind 20
            // yields Fish_20_0_0 to Fish_20_0_8 and then Fish_20_1_0 to Fish_20_1_20.
            var (set0, set1) = kind switch
            {
                0 or 1 or 2 or 4 or 11 or 12 or 13 or 19 => (16, 0),
                6 => (9, 0),
                10 => (10, 0),
                14 => (16, 16),
                20 => (9, 21),
                _ => (12, 0),
            };
            for (var i = 0; i < set0; i++) yield return $"Fish_{kind}_0_{i}";
            for (var i = 0; i < set1; i++) yield return $"Fish_{kind}_1_{i}";
        }
        for (var s = 1; s <= 4; s++)
            for (var i = 0; i < 5; i++) yield return $"Bullet_{s}_{i}";
        for (var s = 1; s <= 5; s++)
            for (var i = 0; i < 4; i++) yield return $"Net_{s}_{i}";
        for (var i = 0; i < 8; i++) yield return "BigFishBubble_" + i;
        for (var i = 1; i <= 7; i++) yield return "Coins_" + i;
        for (var i = 0; i < 4; i++) yield return "Circle_" + i;
    }

    public static readonly string[] Clips =
    {
        "Music_BG1", "Music_BG2", "Music_BG3", "Music_BG4", "Music_BG5", "Music_BG6",
        "Music_Handsel", "Music_BigPrizeScore", "Music_Score", "Music_Shot", "Music_SeaWater", "Music_NezhaFire",
        "Music_Bubble", "Music_StrengthenBattery", "Vosh",
    };

    /// <summary>A game pack with everything the catalogue loads, less the names in <paramref name="leaveOut"/>.</summary>
    public static Pack GamePack(params string[] leaveOut)
    {
        var writer = new PackWriter();
        foreach (var name in new[] { "Button", "GameLayout", "Particle" })
            writer.AddTemplate(Root + "1/layout/" + name.ToLowerInvariant() + ".tpl", Tpl(name));
        // leaveOut applies to sprites only and is matched with its capitals, before the name is
        // lower-cased for the path.
        foreach (var name in CatalogueSprites().Where(n => !leaveOut.Contains(n)))
            writer.AddTexture(Root + "1/sprites/" + name.ToLowerInvariant() + ".png", Png);
        // Paths are lower-case while the tests ask for names such as "Vosh", so these packs rely
        // on short-name lookup ignoring case.
        foreach (var name in Clips) writer.AddAudio(Root + "1/sounds/" + name.ToLowerInvariant() + ".wav", Wav);
        return Pack.LoadFromMemory(writer.ToArray(), "2_1.p");
    }

    /// <summary>A pack of templates at the given paths.</summary>
    public static Pack TemplatePack(string name, params string[] paths)
    {
        var writer = new PackWriter();
        // The template takes its name from its path, so callers pass whole paths, with Root, slot
        // folder and extension.
        foreach (var path in paths) writer.AddTemplate(path, Tpl(AssetNames.NameOf(path)));
        return Pack.LoadFromMemory(writer.ToArray(), name);
    }
}
