using System.Diagnostics;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using SkiaSharp;
using Tests.Engine;

namespace Tests.Hall.Services.Chat;

/// <summary>The chat scripts' view of the media classes: names, Lua functions as callbacks, Lua tables as targets.</summary>
public sealed class ChatMediaScriptTests : LuaTestHost
{
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;

    public ChatMediaScriptTests() => Paths.DataFolder = _data.Path;

    public override void Dispose()
    {
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private static byte[] Png()
    {
        using var bitmap = new SKBitmap(2, 2);
        bitmap.Erase(SKColors.Red);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void Scripts_record_convert_upload_and_download_through_the_chat_media_classes()
    {
        var png = Png();
        byte[] apk = [1, 2, 3, 4, 5, 6];
        var http = (FakeHttpService)Platform.Http;
        http.Handler = r => r.Url switch
        {
            "http://chat/pic" => HttpResponse.FromBytes(200, png),
            "http://chat/apk" when r.Method == "HEAD" => new HttpResponse
            {
                StatusCode = 200,
                Headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = "6" },
            },
            "http://chat/apk" => HttpResponse.FromBytes(206, apk),
            "http://chat/up" => HttpResponse.FromText(200, "{\"state\":1}"),
            _ => HttpResponse.FromText(404, ""),
        };
        Lua.State["dir"] = _data.Path;
        Lua.State["ms"] = new MemoryStream([7, 7, 7, 7]);

        var result = Lua.DoString("""
            local H = Game.Default.LuaHelper
            local mic = Game.Default.MicPhone()
            mic:OnInit()
            pics = {}
            local go = Engine.SceneObject('chat')
            local view = go:AddComponent(typeof(LuaMVC.LuaMonobehaviour))
            local relay = go:AddComponent(typeof(Game.Default.NewButton))
            view:StartRoutine(H.DownloadImage_Single(dir .. '/p.png', 'http://chat/pic', 'm1', pics))
            view:StartRoutine(H.UpLoad('http://chat/up', ms, 4, function(r) uploaded = 'failed' end, function(r) uploaded = r.Text end, 1))
            view:StartRoutine(H.DownloadApk('http://chat/apk', dir .. '/a.apk', function(p) last = p end, function() finished = true end))
            return H.ToSBC('a b!'), H.ToDBC('ａ'), H.RuntimePlatform(), mic.deviceCount, mic.sFrequency, relay.onClick ~= nil
            """, "test");
        Assert.Equal(["\uFF41\u3000\uFF42\uFF01", "a", "android", 0L, "8000", true], result);

        var watch = Stopwatch.StartNew();
        while (Lua.State["finished"] is not true && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            World.Step(Frame);
            Thread.Sleep(1);
        }
        var after = Lua.DoString("return pics.m1 ~= nil, uploaded, last, finished", "test");
        Assert.Equal([true, "{\"state\":1}", 1.0, true], after);
        Assert.Equal(apk, File.ReadAllBytes(Path.Combine(_data.Path, "a.apk")));
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(_data.Path, "p.png")));
    }
}
