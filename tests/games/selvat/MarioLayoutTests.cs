/*
 * Plays whole visits to the bonus round: the opening, the light running round 24 cells, the win
 * count and the closing toast that pays out. The constructor builds the screen by hand and
 * registers a server handler that answers from a queue, so a test queues its games with Game
 * before it calls StartMario. Steps then run until a request, a sound or the toast appears, and a
 * tap dismisses the toast. The queue and the request list are shared with the handler under one
 * lock. Wins gather on the screen and reach the user's gold only on that last tap.
 */
using Assets.Code.Selvat;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Games.SlotKit;

namespace Tests.Games.Selvat;

/// <summary>The bonus round against a stand-in game server, on the hand-driven clock.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class MarioLayoutTests : SlotScreenTest<SelvatGame>
{
    private Selvat_GameMain SelvatMain => (Selvat_GameMain)Main;

    private readonly Selvat_MarioLayout _screen;
    private readonly Selvat_GridItemManager _ring;
    private readonly Queue<JObject> _games = new();
    private readonly List<PeerMessageData> _requests = new();

    private sealed record PeerMessageData(int Cmd, JObject Data);

    public MarioLayoutTests()
    {
        var root = new SceneObject("MarioLayout", Main.Object);
        _screen = root.AddComponent<Selvat_MarioLayout>();
        var grid = new SceneObject("GridItems", root);
        _ring = grid.AddComponent<Selvat_GridItemManager>();
        // The ring has 24 cells, so valid stop cells run from 0 to 23 and all light arithmetic
        // below is modulo 24.
        for (var i = 0; i < 24; i++) new SceneObject("Cell" + i, grid);
        // Left without reels; the test that needs them adds four cells and their manager itself.
        new SceneObject("MoveItems", root);
        _screen.NowTotalScore = TextUnder(root, "Total");
        _screen.NowWinScore = TextUnder(root, "Win");
        _screen.NowPreScore = TextUnder(root, "Pre");
        _screen.GameNumber = TextUnder(root, "Games");
        // Hidden like the real screen before a visit; StartMario has to show it.
        root.SetActive(false);
        SelvatMain.marioLayout = _screen;
        Peer.On(UserCmd.GetMarioData, m =>
        {
            JObject reply;
            lock (_games)
            {
                // Recorded before the reply goes out, so a test that sees an answer also sees its
                // request. An empty queue is answered with Status 0, a refusal, which ends a visit
                // instead of leaving it waiting.
                _requests.Add(new PeerMessageData(m.Cmd, m.Data));
                reply = _games.Count > 0 ? _games.Dequeue() : new JObject { ["Status"] = 0 };
            }
            m.Reply(reply);
        });
    }

    /// <summary>
    /// Games are answered in the order they were queued, one per request. IsOver says whether the
    /// game uses up one of the visit's count.
    /// </summary>
    private void Game(int stopItem, int score, bool isOver, int[]? item = null)
    {
        lock (_games)
            _games.Enqueue(Success(new JObject
            {
                ["MarioData"] = new JObject
                {
                    ["Item"] = new JArray(item ?? new[] { 1, 2, 3, 4 }),
                    ["StopItem"] = stopItem,
                    ["IsOver"] = isOver,
                    ["Score"] = score,
                },
            }));
    }

    private int Requests()
    {
        lock (_games) return _requests.Count;
    }

    /// <summary>
    /// Finds the closing toast by the start of its text, as the amount follows it; null means that
    /// the visit is still running.
    /// </summary>
    private static MessagePanel? EndToast() =>
        World.Current.FindObjectsOfType<MessagePanel>().FirstOrDefault(p => p.Txt?.Value.StartsWith("总共赢得", StringComparison.Ordinal) == true);

    private bool Lit(int cell) => _ring.gridItems[cell].ActiveSelf;

    [Fact]
    public void The_opening_flashes_the_ring_darkens_it_from_cell_12_and_asks_for_the_first_game_at_5_1_s()
    {
        Game(stopItem: 5, score: 0, isOver: true);
        SelvatMain.StartMario(1, 500000, 9000);

        // Amounts are shown divided by 10,000 with two decimals: 9000 reads 0.90 and 500,000 reads
        // 50.00.
        Assert.Equal(("1", "0.90", "50.00", "0.00"), (_screen.GameNumber!.Value, _screen.NowPreScore!.Value, _screen.NowTotalScore!.Value, _screen.NowWinScore!.Value));
        Assert.Equal(12, _screen.SpriteItems.Length);
        Assert.All(_ring.gridItems, c => Assert.True(c.ActiveSelf));

        Step(3.05f);
        Assert.All(_ring.gridItems, c => Assert.False(c.ActiveSelf)); // first of ten toggles
        Step(1.0f);
        Assert.All(_ring.gridItems, c => Assert.True(c.ActiveSelf)); // ten toggles: as they began
        // StepUntil returns the frames it took, so multiplying by Frame gives seconds. This wait
        // starts about 4.05 s into the visit.
        var darkFrom = StepUntil(() => !Lit(12), "cell 12 never went dark");
        Assert.InRange(darkFrom * Frame, 0.4f, 0.55f);
        // Cell 12 goes dark alone: its neighbours and cell 0 are still lit, so the ring is not
        // switched off in one go.
        Assert.True(Lit(11) && Lit(13) && Lit(0));
        var allDark = StepUntil(() => Enumerable.Range(1, 23).All(c => !Lit(c)), "the ring never went dark");
        Assert.InRange(allDark * Frame, 0.5f, 0.65f);
        Assert.True(Lit(0)); // cell 0 is never touched
        Assert.Equal(0, Requests());

        StepUntil(() => Requests() == 1, "no bonus request");
        var request = _requests[0];
        // Compares names as a sequence, so the order of the fields in the request counts as well.
        Assert.Equal(new[] { "Token", "Level", "Score" }, request.Data.Properties().Select(p => p.Name));
        Assert.Equal((Token, 2, 9000), ((string?)request.Data["Token"], (int)request.Data["Level"]!, (int)request.Data["Score"]!));
    }

    /// <summary>
    /// The light first moves 40 cells, then on to the cell 13 before the stop. From 10 it reaches
    /// 50 % 24 = 2 and searches 9 more cells to 11; from 23 it reaches 63 % 24 = 15 and wraps round
    /// to 10.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 16)]   // light at 20 after the run-up: the search wraps to 16
    [InlineData(0, 5, 16)]   // light at 16 after the run-up: 13 cells before the stop, no search
    [InlineData(10, 0, 11)]
    [InlineData(23, 23, 10)]
    public void The_light_runs_up_40_cells_searches_13_before_the_stop_cell_and_runs_down_onto_it(int start, int stopItem, int searchEnd)
    {
        _screen.CurrentItem = start;
        Game(stopItem, score: 0, isOver: true);
        SelvatMain.StartMario(1, 500000, 9000);
        StepUntil(() => Requests() == 1, "no bonus request");

        // result, blink of ten toggles 0.1 s apart, then the run-up: 0.11, 0.06, 0.01 s and then one cell a frame
        var seen = new List<int>();
        var done = false;
        var frames = 0;
        // At most 1200 frames, or 20 s of game time, so a light that never stops fails the test
        // instead of hanging it.
        while (!done && frames++ < 60 * 20)
        {
            World.Current.Step(Frame);
            Thread.Sleep(1);
            // Keeps only changes of cell. The light moves at most one cell a frame, so looking
            // once per frame misses none, and a skipped cell would show up as a gap in the list.
            if (seen.Count == 0 || seen[^1] != _screen.CurrentItem) seen.Add(_screen.CurrentItem);
            done = EndToast() is not null;
        }
        Assert.True(done, "the game never ended");

        Assert.Equal(stopItem, _screen.CurrentItem);
        Assert.True(Lit(stopItem));
        // Checks the row's own figure. Adding 24 keeps the remainder from going negative: for stop
        // cell 5, 5 - 13 + 24 = 16.
        Assert.Equal(searchEnd, (stopItem - 13 + 24) % 24);
        // one cell at a time: 40 up from the start, on to 13 cells before the stop cell, 13 down onto it
        var expected = new List<int> { start };
        // Rebuilds the whole path from the start cell. The middle loop runs zero times when the
        // run-up already ends on the search cell, as from 0, where 40 % 24 = 16.
        var c = start;
        for (var i = 0; i < 40; i++) expected.Add(c = (c + 1) % 24);
        while (c != searchEnd) expected.Add(c = (c + 1) % 24);
        for (var i = 0; i < 13; i++) expected.Add(c = (c + 1) % 24);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Three_games_all_over_play_exactly_three_and_the_toast_pays_their_sum_on_dismissal()
    {
        Game(3, 10000, true);
        Game(7, 0, true);
        Game(20, 25000, true);
        SelvatMain.StartMario(3, 500000, 9000);

        StepUntil(() => EndToast() is not null, "the visit never ended");

        Assert.Equal(3, Requests());
        var toast = EndToast()!;
        // The wins 10,000, 0 and 25,000 add up to 35,000, shown as 3.50; on top of the opening
        // 500,000 the total reads 53.50.
        Assert.Equal("总共赢得3.50", toast.Txt!.Value);
        Assert.Equal(new Color(1, 0, 0, 1), toast.Txt.Color);
        Assert.Equal("0", _screen.GameNumber!.Value);
        Assert.Equal(("3.50", "53.50"), (_screen.NowWinScore!.Value, _screen.NowTotalScore!.Value));
        Assert.Equal(1_000_000, User.Gold); // nothing paid during the games

        Tap();
        Assert.Equal(1_000_000 + 35000, User.Gold);
        Assert.False(_screen.Object.ActiveSelf);
        Assert.Equal("M_Hall", Music());
        // Two more seconds show that the dismissed visit does not go on asking for games.
        Step(2);
        Assert.Equal(3, Requests());
    }

    [Fact]
    public void A_game_not_over_keeps_the_count_and_a_game_without_score_shows_no_win()
    {
        Game(3, 0, false);
        Game(9, 0, true);
        SelvatMain.StartMario(1, 500000, 9000);

        StepUntil(() => Requests() == 1, "no first request");
        // Also stops on the toast, so a visit that wrongly ended after one game fails on the count
        // below instead of timing out.
        StepUntil(() => Requests() == 2 || EndToast() is not null, "no second game");
        Assert.Equal(2, Requests());
        // The first game was not over, so the count of 1 is still unspent while the second is
        // being played.
        Assert.Equal("1", _screen.GameNumber!.Value);
        Assert.DoesNotContain("A_win", Playing());

        StepUntil(() => EndToast() is not null, "the visit never ended");
        Assert.Equal("总共赢得0.00", EndToast()!.Txt!.Value);
        Assert.Equal("0", _screen.GameNumber.Value);
        Assert.Equal(2, Requests());
    }

    [Fact]
    public void A_win_plays_its_sound_and_counts_into_the_win_and_total_texts()
    {
        Game(3, 12345, true);
        SelvatMain.StartMario(1, 500000, 9000);
        StepUntil(() => Requests() == 1, "no request");
        StepUntil(() => Playing().Contains("A_start"), "no start sound");

        StepUntil(() => Playing().Contains("A_win"), "no win sound");
        StepUntil(() => _screen.WinScore > 0, "nothing counted");

        Assert.Equal(12345, _screen.WinScore);
        // 12,345 is 1.2345 and 512,345 is 51.2345, both shown with two decimals, while WinScore
        // keeps the exact amount.
        Assert.Equal(("1.23", "51.23"), (_screen.NowWinScore!.Value, _screen.NowTotalScore!.Value));
        Assert.Equal(1_000_000, User.Gold);
    }

    [Fact]
    public void The_inner_reels_spin_with_the_light_and_stop_on_the_servers_symbols_and_a_tapped_win_panel_pays_the_rest()
    {
        var reels = _screen.Object.Find("MoveItems")!;
        var manager = reels.AddComponent<Selvat_MoveItemManager>();
        // Each cell needs its image child in place before the reel component is added and the
        // manager starts using it.
        for (var k = 0; k < 4; k++)
        {
            var cell = new SceneObject("Cell" + k, reels);
            new SceneObject("NowImg", cell).AddComponent<Image>();
            cell.AddComponent<Selvat_GameMoveItem>();
        }
        // Registers a panel under the name the screen loads for a win, so that the win is shown on
        // a panel that can be tapped.
        MyResources.Add(MyResources.GameLayoutPrefabsName[3], Template.Build("WinScoreLayout", b => b.Add<Selvat_WinScorePanel>()));
        // The four items pick the symbols the reels must stop on, in cell order: 7, 0, 11, 5
        // become icon7, icon0, icon11, icon5.
        Game(3, 12345, true, new[] { 7, 0, 11, 5 });
        SelvatMain.StartMario(1, 500000, 9000);
        StepUntil(() => Requests() == 1, "no request");

        StepUntil(() => manager.IsMove(), "the inner reels never started");
        Assert.All(manager.MoveTtems!, c => Assert.True(c!.IsMove()));
        StepUntil(() => !manager.IsMove(), "the inner reels never stopped");
        Assert.All(manager.MoveTtems!, c => Assert.False(c!.IsMove()));
        Assert.Equal(new[] { "icon7", "icon0", "icon11", "icon5" }, manager.MoveTtems!.Select(c => c!.NowImgs!.Sprite?.Name));

        StepUntil(() => Canvas.GetComponentsInChildren<Selvat_WinScorePanel>(true).Any(p => !p.IsDestroyed), "no win panel");
        var panel = Canvas.GetComponentsInChildren<Selvat_WinScorePanel>(true).Single(p => !p.IsDestroyed);
        Assert.True(panel.IsHide && panel.IsAutoSub);
        Assert.Equal(12345, panel.Score);
        // Tapping early must credit the whole 12,345 at once, neither losing the uncounted rest
        // nor adding it twice.
        Tap();

        Assert.True(panel.IsDestroy);
        Assert.Equal(12345, _screen.WinScore);
        Assert.Equal(("1.23", "51.23"), (_screen.NowWinScore!.Value, _screen.NowTotalScore!.Value));
        StepUntil(() => EndToast() is not null, "no end toast");
        // The tap on the win panel pays into the visit only; gold waits for the closing toast.
        Assert.Equal(1_000_000, User.Gold);
    }

    [Fact]
    public void A_new_visit_starts_from_zero_win_and_goes_on_from_where_the_light_stopped()
    {
        Game(6, 10000, true);
        SelvatMain.StartMario(1, 500000, 9000);
        StepUntil(() => EndToast() is not null, "the first visit never ended");
        Tap();
        Assert.Equal(6, _screen.CurrentItem);

        // The second visit reuses the same screen, so the win must go back to zero while the light
        // stays on cell 6, where the first visit left it.
        Game(2, 0, true);
        SelvatMain.StartMario(1, 510000, 4500);

        Assert.Equal((0, "0.00"), (_screen.WinScore, _screen.NowWinScore!.Value));
        Assert.Equal(6, _screen.CurrentItem);
        StepUntil(() => EndToast() is not null, "the second visit never ended");
        Assert.Equal(2, _screen.CurrentItem);
        Assert.Equal(4500, (int)_requests[^1].Data["Score"]!);
        Tap();
        // Only the first visit won, so gold grows by 10,000 in all; paying the old win again would
        // give 1,020,000.
        Assert.Equal(1_010_000, User.Gold);
    }

    [Theory]
    [InlineData(0, "refused")]
    [InlineData(1, "stop cell off the ring")]
    public void A_refused_game_or_a_stop_cell_off_the_ring_still_ends_the_visit_and_pays_what_was_won(int kind, string why)
    {
        // A first game that wins 10,000 without being over, so there is already something to lose
        // when the next answer goes wrong.
        Game(3, 10000, false);
        if (kind == 0)
            lock (_games) _games.Enqueue(new JObject { ["Status"] = 0, ["Message"] = "no" });
        else
            Game(24, 5000, true);
        SelvatMain.StartMario(2, 500000, 9000);

        StepUntil(() => EndToast() is not null, why + ": the visit never ended");

        // A refusal adds nothing and leaves 10,000. Stop cell 24 is one past the ring, yet that
        // game's 5000 still counts, which makes 15,000.
        var won = kind == 0 ? 10000 : 15000;
        Assert.Equal(won, _screen.WinScore);
        Tap();
        Assert.Equal(1_000_000 + won, User.Gold);
        Assert.False(_screen.Object.ActiveSelf);
    }

    [Fact]
    public void A_connection_dropped_during_a_bonus_game_ends_the_visit_and_leaves_no_routine_running()
    {
        // Lets the watch log in again after the drop; without this answer the last wait could not
        // finish.
        Peer.On(UserCmd.EnterGame, m => m.Reply(new JObject { ["Status"] = 1 }));
        // Closes the connection instead of replying, so the screen is left waiting for an answer
        // that will not come.
        Peer.On(UserCmd.GetMarioData, m => m.From.Close());
        // Taken before the visit starts, as the baseline that the routine count must return to at
        // the end.
        var before = World.Current.RunningRoutineCount;
        SelvatMain.StartMario(1, 500000, 9000);
        // Just past the 5.1 s at which the opening asks for its first game, so the drop falls
        // inside that request.
        Step(5.2f);

        var frames = StepUntil(() => EndToast() is not null, "the bonus game still waits");
        // The visit must end within a second of game time, which shows that it reacts to the drop
        // and does not sit out a long wait.
        Assert.InRange(frames * Frame, 0, 1);
        Tap();
        Assert.False(_screen.Object.ActiveSelf);
        Assert.Equal(1_000_000, User.Gold);

        StepUntil(() => !Main.IsClose && NetManager.Client is { Connected: true }, "the watch did not get back in");
        // One more second lets the reconnect routines finish before they are counted.
        Step(1);
        Assert.Equal(before, World.Current.RunningRoutineCount);
    }
}
