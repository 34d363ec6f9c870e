namespace Engine;

/// <summary>A scene that was loaded: its name and whether it is still the loaded one.</summary>
public sealed class Scene
{
    private static int _nextHandle;

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }

    /// <summary>Unique per load, so that two loads of one name are told apart.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public override string ToString() => Name.Length == 0 ? "(untitled scene)" : Name;
}
