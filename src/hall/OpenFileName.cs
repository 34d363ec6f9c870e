using System.Runtime.InteropServices;
using Engine;

/// <summary>
/// The record the Windows open-file dialog reads and writes back (the system's OPENFILENAME, wide
/// characters); the chosen path comes back in <see cref="file"/>.
/// </summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public sealed class OpenFileName
{
    public const int PathLength = 256;
    public const int TitleLength = 64;

    /// <summary>Explorer style, file and path must exist, multiple selection, the working folder kept.</summary>
    public const int DialogFlags = 0x00080000 | 0x00001000 | 0x00000800 | 0x00000200 | 0x00000008;

    public int structSize;
    public IntPtr dlgOwner = IntPtr.Zero;
    public IntPtr instance = IntPtr.Zero;
    public string? filter;
    public string? customFilter;
    public int maxCustFilter;
    public int filterIndex;
    public string? file;
    public int maxFile;
    public string? fileTitle;
    public int maxFileTitle;
    public string? initialDir;
    public string? title;
    public int flags;
    public short fileOffset;
    public short fileExtension;
    public string? defExt;
    public IntPtr custData = IntPtr.Zero;
    public IntPtr hook = IntPtr.Zero;
    public string? templateName;
    public IntPtr reservedPtr = IntPtr.Zero;
    public int reservedInt;
    public int flagsEx;

    /// <summary>A record for the dialog without a filter: empty path and title buffers, the data folder to start in.</summary>
    public static OpenFileName ForDialog() => new()
    {
        structSize = Marshal.SizeOf<OpenFileName>(),
        file = new string('\0', PathLength),
        maxFile = PathLength,
        fileTitle = new string('\0', TitleLength),
        maxFileTitle = TitleLength,
        initialDir = Paths.DataFolder,
        flags = DialogFlags,
    };
}
