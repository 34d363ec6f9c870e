using Engine.Platform;
using Engine.Platform.Fakes;
using Tests.Foundation;
using Tests.Hall.Services;

namespace Tests.Hall;

/// <summary>The scripts reach the device services by the class's name.</summary>
[Collection(HallConfigCollection.Name)] // apart from the other tests of the tool, which is one per process
public sealed class PluginToolScriptTests : LuaTestHost
{
    [Fact]
    public void Scripts_reach_the_tool_copy_texts_and_open_the_gallery()
    {
        var clipboard = (FakeClipboard)Platform.Clipboard;
        var gallery = (FakeGallery)Platform.Gallery;

        Lua.DoString("PluginTool.Instance:CopyTextToClipboard('first')", "test");
        Assert.Equal("first", clipboard.Text);
        Lua.DoString("""
            local tool = PluginTool.Instance
            tool:ClipboardManager('second')
            tool:OpenGallery()
            tool:GetImagePath(nil)
            """, "test");

        Assert.Equal("second", clipboard.Text);
        Assert.Equal(1, gallery.OpenCount);
    }
}
