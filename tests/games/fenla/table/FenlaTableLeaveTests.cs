/*
 * Drives a table through its buttons, keys and connection, then checks what is left in the layout,
 * the static context, the handler map and the recorded requests. Each test enters a room and fills
 * the seats through AtTable, acts on Table or Client, and lets frames pass with Run, RunUntil or
 * World.Step where an effect needs them. Confirmations and Toasts search the live world on each
 * call, so their lists go stale once frames run. Table is looked up through Main on every use and
 * throws when the layout is gone, so code that outlasts the table asks Main or keeps its own
 * reference.
 */
using Assets.Code.Fenla;
using Engine;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla.Table;

/// <summary>
/// The table's controls and its ends: the bar, the bank, the volume, the leave confirmation and the way
/// back to the room list, the idle countdown, and the stop and re-join after a lost connection.
/// </summary>
public sealed class FenlaTableLeaveTests : FenlaTableHost
{
    /// <summary>
    /// The room must be entered first, since Table throws without a layout. Room 1 bets from 1000
    /// in steps of 1000, so the default score covers every raise made here.
    /// </summary>
    private void AtTable(int level = 1, long gold = 500_000)
    {
        EnterRoom(level);
        Seats(gold);
    }

    /// <summary>
    /// Destroyed panels and those hidden by an inactive parent are left out, so the count is of
    /// dialogs the player can see.
    /// </summary>
    private List<TipWindowsPanel> Confirmations() =>
        World.FindObjectsOfType<TipWindowsPanel>().Where(p => !p.IsDestroyed && p.Object.ActiveInHierarchy).ToList();

    /// <summary>
    /// A panel without a label counts as an empty string, so it cannot break the search for a text.
    /// </summary>
    private List<string> Toasts() =>
        World.FindObjectsOfType<MessagePanel>().Where(p => !p.IsDestroy).Select(p => p.Txt?.Value ?? "").ToList();

    [Fact]
    public void The_bar_opens_and_closes_its_menu_and_help_page()
    {
        AtTable();
        var bar = Table.fenla_button!;
        bar.btnDown!.OnClick.Invoke();
        Assert.True(bar.backGound!.ActiveSelf);
        Assert.True(bar.btnUp!.Object.ActiveSelf);
        Assert.False(bar.downGo!.ActiveSelf);
        bar.btnHelp!.OnClick.Invoke();
        Assert.True(bar.explainPanel!.ActiveSelf);
        bar.btnExplainClose!.OnClick.Invoke();
        Assert.False(bar.explainPanel.ActiveSelf);
        bar.btnUp.OnClick.Invoke();
        Assert.False(bar.backGound.ActiveSelf);
        Assert.True(bar.downGo.ActiveSelf);
    }

    /// <summary>
    /// Room 0 is the free room: it answers with a toast and opens no panel. Room 2 does the
    /// reverse, and auto fire stops in both.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void The_bank_button_stops_auto_fire_and_opens_the_bank_except_in_the_free_room(int level, bool refused)
    {
        AtTable(level);
        // Auto fire has to be running before the click, or the check that it stopped would prove
        // nothing.
        Table.AutoOnClick();
        Table.fenla_button!.btnBank!.OnClick.Invoke();
        Assert.False(Table.IsAutoShoot);
        Assert.Equal(refused, Toasts().Contains(Fenla_Button.FreeRoomBankText));
        Assert.Equal(!refused, Main.userBankPanel is not null);
    }

    [Fact]
    public void The_volume_buttons_step_by_five_hundredths_within_0_and_1_and_keep_the_value()
    {
        AtTable();
        // Both ends overshoot by one step: 0.98 + 0.05 = 1.03 is cut to 1, and 0.02 - 0.05 = -0.03
        // is raised to 0.
        Table.volume = 0.98f;
        Table.BtnVoiceAddOnClick();
        Assert.Equal(1f, Table.volume);
        Table.volume = 0.02f;
        Table.BtnVoiceSubOnClick();
        Assert.Equal(0f, Table.volume);
        // The fallback of 1 differs from the expected 0, so a value that was never stored fails
        // here.
        Assert.Equal(0f, Settings.GetFloat(FenlaTable.VolumeButtonsKey, 1f));
    }

    [Fact]
    public void Back_opens_one_confirmation_and_its_confirm_takes_the_player_back_to_the_room_list()
    {
        AtTable();
        // A bet other than the room's minimum, set on the cannon and in the context, makes the
        // reset to 0 after leaving visible.
        Table.Battery[0]!.SetBatteryNumber(3000);
        Context_Fenla.BatterNumber = 3000;
        // The key and the bar's button both ask to leave; the second request must not stack
        // another dialog on the first.
        Input.FeedKey(Key.Escape, true);
        World.Step(Frame);
        Input.FeedKey(Key.Escape, false);
        Table.fenla_button!.back!.OnClick.Invoke();
        Assert.Single(Confirmations());
        // A cancelled dialog must go away and still let the next request open a new one.
        Confirmations()[0].OnClick_BtnCanel();
        World.Step(Frame);
        Table.Btn_Back_OnClick();
        Assert.Single(Confirmations());
        Confirmations()[0].OnClick_BtnExit();

        // The stop takes effect with the click itself, before another frame runs and while the
        // layout still exists.
        Assert.True(Table.EndGame);
        Assert.False(Table.Table.HitTestRunning);
        RunUntil(() => Main.SelectRoomLayoutR is not null && Main.fenla_GameLayout is null, "not back at the room list");
        var order = RequestsOf(UserCmd.UserLeaveRoom, 1).Concat(RequestsOf(UserCmd.UserLeaveDesk, 1)).ToList();
        // The desk must be given up before the room. Single also fails if either request was sent
        // twice.
        lock (Requests)
            Assert.True(Requests.IndexOf(order.Single(r => r.Cmd == UserCmd.UserLeaveDesk)) < Requests.IndexOf(order.Single(r => r.Cmd == UserCmd.UserLeaveRoom)));
        Assert.Equal((0, 0), (Context_Fenla.BatteryLv, Context_Fenla.BatterNumber));
        foreach (var cmd in FenlaTableRules.Rules.LeaveRemoves) Assert.False(NetManager.CmdMap.ContainsKey(cmd), cmd + " still handled");
        // Only the table's own handlers go; the scene change is still handled in the room list.
        Assert.True(NetManager.CmdMap.ContainsKey(UserCmd.BroadcastChangeScene));
        Assert.True(Main.NoGameLayout);
        Assert.NotNull(MyResources.BUNDLE[0]);
        Assert.Null(MyResources.BUNDLE[1]);
        Run(0.5);
        Assert.DoesNotContain(World.FindObjectsOfType<LoadingPanel>(), p => !p.IsDestroyed && p.Object.ActiveInHierarchy);

        // the room list works again: another room can be entered
        EnterRoom(2);
        // The bet comes from the room just entered, so the 3000 set in room 1 does not carry over.
        Assert.Equal(6000, Own.BatteryNumber);
    }

    [Fact]
    public void The_idle_countdown_shows_its_last_ten_seconds_a_shot_resets_it_and_at_0_the_table_is_left()
    {
        AtTable();
        // 11 s less 1.5 s leaves 9.5 s, which is under ten and is shown as 9 with the fraction
        // dropped.
        Table.autoQuitTIme = 11;
        Run(1.5);
        var label = Table.autoQuitText!;
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal("自动退出倒计时：9", label.Value);
        Table.BtnAddLaunch_OnClick();
        Table.AutoOnClick();
        Run(0.1);
        Table.StopAutoOnClick();
        Assert.False(label.Object.ActiveSelf);
        // Kept in a local because Table throws as soon as the idle table has been left.
        var table = Table;
        table.autoQuitTIme = 0.5f;
        RunUntil(() => table.EndGame, "the idle countdown did not end the table", 0.6);
        RunUntil(() => Main.SelectRoomLayoutR is not null && Main.fenla_GameLayout is null, "the idle table was not left");
        Assert.Single(RequestsOf(UserCmd.UserLeaveDesk));
    }

    [Fact]
    public void A_lost_connection_stops_the_table_and_the_reconnect_joins_room_and_desk_again_with_auto_fire_and_bet()
    {
        AtTable();
        AddFish(FishRecord(3, 5, 600, 400));
        // Two raises take the bet from 1000 to 3000, the value that must come back after the
        // re-join.
        Table.UpgradeOnClick();
        Table.UpgradeOnClick();
        Table.AutoOnClick();
        // The old client is kept so that its close can be reported a second time, after the new
        // connection is up.
        var old = NetManager.Client!;

        Client.Close();
        RunUntil(() => Table.EndGame, "the table did not stop");
        Assert.Empty(Table.AllFish);
        Assert.Empty(Table.AllBullet);
        // The wish to auto-fire moves to the static context while the table is stopped; the
        // re-join hands it back and clears it there.
        Assert.True(Context_Fenla.HasAutoShoot);
        Assert.False(Table.IsAutoShoot);
        Assert.Equal("正在重新连接", Main.loadingPanel!.Txt!.Value);
        Assert.Equal(300, Table.autoQuitTIme);

        RunUntil(() => !Table.EndGame, "the table did not come back");
        // Two of each: the first entry and the re-join. Index 1 below is therefore the re-join,
        // which must name the same room.
        Assert.Equal(2, RequestsOf(UserCmd.UserJoinRoom).Count);
        Assert.Equal(2, RequestsOf(UserCmd.UserJoinDesk).Count);
        Assert.Equal(1, (int)RequestsOf(UserCmd.UserJoinRoom)[1].Data["Level"]!);
        Assert.True(Table.IsAutoShoot);
        Assert.False(Context_Fenla.HasAutoShoot);
        Assert.Equal(3000, Own.BatteryNumber);
        Assert.False(Main.loadingPanel.Object.ActiveSelf);
        Assert.False(Main.isReconnection);

        // the table handles broadcasts on the new connection, and a late close of the old one changes nothing
        NetManager.Client_OnClose(old);
        World.Step(Frame);
        Assert.False(Main.isReconnection);
        Seats(480_000);
        AddFish(FishRecord(4, 6, 300, 300));
        Assert.Single(Table.AllFish);
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void A_refused_re_join_shows_the_server_s_reason_and_its_button_leaves_the_table()
    {
        AtTable();
        // Set only after the first join has succeeded, so the refusal meets the re-join alone.
        DeskReply = () => new JObject { ["Status"] = 0, ["Message"] = "桌子已满" };
        Client.Close();
        RunUntil(() => Confirmations().Count == 1, "no refusal shown");
        Assert.Equal("桌子已满", Confirmations()[0].txtContent!.Value);
        Confirmations()[0].OnClick_BtnExit();
        RunUntil(() => Main.SelectRoomLayoutR is not null && Main.fenla_GameLayout is null, "the table was not left");
    }

    [Fact]
    public void A_re_join_without_a_reply_for_10_s_closes_the_connection_and_the_reconnect_starts_over()
    {
        AtTable();
        // The join request still arrives but gets no answer, which leaves the re-join waiting
        // until its time runs out.
        Peer.On(UserCmd.UserJoinRoom, _ => { });
        Client.Close();
        RunUntil(() => RequestsOf(UserCmd.EnterGame).Count == 1, "no reconnect");
        Run(10.5);
        RunUntil(() => RequestsOf(UserCmd.EnterGame).Count == 2, "the reconnect did not start over");
        // With the room join still unanswered, the second attempt must not set the table going
        // again.
        Assert.True(Table.EndGame);
    }
}
