namespace Engine.Platform;

/// <summary>The photo album and gallery of the device.</summary>
public interface IGalleryService
{
    /// <summary>Saves an image file into an album folder; "OK" on success, otherwise a message for the player.</summary>
    string SaveToAlbum(string path, string fileName, string folderName);

    /// <summary>Opens the gallery for the player to pick a picture.</summary>
    void OpenGallery();

    /// <summary>Adds a file to the media index.</summary>
    void ScanFile(string path);
}
