using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Platform;

namespace example.administrator.myapplication;

/// <summary>
/// The app's own activity. On the desktop each call goes to the matching platform service: the package
/// installer, the gallery and media index, the clipboard. A failure of a service reaches the caller as
/// an exception.
/// </summary>
public class MainActivity
{
    /// <summary>Hands a downloaded installer package to the system's installer; true when it took it.</summary>
    public static bool installAPK(string path) => Platform.Installer.Install(path);

    /// <summary>Opens the gallery for the player to pick a picture.</summary>
    public void OpenGallery() => Platform.Gallery.OpenGallery();

    /// <summary>Adds a file to the media library.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void ScanFile(MainActivity activity, string path) => Platform.Gallery.ScanFile(path);

    /// <summary>Puts a text on the clipboard.</summary>
    public void CopyTextToClipBoard(string text) => Platform.Clipboard.SetText(text);

    /// <summary>Opens the messenger app; the desktop has none, so the wish is logged.</summary>
    public void OpenWX() => Log.Info("messenger: the messenger app is not available on this system");

    /// <summary>Starts the installation of a package (the activity's own form of <see cref="installAPK"/>).</summary>
    public void InstallApk(string path) => Platform.Installer.Install(path);
}
