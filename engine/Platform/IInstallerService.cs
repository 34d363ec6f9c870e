namespace Engine.Platform;

/// <summary>Hands a downloaded app package to the system installer.</summary>
public interface IInstallerService
{
    /// <summary>True when the installer took the package.</summary>
    bool Install(string packagePath);
}
