using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;

namespace Tests.Engine;

public class PlatformServicesTests : EngineTest
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(new[] { "--data", "/tmp/x" }, "--data", "/tmp/x")]
    [InlineData(new[] { "-a", "--data=/tmp/y", "-b" }, "--data", "/tmp/y")]
    [InlineData(new[] { "--data" }, "--data", null)]
    [InlineData(new[] { "--database", "z" }, "--data", null)]
    [InlineData(new[] { "-orbakuser", "u1" }, "-orbakuser", "u1")]
    public void The_command_line_gives_values_after_a_name_or_after_name_equals(string[] args, string name, string? expected)
    {
        Assert.Equal(expected, new CommandLine(args).GetValue(name));
    }

    [Fact]
    public void The_data_folder_comes_from_the_data_flag_else_the_user_data_directory()
    {
        Assert.Equal(Path.GetFullPath(_folder.Path), Paths.DataFolderFrom(["--data", _folder.Path]));
        Assert.Equal(Paths.DefaultDataFolder(), Paths.DataFolderFrom([]));
        Assert.EndsWith("hall", Paths.DefaultDataFolder());
        Assert.True(new CommandLine(["x", "-orbakdiag"]).HasFlag("-orbakdiag"));
        Assert.False(new CommandLine(["-orbakdiagx"]).HasFlag("-orbakdiag"));
    }

    [Fact]
    public void Desktop_services_keep_their_files_under_the_data_folder()
    {
        try
        {
            Platform.UseDesktop(_folder.Path);
            Assert.Equal(Path.GetFullPath(_folder.Path), Paths.DataFolder);
            Assert.StartsWith(Paths.DataFolder, Paths.TemporaryCacheFolder);
            Assert.True(Directory.Exists(Paths.TemporaryCacheFolder));

            Settings.SetInt("k", 1);
            Platform.SaveSettingsIfChanged();
            Assert.True(File.Exists(_folder.File(FileSettingsStore.FileName)));

            var id = Platform.DeviceId.DeviceId;
            Assert.Equal(id, new FileDeviceId(_folder.Path).DeviceId);
            File.WriteAllText(_folder.File(FileDeviceId.FileName), "??");
            var fresh = new FileDeviceId(_folder.Path).DeviceId;
            Assert.NotEqual(id, fresh);
            Assert.Equal(32, fresh.Length);
        }
        finally
        {
            Platform.UseFakes();
            Paths.DataFolder = Paths.DefaultDataFolder();
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    public void The_desktop_browser_opens_only_web_addresses(string address)
    {
        Assert.False(new DesktopBrowser().OpenUrl(address));
    }

    [Theory]
    [InlineData("poster.png", "Hall", "Album/Hall/poster.png")]
    [InlineData("../../poster.png", "Hall", "Album/Hall/poster.png")]
    [InlineData("sub/poster.png", "a/b", "Album/b/poster.png")]
    [InlineData("poster.png", "../..", null)]
    [InlineData("..", "Hall", null)]
    public void The_desktop_album_saves_under_its_own_folder_whatever_the_names(string fileName, string folderName, string? expected)
    {
        var source = _folder.File("in.png");
        File.WriteAllBytes(source, [1, 2]);
        var gallery = new FolderGallery(_folder.File("data"));
        var answer = gallery.SaveToAlbum(source, fileName, folderName);
        if (expected is null)
        {
            Assert.NotEqual("OK", answer);
            Assert.False(Directory.Exists(_folder.File("data")));
        }
        else
        {
            Assert.Equal("OK", answer);
            Assert.Equal([1, 2], File.ReadAllBytes(_folder.File("data/" + expected)));
        }
        Assert.Equal(["in.png"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public async Task The_fakes_record_what_was_asked_of_them()
    {
        var http = (FakeHttpService)Platform.Http;
        http.Handler = r => HttpResponse.FromText(200, "pong " + r.Url);
        var reply = await Platform.Http.SendAsync(HttpRequest.Get("http://host/ping?token=secret"));
        Assert.Equal("pong http://host/ping?token=secret", reply.Text);
        Assert.Equal("GET http://host/ping", http.Requests.Single().ToString());

        Platform.Browser.OpenUrl("http://host/pay.html?coin=1");
        Platform.Toast.Show("已保存");
        Platform.Quit.RequestQuit();
        Assert.Equal(["http://host/pay.html?coin=1"], ((FakeBrowser)Platform.Browser).Opened);
        Assert.Equal(["已保存"], ((FakeToast)Platform.Toast).Shown);
        Assert.Equal(1, ((FakeQuit)Platform.Quit).RequestCount);
    }
}
