namespace Engine.Platform.Fakes;

/// <summary>A settings store that lives in memory and counts its saves.</summary>
public sealed class MemorySettingsStore : SettingsStoreBase
{
    public int SaveCount { get; private set; }

    public override void Save()
    {
        lock (Gate)
        {
            SaveCount++;
            IsDirty = false;
        }
    }
}
