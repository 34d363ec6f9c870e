/*
 * Drives the client scene with fed pointer input and checks what the player sees next to what the
 * test host received. A test usually starts with Ready, which seats the player and waits for the
 * bet gate, and then Zoom, because the first tap on the small own panel only enlarges it. Taps
 * travel through the scene's own hit testing, so an overlay or a missing hit area changes the
 * outcome. Round locks and late replies are brought in with Deliver, and replies are held back by
 * handlers that return null. Since requests arrive with a delay, the tests step the world before
 * they count them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>
/// Touches on the cabinet in a 1920 by 1080 window (one screen pixel a canvas unit): the own panel's zoom,
/// the bet action buttons, the seat bet panel's taps and the pointer hits left after the trimming.
/// </summary>
public class OrbakZoomTests : OrbakSceneTest
{
    /// <summary>A canvas point as a screen point.</summary>
    private static Vector2 Screen(Vector2 canvas) => canvas + new Vector2(960, 540);

    /// <summary>
    /// Index 1 is the own panel and index 0 the partner's, in Panels and PanelRects alike.
    /// </summary>
    private static Orbak_BetPanel Own => Main.Panels[1]!;

    /// <summary>
    /// The result is already a screen point and goes to Tap as it is, while points taken from
    /// PanelRects are canvas points and need Screen first.
    /// </summary>
    private static Vector2 CentreOfButton(Button b) => CentreOf((RectTransform)b.Transform);

    /// <summary>
    /// Waits for the gate rather than a fixed time, because a grid tap sends nothing while betting
    /// is closed.
    /// </summary>
    private void Ready()
    {
        Seat();
        StepUntil(() => Main.BetGateOpen, "the bet gate");
        Step(0.3f);
    }

    /// <summary>
    /// Counts since the host began, not since the last check, so a second cancel is expected as 2.
    /// </summary>
    private int Sent(int cmd) => Host.RequestCommands().Count(c => c == cmd);

    /// <summary>
    /// Needs the small panel and an open gate. The assertion makes a failed zoom show up here and
    /// not as a puzzling bet count later.
    /// </summary>
    private static void Zoom()
    {
        Tap(Screen(Main.PanelRects[1].center));
        Assert.True(Main.MyPanelZoomed);
    }

    /// <summary>
    /// The same grid is tapped twice and only the second tap may bet. Its centre is worked out
    /// again for the second tap, because zooming changes where the button lies.
    /// </summary>
    [Fact]
    public void The_first_tap_zooms_the_small_own_panel_without_a_bet_and_the_next_tap_on_a_grid_bets_one_chip()
    {
        Ready();
        Tap(CentreOfButton(Own.GridButton(4)!));
        Assert.True(Main.MyPanelZoomed);
        Assert.False(Main.ZoomCatcher!.ActiveSelf);
        Assert.True(Main.ZoomBlocker!.ActiveSelf);
        // Gives a wrongly sent bet time to reach the host; a count taken straight after the tap
        // could be 0 too early.
        Step(0.3f);
        Assert.Equal(0, Sent(20001));

        Tap(CentreOfButton(Own.GridButton(4)!));
        StepUntil(() => Sent(20001) == 1, "the bet");
        // The request carries all twelve grids, with the chip at the index of the tapped grid, so
        // grid 4 gives 100 at index 4 and zeros elsewhere.
        var bet = Host.Requests.Single(r => r.Cmd == 20001).Data["grids"]!.Values<long>().ToArray();
        Assert.Equal([0, 0, 0, 0, 100, 0, 0, 0, 0, 0, 0, 0], bet);
        Assert.True(Main.MyPanelZoomed);
        Assert.Equal(100, Own.DeskBets[4]);
        Assert.Equal(100, Shown(Own.GridText(4)));
        // The 5000 coins less the chip of 100.
        Assert.Equal(4900, Shown(Own.CoinText));
    }

    /// <summary>
    /// Each text picks a point in the switch below, and the empty middle is its default arm, so a
    /// misspelt case would quietly test the middle.
    /// </summary>
    [Theory]
    [InlineData("the partner's panel")]
    [InlineData("the left record column")]
    [InlineData("the empty middle")]
    public void A_press_outside_the_zoomed_own_panel_and_the_action_buttons_shrinks_it(string where)
    {
        Ready();
        Zoom();
        // Canvas points count from the middle of the window: (-909, 300) becomes screen point (51,
        // 840), and (0, 300) becomes (960, 840).
        var point = where switch
        {
            "the partner's panel" => new Vector2(Main.PanelRects[0].x + 60, Main.PanelRects[0].center.Y),
            "the left record column" => new Vector2(-909, 300),
            _ => new Vector2(0, 300),
        };
        // Press and release are fed in separate frames, so the checks between them prove that the
        // press itself shrinks the panel.
        Input.FeedPointer(Screen(point), true);
        World.Current.Step(Frame);
        Assert.False(Main.MyPanelZoomed);
        // Catcher and blocker take turns while betting is open: the catcher is active with the
        // small panel, the blocker with the zoomed one.
        Assert.True(Main.ZoomCatcher!.ActiveSelf);
        Assert.False(Main.ZoomBlocker!.ActiveSelf);
        Input.FeedPointer(Screen(point), false);
        World.Current.Step(Frame);
        // Half the canvas width is 960, so the small panel ends 10 units short of the window's
        // right edge.
        Assert.Equal(960 - 10, Main.PanelRects[1].xMax, 0.01f);
    }

    /// <summary>
    /// Repeat is a chain of two requests, a cancel (20002) and, once that is answered, the repeat
    /// itself (20003). Cancel alone sends just the first.
    /// </summary>
    [Fact]
    public void The_action_buttons_stand_left_of_the_zoomed_panel_and_a_press_on_them_runs_them_and_keeps_the_zoom()
    {
        Ready();
        Zoom();
        World.Current.Step(Frame);
        var actions = Main.BetActions!;
        Assert.True(actions.Object.ActiveSelf);
        var repeat = Main.RepeatButton!;
        var repeatBox = CentreOf((RectTransform)repeat.Transform);
        // 12 left of the panel's left edge (the buttons' right edge is the root's pivot); at its middle height the
        // buttons would cover the partner's panel below, so they stand 8 above it
        Assert.Equal(Main.PanelRects[1].x - 12, actions.AnchoredPosition.X, 0.5f);
        // The root sits 62 above the buttons' lower edge, which clears the partner's panel by 8;
        // the next check adds 62 again for the upper edge.
        Assert.Equal(Main.PanelRects[0].yMax + 8 + 62, actions.AnchoredPosition.Y, 0.5f);
        Assert.True(actions.AnchoredPosition.Y + 62 < Main.PanelRects[1].yMax);

        // two presses on 续压 before the cancel's reply: one cancel, then the repeat when its reply comes
        Host.OnCancel = _ => null;
        // With the cancel's reply held back, both taps fall into the wait, where the second must
        // start nothing new.
        Tap(repeatBox);
        Tap(repeatBox);
        StepUntil(() => Sent(20002) == 1, "the cancel");
        Step(0.2f);
        Assert.Equal((1, 0), (Sent(20002), Sent(20003)));
        // This late reply releases the waiting repeat. The step after it leaves time for a second
        // one, which must not come.
        Deliver(20002, new JObject { ["Status"] = 1, ["refund"] = 0, ["coin"] = 5000 });
        StepUntil(() => Sent(20003) == 1, "the repeat");
        Step(0.3f);
        Assert.Equal((1, 1), (Sent(20002), Sent(20003)));
        Assert.True(Main.MyPanelZoomed);

        Tap(CentreOf((RectTransform)Main.CancelButton!.Transform));
        StepUntil(() => Sent(20002) == 2, "the cancel");
        Assert.True(Main.MyPanelZoomed);
        // The count stays at 1: a plain cancel leaves no repeat pending.
        Assert.Equal(1, Sent(20003));
    }

    [Fact]
    public void When_the_round_locks_the_zoomed_panel_shrinks_its_overlays_go_and_it_takes_no_taps()
    {
        Ready();
        Zoom();
        // State 1 is outside betting, so the gate closes even though time remains.
        Deliver(30001, Sync(7, 1, 3000));
        World.Current.Step(Frame);
        Assert.False(Main.MyPanelZoomed);
        // The panel is small again but the catcher stays off, unlike after a press outside, so the
        // tap below cannot zoom it.
        Assert.False(Main.ZoomCatcher!.ActiveSelf);
        Assert.False(Main.BetActions!.Object.ActiveSelf);
        Assert.False(Own.Interactive);
        Tap(CentreOfButton(Own.GridButton(2)!));
        Step(0.3f);
        Assert.False(Main.MyPanelZoomed);
        Assert.Equal(0, Sent(20001));
    }

    [Fact]
    public void With_4000_ms_or_less_left_the_zoom_stays_but_the_action_buttons_go_and_grid_taps_do_nothing()
    {
        Ready();
        Zoom();
        // The gate needs more than 4000 ms, so exactly 4000 is the first value that closes it
        // while the state is still betting.
        Deliver(30001, Sync(7, 0, 4000));
        World.Current.Step(Frame);
        Assert.True(Main.MyPanelZoomed);
        Assert.False(Main.BetActions!.Object.ActiveSelf);
        Tap(CentreOfButton(Own.GridButton(0)!));
        Step(0.3f);
        Assert.Equal(0, Sent(20001));
        // The tap must not leave a bet on the panel either, which a check of the requests alone
        // would miss.
        Assert.Equal(0, Own.DeskBets[0]);
        Assert.True(Main.MyPanelZoomed);
    }

    [Fact]
    public void Pointer_hits_stay_on_the_back_button_its_hit_area_the_own_panel_and_the_overlays_and_leave_the_partner_panel()
    {
        Ready();
        Step(1.1f);
        // An object without a Graphic counts as not hit, because the pattern fails on null.
        bool Hits(SceneObject o) => o.GetComponent<Graphic>() is { RaycastTarget: true };
        Assert.True(Hits(Main.ExitButton!.Object));
        Assert.True(Hits(Main.ExitButton.Object.Parent!.Find("Btn_ExitHit")!));
        Assert.True(Hits(Main.ZoomCatcher!));
        Assert.True(Hits(Own.ChipButton!.Object));
        Assert.True(Hits(Own.GridButton(7)!.Object));
        Assert.False(Hits(Main.Panels[0]!.GridButton(7)!.Object));
        Assert.False(Hits(Main.Panels[0]!.Object.Find("Bg")!));
        // a tap on the partner's grid reaches nothing
        Tap(CentreOfButton(Main.Panels[0]!.GridButton(7)!));
        Step(0.3f);
        Assert.Equal(0, Sent(20001));
    }

    [Fact]
    public void The_chip_hit_area_steps_the_chip_round_the_six_steps_and_tells_the_server_each()
    {
        Ready();
        Zoom();
        // Taken once, after the zoom, since the panel keeps its place while the chip changes.
        var area = CentreOf((RectTransform)Own.ChipButton!.Transform);
        var shown = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            Tap(area);
            shown.Add(Shown(Own.ChipText));
        }
        // The chip starts at 100, goes up to 500, wraps to 10 and is back at 100 after six taps.
        Assert.Equal([200, 500, 10, 20, 50, 100], shown);
        StepUntil(() => Sent(20006) == 6, "the chip steps");
        Assert.Equal([200, 500, 10, 20, 50, 100], Host.Requests.Where(r => r.Cmd == 20006).Select(r => (int)r.Data["chip"]!));
        var source2 = 音乐管理.Instance!.源列表[2]!;
        Assert.Equal(音乐管理.Instance.音乐列表[15], source2.Clip);
    }

    /// <summary>
    /// The click belongs to the press and the bet to the release, so the sound is checked while the
    /// pointer is still down and no bet has been sent.
    /// </summary>
    [Fact]
    public void A_press_on_a_grid_plays_the_bet_click_at_once()
    {
        Ready();
        Zoom();
        Input.FeedPointer(CentreOfButton(Own.GridButton(1)!), true);
        World.Current.Step(Frame);
        var source3 = 音乐管理.Instance!.源列表[3]!;
        Assert.Equal(音乐管理.Instance.音乐列表[17], source3.Clip);
        Assert.True(source3.IsPlaying);
        Assert.Equal(0, Sent(20001));
        // Ends the press, so that the pointer is not left held down.
        Input.FeedPointer(CentreOfButton(Own.GridButton(1)!), false);
        World.Current.Step(Frame);
    }

    /// <summary>
    /// Coins equal to the chip still cover it (100 - 100 = 0), while 150 against a chip of 200
    /// stays at 150 and never turns negative.
    /// </summary>
    public static TheoryData<long, long, long> CoinCases => new()
    {
        // coin known, chip step, coin shown after the tap
        { 5000, 100, 4900 },
        { 150, 200, 150 },
        { 100, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(CoinCases))]
    public void A_tap_shows_its_bet_at_once_and_takes_the_coins_only_when_they_cover_it(long coin, long chip, long shownAfter)
    {
        Ready();
        Zoom();
        // Set after Ready and Zoom, so these values replace what the seat brought with it.
        Own.SetCoin(coin);
        Own.SetChipTextRemote(chip);
        Host.OnBet = _ => null;
        Tap(CentreOfButton(Own.GridButton(9)!));
        StepUntil(() => Sent(20001) == 1, "the bet");
        // The bet is shown and sent in the uncovered case too; only the coin display depends on
        // the cover.
        Assert.Equal(chip, Own.DeskBets[9]);
        Assert.Equal(shownAfter, Shown(Own.CoinText));
    }

    [Fact]
    public void Without_a_coin_reported_a_tap_never_takes_coins()
    {
        Ready();
        Zoom();
        Own.SetCoin(-1);
        // No reply: a reply's coin would be shown, and this is about the tap alone.
        Host.OnBet = _ => null;
        Tap(CentreOfButton(Own.GridButton(9)!));
        StepUntil(() => Sent(20001) == 1, "the bet");
        // Subtracting the chip would give -101. The value must stay -1, and the coin text stays
        // empty instead of showing a number.
        Assert.Equal(-1, Own.LastCoin);
        Assert.Equal("", Own.CoinText!.Value);
    }
}
