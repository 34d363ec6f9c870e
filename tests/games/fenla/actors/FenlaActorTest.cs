using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.Audio;
using Engine.UI;
using SkiaSharp;

namespace Tests.Games.Fenla.Actors;

/// <summary>
/// Base of the table-actor tests: a game pack holding every picture, sound and template the catalogue
/// names (placeholder pictures of one size), the catalogue on "Canvas" filled from it, the scene's pool
/// registry, the motion tool, the sound player and the 1366 by 768 table field.
/// </summary>
public abstract class FenlaActorTest : FenlaTest
{
    protected const string Root = "assets/uiassets/game_fenla/";

    /// <summary>The swim and death frame counts of the fish kinds with frames.</summary>
    public static readonly (int Kind, int Swim, int Death)[] FishCounts =
    {
        (0, 4, 2), (1, 5, 3), (2, 7, 3), (3, 7, 3), (4, 5, 3), (5, 18, 3), (6, 5, 4), (7, 6, 4), (8, 7, 7), (9, 9, 4),
        (10, 6, 4), (11, 7, 4), (12, 4, 3), (13, 12, 6), (14, 10, 6), (15, 10, 4), (16, 8, 9), (17, 8, 11), (18, 8, 9),
        (19, 8, 17), (20, 7, 10), (21, 5, 29), (25, 32, 8), (26, 41, 31),
    };

    public static readonly string[] Clips =
    {
        "Music_BG1", "Music_BG2", "Music_BG3", "Music_BG4", "Music_BG5", "Music_BG6", "bet", "boom", "coin1", "f0", "f1",
        "f2", "f3", "f4", "f5", "f6", "f7", "f8", "f9", "f10", "f11", "f12", "f13", "f14", "f15", "f16", "f17", "f18",
        "f20", "net1", "pao1", "prize", "switch", "wave", "Music_BigPrizeScore",
    };

    private static readonly byte[] Wav = AudioClip.Create("x", new float[1000], 1, 100).Bytes; // ten seconds: sounds stay listed

    protected readonly Fenla_NewLoad Catalogue;
    protected readonly InitPool Pools;
    protected readonly RectTransform Field;
    protected readonly SceneObject Sounds;

    protected FenlaActorTest()
    {
        MyResources.AllDispose();
        Fenla_Load.instance = null;
        Fenla_Bullet.CODE = 0;
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(FullPack.Value, "game");
        // every kind has a body: a square of 40 + 4 × kind units a side around the fish's centre
        Fenla_GameLayout.FishPolygons.Clear();
        for (var kind = 0; kind <= 26; kind++)
        {
            var h = 20 + 2 * kind;
            Fenla_GameLayout.FishPolygons[kind] = new Game_Pasik.GameManager.Gdx.Polygon([-h, -h, h, -h, h, h, -h, h]);
        }

        var canvas = RectTransform.Create("Canvas");
        canvas.SizeDelta = new Vector2(1366, 768);
        Catalogue = canvas.Object.AddComponent<Fenla_NewLoad>();
        Fill();

        Field = RectTransform.Create("Table", canvas);
        Field.SizeDelta = new Vector2(1366, 768);
        Pools = new SceneObject("Pools").AddComponent<InitPool>();
        new SceneObject("Motion").AddComponent<MoveTools>();
        Sounds = new SceneObject(AudioManager.ObjectName);
        Sounds.AddComponent<AudioManager>();
    }

    public override void Dispose()
    {
        MyResources.AllDispose();
        Fenla_Load.instance = null;
        Fenla_Bullet.CODE = 0;
        Fenla_GameLayout.FishPolygons.Clear();
        base.Dispose();
    }

    /// <summary>Runs the catalogue's loading to its end.</summary>
    protected void Fill()
    {
        var routine = Catalogue.StartRoutine(Catalogue.InitSprite());
        for (var i = 0; i < 11 && routine.IsRunning; i++) World.Step(Frame);
        Assert.False(routine.IsRunning);
    }

    /// <summary>Every sprite name of the catalogue, in its loading order.</summary>
    public static IEnumerable<string> SpriteNames()
    {
        for (var n = 1; n <= 3; n++) yield return "GameBG_" + n;
        for (var n = 0; n <= 4; n++) yield return "Battery_" + n;
        foreach (var (kind, swim, death) in FishCounts)
        {
            for (var i = 0; i < swim; i++) yield return $"Fish_{kind}_0_{i}";
            for (var i = 0; i < death; i++) yield return $"Fish_{kind}_1_{i}";
        }
        for (var n = 0; n <= 4; n++) yield return "BatteryFlower_" + n;
        for (var look = 1; look <= 5; look++)
        for (var seat = 0; seat < 4; seat++)
        for (var i = 0; i < 2; i++)
            yield return $"Bullet_{look}_{seat}_{i}";
        for (var look = 1; look <= 5; look++)
        for (var i = 0; i < 4; i++)
            yield return $"Net_{look}_{i}";
        for (var n = 0; n < 32; n++) yield return "Water_" + n;
        for (var n = 0; n < 27; n++) yield return "LockFish_" + n;
        for (var n = 1; n <= 7; n++) yield return "Coins_" + n;
        for (var n = 0; n < 2; n++) yield return "Circle_" + n;
    }

    /// <summary>A game pack with every asset of the catalogue except those <paramref name="omit"/> names, pictures <paramref name="size"/> pixels square.</summary>
    protected static Pack GamePack(Func<string, bool>? omit = null, int size = 4) =>
        Pack.LoadFromMemory(PackBytes(omit, size), "game");

    private static byte[] PackBytes(Func<string, bool>? omit, int size)
    {
        var png = Png(size);
        var writer = new PackWriter()
            .AddTemplate(Root + "1/ui/button.tpl", Template.Build("Button", root => root.Child("Bar")))
            .AddTemplate(Root + "1/ui/gamelayout.tpl", Template.Build("GameLayout", root => root.Child("FishSwpan")));
        foreach (var name in SpriteNames())
        {
            if (omit?.Invoke(name) != true) writer.AddTexture(Root + "1/sprites/" + name.ToLowerInvariant() + ".png", png);
        }
        foreach (var name in Clips)
        {
            if (omit?.Invoke(name) != true) writer.AddAudio(Root + "1/sounds/" + name.ToLowerInvariant() + ".wav", Wav);
        }
        return writer.ToArray();
    }

    private static readonly Lazy<byte[]> FullPack = new(() => PackBytes(null, 4));

    private static byte[] Png(int size)
    {
        using var bitmap = new SKBitmap(size, size);
        bitmap.Erase(new SKColor(40, 120, 200));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }

    /// <summary>An inactive template of an actor: a rect anchored at the field's bottom-left corner with an image.</summary>
    protected static SceneObject ActorTemplate<T>(string name) where T : Component, new()
    {
        var rect = RectTransform.Create(name);
        rect.Object.SetActive(false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Object.AddComponent<Image>();
        rect.Object.AddComponent<T>();
        return rect.Object;
    }

    /// <summary>Sets up a pool of the table's kind for the template and takes one instance, shown, under the field.</summary>
    protected T Spawn<T>(string pool, SceneObject template) where T : Component
    {
        Pools.Init(pool, template, 1, true, true, 50, false, 1, 5, 5);
        var made = Pools.GetPrefab(pool, template.Transform)!;
        made.SetParent(Field.Object, false);
        return made.GetComponent<T>()!;
    }

    /// <summary>The names of the clips the sound player is playing.</summary>
    protected List<string> Played() =>
        Sounds.Children.Where(c => !c.IsDestroyed).Select(c => c.Name).Where(n => n.StartsWith("Sound:", StringComparison.Ordinal))
            .Select(n => n["Sound:".Length..]).ToList();

    protected bool InPool(string pool, SceneObject obj) => Pools.poolDic[pool].refabPool.Despawned.Contains(obj);
}
