/*
 * Checks that encoded pictures and sounds come back as the right kind of asset, from a pack built
 * in memory and from files under the resource root. Each test writes its input, loads it by path
 * and compares sizes, sprite settings or clip lengths. Bad input is covered as well: unreadable
 * data gives null and a logged error, while asking for the wrong kind of asset throws. The log
 * capture and the temporary folder belong to the test instance and are released in Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using SkiaSharp;
using Tests.Engine.Audio;
using Tests.Foundation;
using static Tests.Hall.TestPictures;

namespace Tests.Engine.UI;

/// <summary>Pictures and sounds stored in packs and built-in resources load as textures, sprites and clips.</summary>
public class PictureAndSoundAssetTests : EngineTest
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public override void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
        base.Dispose();
    }

    private static readonly byte[] Wav = AudioClip.Create("x", new float[8000], 1, 8000).Bytes; // one second
    /// <summary>
    /// The length comes from the last page's position: 22050 samples at 44100 per second make 0.5
    /// seconds. The payload of that page is no real audio, so the test relies on the clip being
    /// loaded without decoding it.
    /// </summary>
    private static readonly byte[] Ogg = AudioTests.OggPage(0, AudioTests.IdentificationPacket(channels: 2, rate: 44100))
        .Concat(AudioTests.OggPage(22050, [1, 2, 3])).ToArray();

    /// <summary>Shows one sprite; a template field that refers to a pack asset by path.</summary>
    public sealed class Badge : Component
    {
        public Sprite? Icon;
        public AudioClip? Sound;
    }

    [Fact]
    public void A_pack_yields_textures_sprites_with_their_settings_and_clips_and_templates_refer_to_them()
    {
        var png = Picture(40, 30, SKEncodedImageFormat.Png);
        var jpeg = Picture(17, 9, SKEncodedImageFormat.Jpeg);
        var icon = new Sprite(Texture2D.FromEncoded(png));
        // These in-memory assets only lend their paths to the template. Instantiating it later
        // must give the pack's own objects, not these two.
        AssetPaths.Remember(icon, "Assets/UI/Coin.png");
        var hit = AudioClip.FromWav(Wav);
        AssetPaths.Remember(hit, "Assets/Sounds/Hit.wav");
        var template = Template.Build("Badge", root => root.Add<Badge>(b =>
        {
            b.Icon = icon;
            b.Sound = hit;
        }));
        // The settings text mixes semicolons, a space and a line break as separators, and they
        // must all be accepted. The rect of 20 by 30 is smaller than the 40 by 30 picture, so the
        // sprite's rect can be told from the whole picture.
        var pack = Pack.LoadFromMemory(new PackWriter()
            .AddTexture("Assets/UI/Coin.png", png, "pivot=0.5,0; border=4,3,4,3\nppu=50;rect=0,0,20,30")
            .AddTexture("Assets/UI/Photo.jpg", jpeg)
            .AddAudio("Assets/Sounds/Hit.wav", Wav)
            .AddAudio("Assets/Sounds/Music.ogg", Ogg)
            .AddTemplate("Assets/UI/Badge" + Template.FileExtension, template)
            .ToArray(), "ui.p");

        var coin = pack.LoadAsset<Texture2D>("assets/ui/coin.png")!;
        Assert.Equal(("coin", 40, 30), (coin.Name, coin.Width, coin.Height));
        // The texture hands back the encoded bytes as they were stored, not a new encoding of the
        // pixels.
        Assert.Equal(png, coin.EncodedBytes);
        // Another spelling of the path gives the same object, so lookups ignore case and a loaded
        // asset is kept.
        Assert.Same(coin, pack.LoadAsset<Texture2D>("Assets/UI/Coin.png"));
        var photo = pack.LoadAsset<Texture2D>("Assets/UI/Photo.jpg")!;
        Assert.Equal((17, 9), (photo.Width, photo.Height));

        var sprite = pack.LoadAsset<Sprite>("Assets/UI/Coin.png")!;
        Assert.Equal("coin", sprite.Name); // pack paths are kept in lower case
        Assert.Equal(new Rect(0, 0, 20, 30), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0), sprite.Pivot);
        Assert.Equal(new Vector4(4, 3, 4, 3), sprite.Border);
        Assert.Equal(50f, sprite.PixelsPerUnit);
        // Without settings the sprite takes the whole picture, a centred pivot and no border.
        var plain = pack.LoadAsset<Sprite>("Assets/UI/Photo.jpg")!;
        Assert.Equal((new Rect(0, 0, 17, 9), new Vector2(0.5f, 0.5f), Vector4.Zero), (plain.Rect, plain.Pivot, plain.Border));

        var wav = pack.LoadAsset<AudioClip>("Assets/Sounds/Hit.wav")!;
        Assert.Equal(("hit", AudioEncoding.Pcm, 1f), (wav.Name, wav.Encoding, wav.Length));
        var ogg = pack.LoadAsset<AudioClip>("Assets/Sounds/Music.ogg")!;
        Assert.Equal((AudioEncoding.OggVorbis, 2, 0.5f), (ogg.Encoding, ogg.Channels, ogg.Length));

        var badge = pack.LoadTemplate("Assets/UI/Badge" + Template.FileExtension)!.Instantiate()!.GetComponent<Badge>()!;
        // Being the same objects shows that template references and direct loads share one cache,
        // so a picture used by many templates is loaded once.
        Assert.Same(sprite, badge.Icon);
        Assert.Same(wav, badge.Sound);

        // an asset of another kind is refused
        Assert.Throws<InvalidCastException>(() => pack.LoadAsset<Texture2D>("Assets/Sounds/Hit.wav"));
        Assert.Throws<InvalidCastException>(() => pack.LoadAsset<Sprite>("Assets/UI/Badge" + Template.FileExtension));
        // The same path loads as a texture or as a sprite, since a sprite is made from the
        // picture, but not as a clip.
        Assert.Throws<InvalidCastException>(() => pack.LoadAsset<AudioClip>("Assets/UI/Coin.png"));
    }

    [Fact]
    public void Unreadable_pictures_and_sounds_load_as_nothing_with_an_error_and_bad_sprite_settings_are_left_out()
    {
        var png = Picture(8, 8, SKEncodedImageFormat.Png);
        // The first picture has no valid header and the sound ends right after its RIFF mark. The
        // odd picture is fine, but three of its settings are not: a pivot without numbers, a rect
        // of 9 by 9 on an 8 by 8 picture, and an unknown key.
        var pack = Pack.LoadFromMemory(new PackWriter()
            .AddTexture("a/broken.png", [1, 2, 3, 4])
            .AddAudio("a/broken.wav", [(byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0])
            .AddTexture("a/odd.png", png, "border=1,1,1,1;pivot=x,y;rect=0,0,9,9;shade=3")
            .ToArray(), "bad.p");

        Assert.Null(pack.LoadAsset<Texture2D>("a/broken.png"));
        Assert.Null(pack.LoadAsset<Sprite>("a/broken.png"));
        Assert.Null(pack.LoadAsset<AudioClip>("a/broken.wav"));
        // Each failed load logs one error naming the pack and the asset: texture, sprite and clip
        // make three.
        Assert.Equal(3, _log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("bad.p") && l.Text.Contains("a/broken")));

        var odd = pack.LoadAsset<Sprite>("a/odd.png")!;
        Assert.Equal(new Vector4(1, 1, 1, 1), odd.Border);
        Assert.Equal((new Vector2(0.5f, 0.5f), new Rect(0, 0, 8, 8)), (odd.Pivot, odd.Rect)); // a rect past the picture is refused
        // One warning for each refused setting; the valid border is still applied, so settings are
        // judged one by one.
        Assert.Equal(3, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("a/odd")));
    }

    [Fact]
    public void Built_in_resources_yield_textures_sprites_and_clips_from_their_files()
    {
        // The root is static and shared with other tests, so it is put back in the finally block
        // even when an assertion fails.
        var oldRoot = Resources.Root;
        try
        {
            Directory.CreateDirectory(_folder.File("res/AB"));
            File.WriteAllBytes(_folder.File("res/AB/Logo.png"), Picture(12, 6, SKEncodedImageFormat.Png));
            File.WriteAllBytes(_folder.File("res/AB/Back.jpg"), Picture(5, 4, SKEncodedImageFormat.Jpeg));
            File.WriteAllBytes(_folder.File("res/AB/btnSound.wav"), Wav);
            Resources.Root = _folder.File("res");

            // Resource paths leave out the extension and ignore case: both spellings find
            // Logo.png.
            Assert.Equal((12, 6), (Resources.Load<Texture2D>("AB/Logo")!.Width, Resources.Load<Texture2D>("ab/logo")!.Height));
            Assert.Equal(new Rect(0, 0, 5, 4), Resources.Load<Sprite>("AB/Back")!.Rect);
            Assert.Equal(1f, Resources.Load<AudioClip>("AB/btnSound")!.Length);
            // A missing file gives null, while a file of another kind throws, so callers can tell
            // the two apart.
            Assert.Null(Resources.Load<Texture2D>("AB/Missing"));
            Assert.Throws<InvalidCastException>(() => Resources.Load<AudioClip>("AB/Logo"));
        }
        finally
        {
            Resources.Root = oldRoot;
        }
    }
}
