/*
 * Plays the app update end to end: the login scene reads the version from the local web API,
 * compares it with Application.Version, and either shows the update box or goes on to the login
 * panel. In the update case the installer is fetched from the local web site and handed to a fake
 * installer. HTTP runs in real time beside the stepped frames, so the tests wait for a state
 * instead of counting frames.
 */
using System.Diagnostics;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Lua;
using Hall.Server.Hosting;
using Tests.Foundation;
using LoginScreen = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>
/// The version check and the installer download against the local servers: version.js of the web API
/// and the installer of the web site, over real HTTP on free ports.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class AppUpdateLoopbackTests : HallLoopbackTest
{
    /// <summary>
    /// The bytes run 7, 38, 69 and so on, repeating after 256, so neighbours differ and a part
    /// written at a shifted position shows in the comparison.
    /// </summary>
    private static readonly byte[] Installer = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 31 + 7)).ToArray();

    /// <summary>
    /// The version is static and the tests change it, so the value from before is put back on
    /// disposal.
    /// </summary>
    private readonly string _savedVersion = Application.Version;

    protected override string DataFolder => _data.File("app");

    protected override Task<LocalServers> StartServersAsync()
    {
        var installer = _data.File("served.apk");
        // The file must be on disk before the servers start, as its path is part of their options.
        File.WriteAllBytes(installer, Installer);
        return HallServers.StartAsync(options =>
        {
            options.PackFolder = _data.Path;
            options.InstallerFile = installer;
            options.AppVersion = "1.2.0";
        }, ServicePorts.Api, ServicePorts.Web);
    }

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        LuaProgram.ResetForTests();
        UseUIConfig.SetConfig(4);
        LoginTest.RegisterTemplate();
    }

    public override async Task DisposeAsync()
    {
        LuaProgram.ResetForTests();
        UseUIConfig.Clear();
        Application.Version = _savedVersion;
        await base.DisposeAsync();
    }

    private void StepUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            // A real-time limit, since the number of frames needed depends on how fast the servers
            // answer.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), what + " did not happen");
            _world.Step(1f / 60);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void An_older_app_downloads_the_rest_of_its_installer_from_the_web_site_and_hands_it_over()
    {
        // Lower than the served 1.2.0, so the update box is expected.
        Application.Version = "1.1.9";
        var partial = Path.Combine(LoginScreen.InstallerFolderPath, "temp.apk.partial");
        Directory.CreateDirectory(LoginScreen.InstallerFolderPath);
        // Stands for an interrupted run: 100,000 of 300,000 bytes are present, which leaves
        // 200,000 to fetch.
        File.WriteAllBytes(partial, Installer[..100_000]);

        var login = Game.Login.LoginScene.Build();
        StepUntil(() => login.updateAppObj!.ActiveSelf, "the app-update box");
        Assert.EndsWith("/download/hall.apk", login.updateUrl);
        login.update_enter_Btn!.OnClick.Invoke();
        // The pattern does not match null, so the wait covers the start of the routine as well as
        // its end.
        StepUntil(() => login.DownloadRoutine is { IsRunning: false }, "the download");

        Assert.Equal(Installer, File.ReadAllBytes(Path.Combine(LoginScreen.InstallerFolderPath, "temp.apk")));
        Assert.Single(((FakeInstaller)Platform.Installer).Installed);
        // totalSize is the size of the whole installer, 300,000, not of the part still to fetch.
        Assert.Equal(Installer.Length, login.totalSize);
        Assert.Equal(0, login.retryCount);
    }

    [Fact]
    public void The_same_version_brings_up_the_login_panel()
    {
        Application.Version = "1.2.0";
        var login = Game.Login.LoginScene.Build();
        StepUntil(() => login.login_Panel!.ActiveSelf, "the login panel");

        Assert.False(login.update_panel!.ActiveSelf);
        Assert.False(login.updateAppObj!.ActiveSelf);
        // An equal version is no reason to update or to quit.
        Assert.Equal(0, ((FakeQuit)Platform.Quit).RequestCount);
    }
}
