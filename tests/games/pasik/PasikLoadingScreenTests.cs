/*
 * Drives the loading screen through its two sources of progress, a pack download and the store's
 * load reports, and through its dot and flare animations. Screen builds the object tree by hand,
 * and PipeHttp feeds a response body at the pace a test writes it. Downloads advance on real
 * threads, so tests poll them by wall clock, while the bar and the animations move only when the
 * test steps the world. The store and the screen's two controller fields are static, so they are
 * reset around the tests.
 */
using System.IO.Pipes;
using Assets.Code.Pasik;
using Assets.Scritp.Game_Pasik;
using Engine;
using Engine.Platform;
using Engine.UI;
using Tests.Engine;
using static Tests.Games.Pasik.PasikPacks;

namespace Tests.Games.Pasik;

/// <summary>The Pasik loading screen: the bar during the download and the store's loading, its subscriptions, the dots and the flares.</summary>
public sealed class PasikLoadingScreenTests : EngineTest
{
    /// <summary>
    /// Equality with this value covers the colour channels too, so alpha 0 alone is not enough for
    /// a dark dot.
    /// </summary>
    private static readonly Color Dark = new(255, 255, 255, 0);

    public PasikLoadingScreenTests()
    {
        PasikPacks.ResetStore();
        // These statics outlive a screen; cleared here, a controller found in flareContro after a
        // test's stop belongs to that test's own screen.
        Pasik_LoadGameLayout.flareContro = null;
        Pasik_LoadGameLayout.dotContro = null;
    }

    public override void Dispose()
    {
        PasikPacks.ResetStore();
        base.Dispose();
    }

    /// <summary>A screen like the template: the bar with three flares, the six dots (or fewer).</summary>
    private static Pasik_LoadGameLayout Screen(int dotCount = 6)
    {
        var root = RectTransform.Create("LoadGameLayout").Object;
        // The root stays inactive until the bar, flares and dots all exist, so components that
        // look for their children on start find the whole tree.
        root.SetActive(false);
        var screen = root.AddComponent<Pasik_LoadGameLayout>();
        var slider = RectTransform.Create("LoadSlider", root.Transform).Object;
        // Half full on purpose: the tests expect bars counted from 0, so a start value that was
        // not reset would show up in their sums.
        slider.AddComponent<Image>().FillAmount = 0.5f;
        slider.AddComponent<Pasik_FlareController>();
        for (var i = 0; i < 3; i++)
        {
            var flare = RectTransform.Create("Flare_" + i, slider.Transform).Object;
            flare.AddComponent<Image>();
            flare.AddComponent<Pasik_Flare>();
        }
        var dots = RectTransform.Create("DotController", root.Transform).Object;
        dots.AddComponent<Pasik_DotController>();
        for (var i = 0; i < dotCount; i++) RectTransform.Create("Dot_" + i, dots.Transform).Object.AddComponent<Image>();
        root.SetActive(true);
        return screen;
    }

    private static float Fill(Pasik_LoadGameLayout screen) => screen.Object.Find("LoadSlider")!.GetComponent<Image>()!.FillAmount;

    /// <summary>An HTTP service whose one body arrives as the test writes it.</summary>
    private sealed class PipeHttp : IHttpService, IDisposable
    {
        public readonly AnonymousPipeServerStream Writer = new(PipeDirection.Out);
        private readonly AnonymousPipeClientStream _reader;
        private readonly long _length;

        public PipeHttp(long length)
        {
            _length = length;
            // Both pipe ends live in this process: bytes written to Writer become the response
            // body, and disposing Writer ends it.
            _reader = new AnonymousPipeClientStream(PipeDirection.In, Writer.ClientSafePipeHandle);
        }

        /// <summary>
        /// Each call hands out the same reader, so one instance serves one request; the declared
        /// length is what progress is measured against, whatever is really sent.
        /// </summary>
        public Task<HttpStreamResponse> OpenReadAsync(HttpRequest request, CancellationToken cancel = default) =>
            Task.FromResult(new HttpStreamResponse(200, _reader, null, _length));

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default) => throw new NotSupportedException();

        public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
            CancellationToken cancel = default) => throw new NotSupportedException();

        public void Dispose()
        {
            Writer.Dispose();
            _reader.Dispose();
        }
    }

    [Fact]
    public void During_the_download_the_bar_shows_a_quarter_of_its_progress_then_full_for_a_second()
    {
        using var http = new PipeHttp(1000);
        // The fake service must be in place before the request starts; it ignores the address, so
        // no server has to listen there.
        Platform.Http = http;
        var screen = Screen();
        using var request = PackLoadRequest.Start("http://127.0.0.1:1/2_1.p");
        var routine = screen.StartRoutine(screen.SetFillAmountValueByAsset(request));
        Assert.Equal(0f, Fill(screen));

        // 600 of the declared 1000 bytes give a progress of 0.6, and a quarter of that is the 0.15
        // expected on the bar.
        http.Writer.Write(new byte[600]);
        http.Writer.Flush();
        // Waits in real time for the reading side to catch up; no world time passes, so the bar
        // changes only at the step below. The 20 seconds bound a hang.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (request.DownloadProgress < 0.6f && DateTime.UtcNow < until) Thread.Sleep(1);
        World.Step(Frame);
        Assert.Equal(0.15f, Fill(screen), 4);

        http.Writer.Dispose(); // the body ends short: the request is done, with an error
        until = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < until) Thread.Sleep(1);
        World.Step(Frame);
        Assert.Equal(1f, Fill(screen));
        // The two steps of 0.9 and 0.2 s bracket the one-second hold: still running before it is
        // over, ended at 1.1 s.
        World.Step(0.9f);
        Assert.True(routine.IsRunning);
        World.Step(0.2f);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Thirty loads out of 600 names report 30/600 = 0.05, and three quarters of that is 0.0375 per
    /// subscription. Fourteen reports heard twice would sum to 1.05, so the bar stops at 1. Once
    /// the store is initialised, a single report fills the bar at once.
    /// </summary>
    public static TheoryData<int, bool, int, float> Reports => new()
    {
        // subscriptions, store initialised, reports of 30 loads, bar
        { 1, false, 1, 0.0375f },
        { 2, false, 1, 0.075f },
        { 2, false, 14, 1f }, // 14 x 0.075 passes 1
        { 1, true, 1, 1f },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Store_reports_add_three_quarters_of_their_share_per_subscription_until_full_which_ends_the_subscriptions(
        int subscriptions, bool init, int reports, float bar)
    {
        var screen = Screen();
        MyResources.BUNDLE[1] = TemplatePack("game", Root + "1/prefabs/bullet.tpl");
        MyResources.allAsset = Enumerable.Range(0, 600).Select(i => "n" + i).ToArray();
        for (var i = 0; i < subscriptions; i++) MyResources.NeedAdd += screen.SetFillAmountValueByOther;
        MyResources.isInit = init;

        // An initialised store reports on each load, otherwise on each thirtieth, so the factor
        // turns the wanted number of reports into loads.
        for (var i = 0; i < reports * (init ? 1 : 30); i++) MyResources.LoadAsset<Template>("Bullet", 1);

        Assert.Equal(bar, Fill(screen), 4);
        // A full bar takes off both subscriptions, not just one; below full they stay as they
        // were.
        Assert.Equal(bar >= 1 ? 0 : subscriptions, MyResources.SubscriptionsOf(screen));
    }

    [Fact]
    public void A_screen_that_goes_while_subscribed_leaves_no_subscription_behind()
    {
        var screen = Screen();
        // Subscribed twice, so a clean-up that removed a single subscription would leave a count
        // of 1.
        MyResources.NeedAdd += screen.SetFillAmountValueByOther;
        MyResources.NeedAdd += screen.SetFillAmountValueByOther;
        SceneObject.Destroy(screen.Object);
        World.Step(Frame);
        Assert.Equal(0, MyResources.SubscriptionsOf(screen));
    }

    [Fact]
    public void Dots_0_to_4_light_one_a_second_then_the_row_clears_and_dot_5_stays_dark()
    {
        var screen = Screen();
        World.Step(Frame);
        var dots = screen.Object.Find("DotController")!.GetComponent<Pasik_DotController>()!.dots;
        Assert.All(dots.Skip(1), d => Assert.Equal(Dark, d!.Color));
        Assert.True(dots[0]!.Color.a < 0.1f); // lighting up

        // Stops shortly before the first second is over, when dot 0 is nearly lit; the loop then
        // samples at the same point of each second.
        World.Run(0.95);
        for (var second = 1; second <= 5; second++)
        {
            Assert.True(dots[second - 1]!.Color.a > 0.9f, "dot " + (second - 1) + " is not lit");
            Assert.Equal(0f, dots[5]!.Color.a);
            // No run after the fifth check, so the clock still stands just before five seconds and
            // the next 0.1 s crosses the moment the row clears.
            if (second < 5) World.Run(1);
        }
        World.Run(0.1); // five seconds: the row clears and dot 0 starts again
        Assert.All(dots.Skip(1), d => Assert.Equal(Dark, d!.Color));
        Assert.True(dots[0]!.Color.a < 0.3f);
        World.Run(1);
        Assert.True(dots[0]!.Color.a > 0.9f);
    }

    [Fact]
    public void A_row_with_missing_dots_keeps_stepping()
    {
        var screen = Screen(dotCount: 3);
        World.Step(Frame);
        var controller = screen.Object.Find("DotController")!.GetComponent<Pasik_DotController>()!;
        // Twelve seconds cover two whole five-second rounds, so the stepping passes the places of
        // the missing dots more than once.
        World.Run(12);
        Assert.True(controller.IsRunning);
        Assert.Null(controller.dots[4]);
    }

    [Fact]
    public void Stopping_the_screen_collects_the_flares_from_the_bar_and_stops_them_and_the_dots()
    {
        var screen = Screen();
        World.Step(Frame);
        var slider = screen.Object.Find("LoadSlider")!;
        var flares = slider.GetComponentsInChildren<Pasik_Flare>();
        Assert.All(flares, f => Assert.True(f.flareRoutine!.IsRunning));
        var controller = slider.GetComponent<Pasik_FlareController>()!;
        // The controller holds no flares while the screen runs; they are collected only when the
        // screen is stopped, which the count of 3 below shows.
        Assert.Empty(controller.allFlare);

        screen.StopCoroutine();

        Assert.Equal(3, controller.allFlare.Length);
        Assert.All(flares, f => Assert.Null(f.flareRoutine));
        Assert.False(screen.Object.Find("DotController")!.GetComponent<Pasik_DotController>()!.IsRunning);
        Assert.Same(controller, Pasik_LoadGameLayout.flareContro);
    }

    [Fact]
    public void A_flare_fades_out_and_in_on_a_three_second_cycle()
    {
        var screen = Screen();
        World.Step(Frame);
        var flare = screen.Object.Find("LoadSlider")!.GetComponentsInChildren<Pasik_Flare>()[0].Flare!;
        // Samples one fade-out, the full return, and a point about 0.8 s into the second cycle,
        // which shows that the fade repeats.
        World.Run(0.9);
        Assert.InRange(flare.Color.a, 0.05f, 0.95f); // on its way out
        World.Run(1.7); // 2.6 s: faded in again
        Assert.Equal(1f, flare.Color.a, 2);
        World.Run(1.2); // 3.8 s: the next fade-out is under way
        Assert.True(flare.Color.a < 0.9f);
    }
}
