using Engine.Platform.Desktop;

namespace Engine.Platform;

/// <summary>
/// The desktop's platform services, put behind the engine's interfaces by the app at start: files under the
/// data folder, HTTP, the browser, the clipboard, ffmpeg video. The engine itself names no platform.
/// </summary>
public static class DesktopPlatform
{
    private static bool s_exitHooked;

    extension(Platform)
    {
        /// <summary>
        /// Puts the desktop services in place over <paramref name="dataFolder"/> (which becomes
        /// <see cref="Paths.DataFolder"/>). Settings changes not yet saved are saved when the process ends.
        /// </summary>
        public static void UseDesktop(string dataFolder)
        {
            Paths.DataFolder = dataFolder;
            var folder = Paths.DataFolder;
            (Platform.Http as IDisposable)?.Dispose();
            Platform.Settings = new FileSettingsStore(folder);
            Platform.Http = new DesktopHttpService();
            Platform.Reachability = new DesktopReachability();
            Platform.DeviceId = new FileDeviceId(folder);
            Platform.Browser = new DesktopBrowser();
            Platform.Clipboard = new ProcessClipboard();
            Platform.Installer = new DesktopInstaller();
            Platform.Gallery = new FolderGallery(folder);
            Platform.Toast = new LogToast();
            Platform.Permissions = new DesktopPermissions();
            Platform.Microphone = new NoMicrophone();
            Platform.CommandLine = Engine.Platform.CommandLine.FromProcess();
            Platform.Quit = new WorldQuit();
            Platform.Video = new FfmpegVideoService();
            if (!s_exitHooked)
            {
                s_exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Platform.SaveSettingsIfChanged();
            }
        }
    }
}
