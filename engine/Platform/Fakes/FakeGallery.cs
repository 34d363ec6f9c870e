/*
 * Keeps each call's arguments in memory, in call order, and touches no file or album.
 */
namespace Engine.Platform.Fakes;

/// <summary>Records album saves, gallery openings and media scans.</summary>
public sealed class FakeGallery : IGalleryService
{
    public List<(string Path, string FileName, string FolderName)> Saved { get; } = [];

    public List<string> Scanned { get; } = [];

    public int OpenCount { get; private set; }

    /// <summary>What <see cref="SaveToAlbum"/> answers.</summary>
    public string SaveAnswer { get; set; } = "OK";

    public string SaveToAlbum(string path, string fileName, string folderName)
    {
        // Recorded before answering, so a save still appears in Saved when SaveAnswer holds a
        // failure message.
        Saved.Add((path, fileName, folderName));
        return SaveAnswer;
    }

    public void OpenGallery() => OpenCount++;

    public void ScanFile(string path) => Scanned.Add(path);
}
