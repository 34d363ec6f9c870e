using Engine.Platform.Fakes;

namespace Engine.Platform;

/// <summary>
/// The current platform services. The app puts the desktop services in place at start (<c>UseDesktop</c>, in the desktop project); tests call
/// <see cref="UseFakes"/> and reach the recording fakes by casting (<c>(FakeHttpService)Platform.Http</c>).
/// Until either is called the fakes are in place, so that nothing touches the disk by accident.
/// </summary>
public static class Platform
{
    static Platform() => UseFakes();

    public static ISettingsStore Settings { get; set; } = null!;
    public static IHttpService Http { get; set; } = null!;
    public static IReachabilityService Reachability { get; set; } = null!;
    public static IDeviceIdService DeviceId { get; set; } = null!;
    public static IBrowserService Browser { get; set; } = null!;
    public static IClipboardService Clipboard { get; set; } = null!;
    public static IInstallerService Installer { get; set; } = null!;
    public static IGalleryService Gallery { get; set; } = null!;
    public static IToastService Toast { get; set; } = null!;
    public static IPermissionsService Permissions { get; set; } = null!;
    public static IMicrophoneService Microphone { get; set; } = null!;
    public static ICommandLine CommandLine { get; set; } = null!;
    public static IQuitService Quit { get; set; } = null!;
    public static IVideoService Video { get; set; } = null!;

    /// <summary>Puts a fresh recording fake behind every service.</summary>
    public static void UseFakes()
    {
        Settings = new MemorySettingsStore();
        Http = new FakeHttpService();
        Reachability = new FakeReachability();
        DeviceId = new FakeDeviceId();
        Browser = new FakeBrowser();
        Clipboard = new FakeClipboard();
        Installer = new FakeInstaller();
        Gallery = new FakeGallery();
        Toast = new FakeToast();
        Permissions = new FakePermissions();
        Microphone = new FakeMicrophone();
        CommandLine = new CommandLine([]);
        Quit = new FakeQuit();
        Video = new FakeVideoService();
    }

    /// <summary>Saves the settings store when it holds unsaved changes (the app calls it at quit).</summary>
    public static void SaveSettingsIfChanged()
    {
        if (Settings is SettingsStoreBase { IsDirty: false }) return;
        try
        {
            Settings.Save();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "settings save at exit");
        }
    }
}
