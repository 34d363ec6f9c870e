using Engine;

/// <summary>The Windows open-file dialog for pictures.</summary>
public static class OpenDocuments
{
    /// <summary>The dialog's one filter: its name, a NUL and the patterns.</summary>
    public const string ImageFilter = "所有图像文件\0*.bmp;*.ico;*.jpeg;*.jpg;*.png;*.tif;*.tiff";

    /// <summary>The path of the picture the user chose; none when the dialog was cancelled or failed.</summary>
    public static string? OpenDocument()
    {
        try
        {
            var record = OpenFileName.ForDialog();
            record.filter = ImageFilter;
            record.maxCustFilter = 1;
            return WindowDll.GetOpenFileName(record) ? record.file : null;
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
            return null;
        }
    }
}
