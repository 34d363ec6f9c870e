namespace Engine.Platform.Fakes;

/// <summary>Records the packages it was given and answers <see cref="Accepts"/>.</summary>
public sealed class FakeInstaller : IInstallerService
{
    public List<string> Installed { get; } = [];

    public bool Accepts { get; set; } = true;

    public bool Install(string packagePath)
    {
        Installed.Add(packagePath);
        return Accepts;
    }
}
