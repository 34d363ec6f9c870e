using Engine;
using Engine.UI;

namespace Game.Default;

/// <summary>A font fix-up for browser builds; this system needs none, so it does nothing.</summary>
public static class QuorvexWebGLFontFix
{
    public static Font? _zhFont;
    public static Component? _runner;

    public static void Boot()
    {
    }
}
