using System.Numerics;
using Engine;
using Engine.Rendering;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace Tests.Window;

/// <summary>
/// The animal-wheel cabinet's 3D wheel in a real window, seated at a stand-in game server, the game clock
/// stepped by hand between the drawn frames: the wheel at rest, spinning, stopped on the server's light, the
/// camera's close-up, and one special-prize show of each kind (one played in place of the spin, one after the
/// close-up, one carried into the next round and finished there). With the variable ORBAK_SCREENSHOT set to a
/// folder, the pictures are kept there to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OrbakWheelScreenshotTests
{
    private const float Frame = 1f / 60;

    public OrbakWheelScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void The_wheel_spins_stops_on_the_servers_light_and_plays_a_show_of_each_kind()
    {
        using var cabinet = new OrbakWindowCabinet("orbak-wheel");
        cabinet.Seat();
        var wheel = 转盘.Instance!;
        Bets();

        SKBitmap Shot(string name) => cabinet.Shot(name);

        using (var rest = Shot("wheel_rest"))
        {
            Assert.Equal(181f, wheel.当前角度, 0.01f);
        }

        // the main camera (the rig's first) drawn off screen into a picture of a chosen size
        var camera = Camera.Main!;
        Assert.Same(运镜.Instance!.Object.GetChild(0), camera.Object);
        var target = new RenderTexture(640, 360, 24);
        camera.TargetTexture = target;
        camera.Render();
        camera.TargetTexture = null;
        var picture = target.ReadPixels();
        target.Release();
        File.WriteAllBytes(Path.Combine(cabinet.Folder, "wheel_offscreen.png"), picture.EncodeToPng(false));
        using (var offscreen = SKBitmap.Decode(Path.Combine(cabinet.Folder, "wheel_offscreen.png")))
        {
            Assert.Equal((640, 360), (offscreen.Width, offscreen.Height));
            // the disc's blue round the middle of the picture, the camera's dark background at its corner
            var blue = 0;
            for (var y = 60; y < 300; y += 2)
                for (var x = 160; x < 480; x += 2)
                    if (offscreen.GetPixel(x, y) is { Blue: > 110, Red: < 90 }) blue++;
            Assert.True(blue > 1500, blue + " blue pixels");
            Assert.True(offscreen.GetPixel(5, 5).Blue < 60);
        }

        // a round without a special: the disc and the middle turn, the disc stops with a light of the grid's colour under the pointer
        Draw(round: 7, grid: 4, code: -1);
        Advance(1f);
        Assert.True(wheel.是否正在旋转);
        using (var a = Shot("wheel_spin_a"))
        {
            Advance(0.5f);
            using var b = Shot("wheel_spin_b");
            Assert.True(Differ(a, b, new SKRectI(400, 150, 880, 480)) > 500, "the wheel did not move in half a second");
        }
        Advance(4.5f);
        Assert.False(wheel.是否正在旋转);
        var lit = LitLight(wheel);
        Assert.Equal(1, 转盘.灯色(lit.GetComponent<MeshRenderer>()));
        Assert.Same(lit, NearestToPointer(wheel));
        using (Shot("wheel_stopped")) { }
        Advance(6f + 2.5f);
        Assert.False(wheel.开奖前);
        using (Shot("wheel_closeup")) { }
        Advance(8f);
        using (Shot("wheel_restored")) { }
        Advance(10f);
        Assert.True(wheel.开奖前);
        Assert.False(倒计时.DrawChainRunning);
        Assert.Equal(181f, wheel.当前角度, 0.01f);

        // a special shown in place of the spin: 颜色同中, the colour wheel flickering, then settling on green
        Sync(8, 0, 20000);
        Bets();
        Draw(round: 8, grid: 7, code: 3);
        Advance(8f);
        using (Shot("show_nospin_flicker")) { }
        Advance(10f + 3f + 1f);
        using (Shot("show_nospin_result")) { }
        Assert.Equal(181f, wheel.当前角度, 0.01f);
        Advance(20f);
        Assert.False(倒计时.DrawChainRunning);

        // a special after the close-up: 幸运JP on seats 2 and 3 (the own seat bet on the grid)
        Sync(9, 0, 20000);
        Bets();
        Draw(round: 9, grid: 0, code: 1, 0, 5, 1, 3);
        Advance(10.5f + 1.5f + 10f + 1.5f + 4f);
        using (Shot("show_after_closeup_reveal")) { }
        Advance(21f);
        using (Shot("show_after_closeup_banner")) { }
        Advance(30f);
        Assert.False(倒计时.DrawChainRunning);

        // a carried special: 大吉大利 shown at the chain's end, its markers kept into the next round and finished there
        Sync(10, 0, 20000);
        Bets(big: true);
        Draw(round: 10, grid: 9, code: 9, 3, 0, 3);
        Advance(27.4f + 4f);
        using (Shot("show_carried_intro")) { }
        Advance(6f);
        using (Shot("show_carried_banner")) { }
        Advance(12f);
        var sp = SP.Instance!;
        Assert.True(sp.大吉大利TF);
        Assert.False(倒计时.DrawChainRunning);
        using (Shot("show_carried_next_round")) { }
        Sync(11, 0, 20000);
        Draw(round: 11, grid: 1, code: -1);
        Advance(27.4f);
        Assert.False(sp.大吉大利TF);
    }

    /// <summary>Game time moved on by hand, frame by frame, without drawing.</summary>
    private static void Advance(float seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) World.Current.Step(Frame);
    }

    private static void Bets(bool big = false)
    {
        Deliver(30004, new JObject { ["seats"] = new JArray(
            new JObject { ["order"] = 1, ["grids"] = new JArray(big ? 2500 : 100, 0, 0, 0, 200, 0, 0, 50, 0, 0, 50, 0), ["coin"] = 5650 },
            new JObject { ["order"] = 0, ["grids"] = new JArray(0, 0, 500, 0, 0, 0, 20, 0, 0, 0, 0, 0), ["coin"] = 2230 }) });
        Advance(Frame);
    }

    private static void Sync(long round, int state, long remainMs)
    {
        Deliver(30001, new JObject { ["roundNo"] = round, ["state"] = state, ["remainMs"] = remainMs });
        Advance(Frame);
    }

    private static void Draw(long round, int grid, int code, params int[] parameters)
    {
        Sync(round, 2, 23000);
        var res = Enumerable.Repeat(-1, 50).ToArray();
        res[0] = grid;
        res[5] = code;
        for (var i = 0; i < parameters.Length; i++) res[6 + i] = parameters[i];
        Deliver(30002, new JObject { ["grid"] = grid, ["roundNo"] = round, ["res"] = new JArray(res), ["jackpot"] = 12345, ["chainSec"] = 33 });
        Advance(Frame);
    }

    private static void Deliver(int cmd, JObject data) => OrbakWindowCabinet.Deliver(cmd, data);

    /// <summary>The light whose win animator plays.</summary>
    private static SceneObject LitLight(转盘 wheel) => Assert.Single(wheel.灯!.Children, l => l.GetComponent<Animator>()!.Enabled);

    /// <summary>The light nearest the pointer, round the wheel.</summary>
    private static SceneObject NearestToPointer(转盘 wheel)
    {
        var pointer = wheel.指针!.Transform.Position;
        return wheel.灯!.Children.OrderBy(l => Vector3.Distance(l.Transform.Position with { Y = 0 }, pointer with { Y = 0 })).First();
    }

    /// <summary>How many pixels of a box differ clearly between two pictures.</summary>
    private static int Differ(SKBitmap a, SKBitmap b, SKRectI box)
    {
        var n = 0;
        for (var y = box.Top; y < box.Bottom; y++)
            for (var x = box.Left; x < box.Right; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) n++;
            }
        return n;
    }
}
