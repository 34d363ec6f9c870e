using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Default;
using Tests.Engine;

namespace Tests.Hall.Services.Install;

public sealed class APKInstallTests : EngineTest
{
    private sealed class BrokenInstaller : IInstallerService
    {
        public bool Install(string packagePath) => throw new InvalidOperationException("no installer");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a refusal is not noticed
    public void The_path_goes_to_the_activity_unchanged_even_when_no_file_is_there(bool accepts)
    {
        var installer = (FakeInstaller)Platform.Installer;
        installer.Accepts = accepts;
        const string path = "/no/such/folder/hall 2.apk";

        APKInstall.installAPP(path);

        Assert.Equal([path], installer.Installed);
    }

    [Fact]
    public void A_failure_of_the_activity_reaches_the_caller()
    {
        Platform.Installer = new BrokenInstaller();

        var error = Assert.Throws<InvalidOperationException>(() => APKInstall.installAPP("/data/hall.apk"));
        Assert.Equal("no installer", error.Message);
    }
}
