using System.Text;

namespace Engine.Window;

/// <summary>Zero-terminated UTF-8 texts for the native calls that take <c>sbyte*</c>.</summary>
internal static unsafe class NativeText
{
    private static readonly Dictionary<string, IntPtr> Cache = [];

    /// <summary>A pointer that stays valid for the life of the process (for the few fixed texts used).</summary>
    public static sbyte* ToSbyte(this string text)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(text, out var p))
            {
                var bytes = Encoding.UTF8.GetBytes(text + "\0");
                p = (IntPtr)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
                bytes.CopyTo(new Span<byte>((void*)p, bytes.Length));
                Cache[text] = p;
            }
            return (sbyte*)p;
        }
    }
}
