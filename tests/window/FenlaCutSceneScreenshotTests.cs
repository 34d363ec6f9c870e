using System.Diagnostics;
using Assets.Code.Fenla;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Window;
using SkiaSharp;
using Tests.Games.Fenla.Table;

namespace Tests.Window;

/// <summary>
/// The two cut scenes of the Fenla table in a real window, started by screen bombs from a stand-in server:
/// the crocodile jackpot with its frame, beam and reels (mid-roll and at the end, with the commas), and the
/// kill video decoded for real by ffmpeg (two pictures half a second apart differ). With the variable
/// FENLA_SCREENSHOT set to a folder, the pictures are kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FenlaCutSceneScreenshotTests : FenlaTableHost
{
    private readonly string _folder;
    private readonly bool _keep;
    private readonly WindowHost _host;

    public FenlaCutSceneScreenshotTests(XvfbDisplay display)
    {
        NativeEnvironment.Set("DISPLAY", display.Display);
        var kept = Environment.GetEnvironmentVariable("FENLA_SCREENSHOT");
        _keep = !string.IsNullOrEmpty(kept);
        _folder = _keep ? Path.GetFullPath(kept!) : Path.Combine(Path.GetTempPath(), $"fenla-shows-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_folder);
        _host = new WindowHost(new WindowOptions { Width = 1366, Height = 768, Audio = false, Resizable = false });
        _host.Open();
    }

    public override void Dispose()
    {
        _host.Dispose();
        if (!_keep) Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    /// <summary>A screenshot of the window; the hand-driven clock's scaled time stands still meanwhile.</summary>
    private SKBitmap Shot(string name) => StillShot.Take(_host, Path.Combine(_folder, name + ".png"));

    // the screen is drawn at scale 1, x to the right and y upwards from its middle
    private static (int R, int G, int B) At(SKBitmap b, float x, float y) => new CanvasShot(b).At(x, y);

    /// <summary>At the table, a screen bomb of the own seat by a fish of that kind in the middle, with one victim.</summary>
    private void ScreenBomb(int kind)
    {
        EnterRoom(1);
        Seats(1_250_000, (2, 860_000, 99));
        AddFish(FishRecord(kind, 300, 683, 384), FishRecord(14, 301, 400, 500, speed: 12));
        Run(0.3);
        var first = Kill(0, 300, 987_654_000);
        first["IRA"] = true;
        Apply(UserCmd.BroadcastScreenBoom, Batch(1_620_000, 1000, first, Kill(0, 301, 321)));
    }

    [Fact]
    public void The_crocodile_jackpot_shows_its_frame_beam_and_reels_rolling_to_the_win_with_commas()
    {
        Fenla_EyuCinema.RandomSource = new Random(5);
        ScreenBomb(26);
        Assert.True(Fenla_EyuCinema.IsPlaying);
        var show = World.Find(Fenla_EyuCinema.ObjectName)!.GetComponent<Fenla_EyuCinema>()!;

        Run(3);
        using (var first = Shot("jackpot-caishen"))
        {
            // the first sequence covers the table
            Assert.NotNull(show.Object.Find("caishen"));
            Assert.NotEqual(At(first, -400, 250), At(first, 400, -250));
        }

        RunUntil(() => show.ReelText().Trim().Length >= 7, "the reels did not settle", 20);
        Run(0.5);
        using (var rolling = Shot("jackpot-reels"))
        {
            var scale = Fenla_EyuCinema.FrameScale(1366, 768);
            // the frame's panel left of the hub, and a band of the lower row where no reel shows yet
            CanvasShot.Near((92, 14, 28), At(rolling, -560 * scale, 0));
            Assert.Equal(' ', show.ReelText()[0]);
            CanvasShot.Near((24, 6, 12), At(rolling, Fenla_EyuCinema.SlotX[0] * scale, -151.5f * scale + 40 * scale));
        }

        RunUntil(() => show.ReelText() == "87,654,321", "the reels did not reach the win", 30);
        using (var done = Shot("jackpot-win"))
        {
            // the reels' gold digits stand in both bands
            var shot = new CanvasShot(done);
            bool Gold(SKColor c) => c.Red > 200 && c.Green > 150 && c.Blue < 120;
            var scale = Fenla_EyuCinema.FrameScale(1366, 768);
            var bandTop = (int)(768 / 2 + 151.5f * scale - 45 * scale);
            var bandBottom = (int)(768 / 2 - 151.5f * scale - 45 * scale);
            Assert.True(shot.Count(300, bandTop, 766, (int)(90 * scale), Gold) > 2000);
            Assert.True(shot.Count(300, bandBottom, 766, (int)(90 * scale), Gold) > 2000);
        }
        // the fade begins once the beam has come to rest, pointing from the hub at the own cannon
        var group = show.Object.Find("bonusFrame")!.GetComponent<global::Engine.UI.CanvasGroup>()!;
        RunUntil(() => group.Alpha < 1, "the frame did not fade", 20);
        using (var stopped = Shot("jackpot-beam"))
        {
            var cannon = Own.Transform.Position;
            var towards = MathF.Atan2(cannon.Y - 384, cannon.X - 683);
            Assert.Equal(towards * 180 / MathF.PI, show.StopAngle, 2);
            bool Beam((int R, int G, int B) c) => c.R > 200 && c.G > 150;
            Assert.True(Beam(At(stopped, 220 * MathF.Cos(towards), 220 * MathF.Sin(towards))), "no beam toward the cannon");
            Assert.False(Beam(At(stopped, -220 * MathF.Cos(towards), -220 * MathF.Sin(towards))), "the beam points away from the cannon");
        }
        RunUntil(() => !Fenla_EyuCinema.IsPlaying, "the show did not end", 20);
        Step();
        using (Shot("jackpot-after"))
            Assert.Null(World.Find(Fenla_EyuCinema.ObjectName));
    }

    [Fact]
    public void The_kill_video_plays_over_the_table_picture_after_picture()
    {
        Platform.Video = new FfmpegVideoService();
        ScreenBomb(25);
        var show = World.Find(Fenla_TavroCinema.ObjectName)!.GetComponent<Fenla_TavroCinema>()!;
        var clock = Stopwatch.StartNew();
        while (!(show.Showing && show._vp!.Frame >= 3))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no picture came");
            Step();
            Thread.Sleep(5);
        }
        using var first = Shot("video-1");
        var firstFrame = show._vp!.Frame;
        var until = show._vp.Time + 0.5;
        while (show._vp.Time < until)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the video stood still");
            Step(1f / 60);
            Thread.Sleep(2);
        }
        // the decoder catches up with the clock
        var wait = Stopwatch.StartNew();
        while (show._vp.Frame < firstFrame + 7 && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Step();
        using var second = Shot("video-2");
        Assert.True(show._vp.Frame >= firstFrame + 7, $"pictures {firstFrame} then {show._vp.Frame}");
        var shotA = new CanvasShot(first);
        var shotB = new CanvasShot(second);
        // the fish swims toward the middle: the left part of the picture changes
        var differ = 0;
        for (var x = -600; x <= 0; x += 40)
        for (var y = -150; y <= 150; y += 30)
            if (shotA.At(x, y) != shotB.At(x, y)) differ++;
        Assert.True(differ > 10, $"only {differ} points changed");
        // the video covers the table: the deep-blue sea at the top and bottom
        Assert.True(At(first, 0, 370).B > At(first, 0, 370).R + 20);
        RunUntil(() => !Fenla_TavroCinema.IsPlaying, "the video did not end", 20);
    }
}
