namespace Engine.Platform.Desktop;

/// <summary>The desktop has no package installer: the request is logged and refused.</summary>
public sealed class DesktopInstaller : IInstallerService
{
    public bool Install(string packagePath)
    {
        Log.Warning($"installer: packages cannot be installed on this system ({System.IO.Path.GetFileName(packagePath)})");
        return false;
    }
}
