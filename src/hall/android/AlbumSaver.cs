using Engine.Platform;

namespace com.quorvex.album;

/// <summary>The app's album class: adds a picture to an album folder of the device.</summary>
public static class AlbumSaver
{
    /// <summary>"OK" when the picture was added to the album, otherwise a message for the player.</summary>
    public static string saveToAlbum(string path, string fileName, string folderName) =>
        Platform.Gallery.SaveToAlbum(path, fileName, folderName);
}
