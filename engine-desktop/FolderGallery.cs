namespace Engine.Platform.Desktop;

/// <summary>An album that is a folder under the data folder ("Album/&lt;folder&gt;/&lt;file&gt;").</summary>
public sealed class FolderGallery(string dataFolder) : IGalleryService
{
    public string AlbumFolder => System.IO.Path.Combine(dataFolder, "Album");

    public string SaveToAlbum(string path, string fileName, string folderName)
    {
        // only plain names: a name from outside cannot lead out of the album
        var file = System.IO.Path.GetFileName(fileName ?? "");
        var folder = System.IO.Path.GetFileName(folderName ?? "");
        if (file.Length == 0 || file is "." or ".." || folder is "." or "..") return "文件名无效";
        try
        {
            var target = System.IO.Path.Combine(AlbumFolder, folder);
            Directory.CreateDirectory(target);
            File.Copy(path, System.IO.Path.Combine(target, file), overwrite: true);
            return "OK";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return ex.Message;
        }
    }

    public void OpenGallery() => Log.Info("gallery: picking a picture is not available on this system");

    public void ScanFile(string path) => Log.Debug($"gallery: scan {System.IO.Path.GetFileName(path)}");
}
