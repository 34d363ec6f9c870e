using System.Numerics;
using System.Text;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Default;
using Tests.Engine;
using Tests.Engine.UI;
using Tests.Foundation;

namespace Tests.Hall.Services.Share;

/// <summary>Saving posters and pictures to the album: permission, album answers, names, downloads, the poster render.</summary>
public sealed class ShareImageTests : UITest
{
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly string _savedPublic = ShareImage.PublicPictureFolder;
    private readonly LogCapture _log;

    public ShareImageTests()
    {
        Paths.DataFolder = _data.Path;
        ShareImage.PublicPictureFolder = _data.File("sdcard/Pic") + "/";
        NolveyGlobalData.CurrentSaveDataPath = null;
        NolveyGlobalData.CurrentLoadDataPath = null;
        _log = new LogCapture();
    }

    public override void Dispose()
    {
        _log.Dispose();
        ShareImage.PublicPictureFolder = _savedPublic;
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private static FakeGallery Gallery => (FakeGallery)Platform.Gallery;
    private static FakePermissions Permissions => (FakePermissions)Platform.Permissions;
    private static FakeToast Toasts => (FakeToast)Platform.Toast;
    private static FakeHttpService Http => (FakeHttpService)Platform.Http;

    private bool Logged(LogLevel level, string text) => _log.Lines.Any(l => l.Level == level && l.Text.Contains(text, StringComparison.Ordinal));

    private static readonly byte[] Picture = Encoding.ASCII.GetBytes(new string('p', 300));

    [Fact]
    public void Up_to_api_level_28_the_first_save_asks_for_the_permission_and_the_second_saves()
    {
        Permissions.ApiLevel = 28;

        ShareImage.SaveTextureToAlbum(Picture, "a.jpg", "DCIM");

        Assert.Equal([ShareImage.StoragePermission], Permissions.Requested);
        Assert.Empty(Gallery.Saved);
        Assert.Equal([ShareImage.PermissionToast], Toasts.Shown);

        Permissions.Granted.Add(ShareImage.StoragePermission);
        ShareImage.SaveTextureToAlbum(Picture, "a.jpg", "DCIM");

        var saved = Assert.Single(Gallery.Saved);
        Assert.Equal((Paths.TemporaryCacheFolder + "/a.jpg", "a.jpg", "DCIM"), saved);
        Assert.Equal(Picture, File.ReadAllBytes(saved.Path));
        Assert.Equal(ShareImage.SavedToast, Toasts.Shown[^1]);
        Assert.True(Logged(LogLevel.Info, ShareImage.SavedLog + "a.jpg"));
    }

    [Theory]
    [InlineData(29)]
    [InlineData(34)]
    public void From_api_level_29_no_permission_is_asked(int level)
    {
        Permissions.ApiLevel = level;

        ShareImage.SaveTextureToAlbum(Picture, "b.jpg", "Pics");

        Assert.Empty(Permissions.Requested);
        Assert.Single(Gallery.Saved);
        Assert.Equal([ShareImage.SavedToast], Toasts.Shown);
    }

    [Fact]
    public void Another_album_answer_is_shown_to_the_player_and_a_failing_album_gives_the_reason()
    {
        Permissions.ApiLevel = 30;
        Gallery.SaveAnswer = "相册已满";

        ShareImage.SaveTextureToAlbum(Picture, "c.jpg", "DCIM");

        Assert.Equal(["相册已满"], Toasts.Shown);
        Assert.True(Logged(LogLevel.Error, ShareImage.SaveFailedLog + "相册已满"));

        Platform.Gallery = new ThrowingGallery();
        ShareImage.SaveTextureToAlbum(Picture, "c.jpg", "DCIM");

        Assert.Equal(ShareImage.SaveFailedToast + "no album", Toasts.Shown[^1]);
    }

    [Theory]
    [InlineData("../escape.jpg")]
    [InlineData("sub/inner.jpg")]
    [InlineData("..\\escape.jpg")]
    [InlineData("..")]
    [InlineData("")]
    public void A_file_name_that_is_not_a_plain_name_is_refused(string name)
    {
        Permissions.ApiLevel = 30;

        ShareImage.SaveTextureToAlbum(Picture, name, "DCIM");

        Assert.Empty(Gallery.Saved);
        Assert.StartsWith(ShareImage.SaveFailedToast + ShareImage.BadFileName, Assert.Single(Toasts.Shown));
        Assert.False(File.Exists(Path.Combine(_data.Path, "escape.jpg")));
    }

    [Fact]
    public void A_texture_is_saved_as_a_jpeg()
    {
        Permissions.ApiLevel = 30;
        var code = QRHelper.Encode("jpeg", 256, 256);

        ShareImage.SaveTextureToAlbum(code, "q.jpg", "DCIM");

        var picture = Texture2D.FromEncoded(File.ReadAllBytes(Assert.Single(Gallery.Saved).Path));
        Assert.Equal((251, 251), (picture.Width, picture.Height));
        Assert.Equal([0xFF, 0xD8], picture.EncodedBytes![..2]);
        Assert.Equal("jpeg", QrImages.Read(picture));
    }

    [Theory]
    [InlineData(200, 101, true)]
    [InlineData(200, 100, false)]
    [InlineData(404, 500, false)]
    [InlineData(0, 0, false)]
    public void A_picture_from_an_address_is_saved_when_more_than_100_bytes_came(int status, int length, bool saved)
    {
        Permissions.ApiLevel = 30;
        var body = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        Http.Handler = _ => status == 0 ? HttpResponse.Failure("network: refused") : HttpResponse.FromBytes(status, body);
        MakeShareCanvas();

        ShareImage.SaveUrlToAlbum("http://127.0.0.1/poster.png", "poster.png", "DCIM");
        World.Step(Frame);
        World.Step(Frame);

        Assert.Equal("http://127.0.0.1/poster.png", Assert.Single(Http.Requests).Url);
        if (saved)
        {
            Assert.Equal(body, File.ReadAllBytes(Assert.Single(Gallery.Saved).Path));
            Assert.Equal([ShareImage.SavedToast], Toasts.Shown);
        }
        else
        {
            Assert.Empty(Gallery.Saved);
            Assert.Equal([ShareImage.DownloadFailedToast], Toasts.Shown);
            Assert.True(Logged(LogLevel.Error, ShareImage.DownloadFailedLog));
            Assert.True(Logged(LogLevel.Error, " url=http://127.0.0.1/poster.png"));
        }
    }

    [Fact]
    public void Without_a_share_canvas_a_picture_address_is_only_logged_and_the_instance_fails()
    {
        ShareImage.SaveUrlToAlbum("http://127.0.0.1/p.png", "p.png", "DCIM");

        Assert.True(Logged(LogLevel.Error, ShareImage.NoCanvasLog + "http://127.0.0.1/p.png"));
        Assert.Empty(Http.Requests);
        Assert.Empty(Toasts.Shown);
        Assert.Throws<InvalidOperationException>(() => ShareImage.Instance);

        var share = MakeShareCanvas();
        Assert.Same(share, ShareImage.Instance);
    }

    [Fact]
    public void Waking_sets_both_picture_paths_and_makes_the_folder()
    {
        MakeShareCanvas();

        Assert.True(Directory.Exists(ShareImage.PublicPictureFolder));
        Assert.Equal(ShareImage.PublicPictureFolder, NolveyGlobalData.CurrentSaveDataPath);
        Assert.Equal(ShareImage.PublicPictureFolder, NolveyGlobalData.CurrentLoadDataPath);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_warning_and_leaves_the_load_path_unset()
    {
        File.WriteAllText(_data.File("sdcard"), "a file where the folder would be");

        MakeShareCanvas();

        Assert.True(Logged(LogLevel.Warning, ShareImage.FolderFailedLog));
        Assert.Equal(ShareImage.PublicPictureFolder, NolveyGlobalData.CurrentSaveDataPath);
        Assert.Null(NolveyGlobalData.CurrentLoadDataPath);
    }

    [Fact]
    public void The_poster_shows_the_code_of_the_address_is_saved_as_share_jpg_and_the_canvas_is_off_afterwards()
    {
        Permissions.ApiLevel = 30;
        var share = MakeShareCanvas();

        share.OpenSharePanel("http://127.0.0.1/reg?code=8812", "8812");

        Assert.False(share.m_canvas!.Enabled);
        Assert.Equal("8812", share.text!.Value);
        Assert.Equal(new Vector2(0.5f, 0.5f), share.qrImage!.Sprite!.Pivot);
        var saved = Assert.Single(Gallery.Saved);
        Assert.Equal(("share.jpg", "DCIM"), (saved.FileName, saved.FolderName));
        var poster = Texture2D.FromEncoded(File.ReadAllBytes(saved.Path));
        Assert.Equal((300, 400), (poster.Width, poster.Height));
        Assert.Equal("http://127.0.0.1/reg?code=8812", QrImages.Read(poster));
        Assert.Equal([ShareImage.SavedToast], Toasts.Shown);
    }

    [Fact]
    public void A_poster_whose_address_is_too_long_fails_to_the_caller_with_the_canvas_off()
    {
        var share = MakeShareCanvas();

        Assert.ThrowsAny<Exception>(() => share.OpenSharePanel("http://127.0.0.1/" + new string('x', 300), "1"));

        Assert.False(share.m_canvas!.Enabled);
        Assert.Empty(Gallery.Saved);
    }

    [Fact]
    public void The_scripts_render_and_save_a_poster_and_make_codes()
    {
        Permissions.ApiLevel = 30;
        MakeShareCanvas();
        Game.Lua.LuaProgram.ResetForTests();
        try
        {
            var result = Game.Lua.LuaProgram.luaEnv!.DoString("""
                Game.Default.ShareImage.Instance:OpenSharePanel('http://127.0.0.1/reg?code=31', '31')
                local sprite = Game.Default.QRHelper.GetQRCode('from the scripts', 256, 256)
                local plain = Game.Default.QRHelper.Encode('plain', 256, 256)
                return sprite.Texture, plain
                """, "test");

            Assert.Equal(("share.jpg", "DCIM"), (Assert.Single(Gallery.Saved).FileName, Gallery.Saved[0].FolderName));
            Assert.Equal("http://127.0.0.1/reg?code=31", QrImages.Read(Texture2D.FromEncoded(File.ReadAllBytes(Gallery.Saved[0].Path))));
            Assert.Equal("from the scripts", QrImages.Read((Texture2D)result[0]));
            Assert.Equal("plain", QrImages.Read((Texture2D)result[1]));
        }
        finally
        {
            Game.Lua.LuaProgram.ResetForTests();
        }
    }

    /// <summary>The "ShareCanvas" layout: a 600 x 800 poster area with the code image and the code text, and its camera.</summary>
    private ShareImage MakeShareCanvas()
    {
        var canvas = MakeCanvas("ShareCanvas", raycaster: false);
        var area = Child(canvas.Transform, "Poster", new Vector2(600, 800));
        var qr = WithComponent<Image>(area, "QR", new Vector2(400, 400), new Vector2(0, 100));
        var text = WithComponent<Text>(area, "Code", new Vector2(400, 60), new Vector2(0, -250));
        text.Color = new Color(0, 0, 0, 1);
        text.FontSize = 40;
        var camera = canvas.Object.AddComponent<PosterCamera>();
        camera.Area = area;
        var share = canvas.Object.AddComponent<ShareImage>();
        share.m_camera = camera;
        share.m_canvas = canvas;
        share.Image = area;
        share.qrImage = qr;
        share.text = text;
        share.canvas = area;
        canvas.Enabled = false;
        World.Step(Frame);
        return share;
    }

    private sealed class ThrowingGallery : IGalleryService
    {
        public string SaveToAlbum(string path, string fileName, string folderName) => throw new IOException("no album");

        public void OpenGallery()
        {
        }

        public void ScanFile(string path)
        {
        }
    }
}
