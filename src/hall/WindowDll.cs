using System.Runtime.InteropServices;

/// <summary>The Windows open-file dialog.</summary>
public static class WindowDll
{
    /// <summary>Stands in for the system dialog (tests).</summary>
    internal static Func<OpenFileName, bool>? Dialog { get; set; }

    /// <summary>
    /// Shows the dialog for the record, which it writes back; true when the user chose a file, whose path
    /// is then in <see cref="OpenFileName.file"/>. Other systems than Windows have no such dialog and throw.
    /// </summary>
    public static bool GetOpenFileName(OpenFileName record)
    {
        if (Dialog is { } dialog) return dialog(record);
        if (!OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("the open-file dialog exists only on Windows");
        return NativeMethods.GetOpenFileNameW(record);
    }

    private static class NativeMethods
    {
        [DllImport("Comdlg32.dll", CharSet = CharSet.Unicode, ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool GetOpenFileNameW([In, Out] OpenFileName record);
    }
}
