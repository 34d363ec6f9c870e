/*
 * Loads the stored identifier on the first read of the property, or makes and stores one, then
 * answers from memory. I/O and access errors are logged, not thrown, so the caller still gets an
 * identifier.
 */
using System.Globalization;

namespace Engine.Platform.Desktop;

/// <summary>
/// A random identifier made on first use and kept in a file of the data folder that only its owner can
/// read (the key of the remembered passwords is made from it).
/// </summary>
public sealed class FileDeviceId(string folder) : IDeviceIdService
{
    public const string FileName = "device-id";
    private readonly object _gate = new();
    private string? _id;

    public string DeviceId
    {
        get
        {
            // Without the lock, two first callers could each make an identifier and get different
            // ones.
            lock (_gate) return _id ??= LoadOrMake();
        }
    }

    private string LoadOrMake()
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                // The 32 hex digits written below pass; an empty file or one cut to 10 characters
                // is replaced.
                if (text.Length >= 16 && text.All(char.IsAsciiHexDigit))
                {
                    OwnerOnlyFile.Restrict(path);
                    return text;
                }
                Log.Warning($"device id: {path} holds no identifier; making a new one");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id: cannot read {path}: {ex.Message}");
        }
        var id = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            // The block closes the file before the rename, so only fully written text takes the
            // final name.
            using (var file = OwnerOnlyFile.Create(path + ".tmp"))
            using (var writer = new StreamWriter(file))
            {
                writer.Write(id);
            }
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id: cannot write {path}: {ex.Message}");
        }
        // If the write failed, this identifier lasts only as long as this object.
        return id;
    }
}
