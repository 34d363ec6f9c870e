using System.Globalization;
using System.Text.Json;

namespace Engine.Platform.Desktop;

/// <summary>
/// The settings store of the desktop: one JSON file under the data folder, read when the store is
/// made and written by <see cref="Save"/>. A save writes a temporary file next to it and renames it
/// over the old one, so a crash leaves either the old file or the new one, never half of one. A file
/// that cannot be read is set aside (renamed with a ".damaged" suffix), logged, and the store starts empty.
/// The file is readable and writable by its owner only.
/// </summary>
public sealed class FileSettingsStore : SettingsStoreBase
{
    public const string FileName = "settings.json";
    private const int FormatVersion = 1;
    private readonly object _saveGate = new();

    public FileSettingsStore(string folder)
    {
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, FileName);
        TempPath = FilePath + ".tmp";
        LoadFromDisk();
    }

    public string Folder { get; }

    public string FilePath { get; }

    internal string TempPath { get; }

    /// <summary>Where the last damaged file was put aside, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    public override void Save()
    {
        lock (_saveGate)
        {
            KeyValuePair<string, Value>[] values;
            lock (Gate)
            {
                values = Snapshot();
                IsDirty = false;
            }
            try
            {
                Directory.CreateDirectory(Folder);
                // the file holds the remembered passwords (enciphered): for its owner only
                using (var stream = OwnerOnlyFile.Create(TempPath))
                {
                    Write(stream, values);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(TempPath, FilePath, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                lock (Gate) IsDirty = true;
                Log.Error($"settings: could not write {FilePath}: {ex.Message}");
            }
        }
    }

    private void LoadFromDisk()
    {
        if (File.Exists(TempPath))
        {
            // a save that never reached its rename: the main file still holds the last complete save
            Log.Info($"settings: dropping the unfinished save {TempPath}");
            TryDelete(TempPath);
        }
        if (!File.Exists(FilePath)) return;
        OwnerOnlyFile.Restrict(FilePath);
        try
        {
            Load(Read(File.ReadAllBytes(FilePath)));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or IOException
                                       or UnauthorizedAccessException or InvalidOperationException or KeyNotFoundException)
        {
            SetAside(ex.Message);
        }
    }

    private void SetAside(string reason)
    {
        var aside = FilePath + ".damaged";
        for (var i = 1; File.Exists(aside); i++) aside = FilePath + ".damaged" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
            SetAsidePath = aside;
            Log.Warning($"settings: {FilePath} is damaged ({reason}); set aside as {aside}, starting with empty settings");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings: {FilePath} is damaged ({reason}) and could not be set aside ({ex.Message}); starting with empty settings");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings: could not delete {path}: {ex.Message}");
        }
    }

    private static void Write(Stream stream, KeyValuePair<string, Value>[] values)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartArray("entries");
        foreach (var (key, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteStartObject();
            w.WriteString("k", key);
            switch (v.Kind)
            {
                case ValueKind.Text:
                    w.WriteString("t", "s");
                    w.WriteString("v", v.Text);
                    break;
                case ValueKind.Int:
                    w.WriteString("t", "i");
                    w.WriteNumber("v", v.Int);
                    break;
                default:
                    // as text, so that NaN and infinities survive
                    w.WriteString("t", "f");
                    w.WriteString("v", v.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static List<KeyValuePair<string, Value>> Read(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a settings object");
        if (!root.TryGetProperty("version", out var version) || version.GetInt32() != FormatVersion)
        {
            throw new InvalidDataException("unknown format version");
        }
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("no entries");
        }
        var list = new List<KeyValuePair<string, Value>>();
        foreach (var e in entries.EnumerateArray())
        {
            var key = e.GetProperty("k").GetString() ?? throw new InvalidDataException("entry without key");
            var v = e.GetProperty("v");
            var value = e.GetProperty("t").GetString() switch
            {
                "s" => new Value(ValueKind.Text, v.GetString() ?? "", 0, 0),
                "i" => new Value(ValueKind.Int, null, v.GetInt32(), 0),
                "f" => new Value(ValueKind.Float, null, 0,
                    float.Parse(v.GetString() ?? "", NumberStyles.Float, CultureInfo.InvariantCulture)),
                var t => throw new InvalidDataException($"unknown value type '{t}'"),
            };
            list.Add(new(key, value));
        }
        return list;
    }
}
