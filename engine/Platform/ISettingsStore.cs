namespace Engine.Platform;

/// <summary>
/// The key-value settings store: texts, 32-bit integers and 32-bit floats by text key, kept across
/// runs. A read with another type than the stored one gives the default.
/// </summary>
public interface ISettingsStore
{
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes every change to lasting storage.</summary>
    void Save();
}
