/*
 * Checks that calls on the app's Android classes arrive at the matching service on Platform, with
 * their arguments and answers unchanged. Most tests cast the current service to its fake, set the
 * answer, make the call and read what the fake recorded. The last test puts the desktop services
 * in place instead and looks at real files.
 */
using com.quorvex.album;
using com.quorvex.clipboard;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;
using example.administrator.myapplication;
using Game.Android;
using Tests.Engine;

namespace Tests.Hall.Android;

/// <summary>The app's Android classes on the desktop: each call reaches its platform service.</summary>
public sealed class AndroidClassesTests : EngineTest
{
    private static MainActivity Activity => AndroidPlayer.currentActivity;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_installer_gets_the_path_as_it_is_and_its_answer_comes_back(bool accepts)
    {
        var installer = (FakeInstaller)Platform.Installer;
        installer.Accepts = accepts;

        Assert.Equal(accepts, MainActivity.installAPK("/data/none/hall.apk"));
        Activity.InstallApk("/data/other.apk");

        Assert.Equal(["/data/none/hall.apk", "/data/other.apk"], installer.Installed);
    }

    [Fact]
    public void Gallery_media_scan_and_clipboard_calls_reach_their_services()
    {
        var gallery = (FakeGallery)Platform.Gallery;
        var clipboard = (FakeClipboard)Platform.Clipboard;

        Activity.OpenGallery();
        Activity.ScanFile(Activity, "/cache/poster.png");
        Activity.CopyTextToClipBoard("邀请码 123");
        // Checked here because the plugin call below writes to the same clipboard and replaces
        // this text.
        Assert.Equal("邀请码 123", clipboard.Text);
        ClipboardPlugin.CopyTextToClipboard("plugin text");
        Activity.OpenWX();

        Assert.Equal(1, gallery.OpenCount);
        Assert.Equal(["/cache/poster.png"], gallery.Scanned);
        Assert.Equal("plugin text", clipboard.Text);
    }

    [Theory]
    [InlineData("OK")]
    [InlineData("存储空间不足")]
    public void The_album_save_answers_what_the_album_says(string answer)
    {
        var gallery = (FakeGallery)Platform.Gallery;
        // The answer is a text, not a flag: OK means saved, and anything else is the album's
        // message, which must reach the caller as it is.
        gallery.SaveAnswer = answer;

        Assert.Equal(answer, AlbumSaver.saveToAlbum("/cache/share.png", "share.png", "Hall"));
        Assert.Equal([("/cache/share.png", "share.png", "Hall")], gallery.Saved);
    }

    [Fact]
    public void On_the_desktop_the_album_is_a_folder_and_no_package_installs()
    {
        using var data = new TempFolder();
        // From here on the calls touch the disk: pictures land in Album, then the given folder
        // name, under the temporary folder.
        Platform.Gallery = new FolderGallery(data.Path);
        Platform.Installer = new DesktopInstaller();
        File.WriteAllText(data.File("poster.png"), "picture");

        Assert.Equal("OK", AlbumSaver.saveToAlbum(data.File("poster.png"), "poster.png", "Hall"));
        Assert.Equal("picture", File.ReadAllText(Path.Combine(data.Path, "Album", "Hall", "poster.png")));
        // A missing source file is answered with some text other than OK, not with an exception.
        Assert.NotEqual("OK", AlbumSaver.saveToAlbum(data.File("missing.png"), "missing.png", "Hall"));
        Assert.False(MainActivity.installAPK(data.File("hall.apk")));
    }
}
