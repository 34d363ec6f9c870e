/*
 * Runs the whole Pasik scene inside FishSceneHost, which plays the server: Apply feeds a server
 * message in, and RequestsOf returns what the client sent under a command number. In these tests
 * 10005 joins a room, 10007 joins a desk, 10010 is a shot and 10011 a hit report, while 30008
 * brings captures and 30009 another seat's shot. Many tests start from AtTable and move simulated
 * time with Step, Run and RunUntil, so delays are compared with host.Now. Seat, bet, bundles and
 * settings are static, and the class joins a collection so that it does not run in parallel with
 * the others in it.
 */
using System.Numerics;
using Assets.Scritp.Game_Pasik;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Games.Common.Table;
using static Tests.Games.Common.Table.FishSceneHost;

namespace Tests.Games.Pasik;

/// <summary>
/// The Pasik table against a game-server stand-in: hit reports that list every fish under the net,
/// captures that spin and shrink into the seat's bubble, special captures, the four cannon levels of the
/// rooms' bets, the music volume without a setting and the volume slider, and one room entry at a time.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class PasikTableTests
{
    /// <summary>
    /// Returns a host already seated at a table; the caller disposes it. The order matters: the
    /// seat is chosen before the entry, which hands it to the client, and the players and their
    /// gold are set once the table exists.
    /// </summary>
    private static FishSceneHost AtTable(int level = 1, long gold = 50_000_000, int seat = 0)
    {
        var host = new FishSceneHost(FishGame.Pasik) { Seat = seat };
        host.EnterRoom(level);
        host.Seats(gold);
        return host;
    }

    private static Pasik_GameLayout Layout(FishSceneHost host) => host.TableAs<Pasik_GameLayout>();

    /// <summary>
    /// The own cannon is looked up by the seat number that the desk join stored in static state, so
    /// this works only after a room entry has finished.
    /// </summary>
    private static Pasik_Battery Own(FishSceneHost host) => Layout(host).Battery[Context_Pasik.OrderID]!;

    /// <summary>One shot by the space bar, held over a few fixed steps (the shot interval lets one go).</summary>
    private static void SpaceShot(FishSceneHost host)
    {
        Input.FeedKey(Key.Space, true);
        host.Run(0.06);
        // The release gets a step of its own, so the table sees the key go up before the test
        // continues and a later call counts as a new press.
        Input.FeedKey(Key.Space, false);
        host.Step();
    }

    [Fact]
    public void An_own_net_reports_every_fish_under_it_in_the_table_s_order_and_another_seat_s_net_reports_nothing()
    {
        using var host = AtTable();
        // the bullet flies straight up from seat 0's gun (500, 90) and touches the big fish first; the net
        // around it also covers the small fish either side, but not the one far away
        host.AddFish(FishRecord(0, 11, 440, 580), FishRecord(14, 12, 500, 600), FishRecord(0, 13, 560, 560), FishRecord(0, 14, 1500, 900));
        // For a bottom seat 270 is up and 90 is down: the other seat's bullet further on starts at
        // y 900 with angle 90 and comes down on the fish at y 600.
        Layout(host).ShootAngle = 270;
        SpaceShot(host);
        host.RunUntil(() => host.RequestsOf(10011).Count > 0, "no hit report");

        // Single() also proves that one bullet sends one report, however many fish its net covers.
        // The code in the report must be the one sent with the shot, since it ties the two
        // together.
        var report = host.RequestsOf(10011).Single().Data;
        Assert.Equal(host.RequestsOf(10010).Single().Data["Code"], report["Code"]);
        // Fish 12 was touched first, yet 11 leads the list: the order is that of the table's fish,
        // not of the touch. Fish 14 is out of the net's reach and is missing.
        Assert.Equal([11, 12, 13], ((JArray)report["FishCode"]!).Select(c => (int)c));
        Assert.Equal(0, Own(host).BulletCount);

        // another seat's bullet into the same fish: a net, no report
        host.Run(0.6); // the own net is gone
        host.Apply(30009, OtherShot(1, 1_000_000, 1000, 500, 900, angle: 90, speed: 1500));
        // Makes sure the bullet exists before the wait for none in flight, which would otherwise
        // succeed at once and prove nothing.
        Assert.Single(host.Table.BulletsInFlight);
        host.RunUntil(() => host.Table.BulletsInFlight.Count == 0, "the other seat's bullet hit nothing");
        // This single visible net belongs to the other seat, which is why the own net had to
        // vanish first. The report count stays at the one from the own shot.
        Assert.Single(Layout(host).NetParent!.Object.Children, n => n.ActiveSelf);
        Assert.Single(host.RequestsOf(10011));
    }

    [Fact]
    public void A_net_shows_whole_for_0_4_s_shrinks_away_in_0_1_s_and_is_back_in_the_pool_having_made_nothing()
    {
        using var host = AtTable();
        // the own seat's highlight blinks by value animations of its own: stopped, so that only the net is measured
        Own(host).EndUser();
        host.AddFish(FishRecord(14, 12, 500, 600));
        var nets = Layout(host).NetParent!.Object;
        // Fires another seat's bullet into the fish, waits until it is gone and returns the net it
        // opened. Single() throws if an earlier net is still showing, so the caller has to wait
        // for that one to disappear before calling again.
        Pasik_Net Hit()
        {
            host.Apply(30009, OtherShot(1, 1_000_000, 1000, 500, 900, angle: 90, speed: 1500));
            host.RunUntil(() => host.Table.BulletsInFlight.Count == 0, "the other seat's bullet hit nothing");
            return nets.Children.Single(n => n.ActiveSelf).GetComponent<Pasik_Net>()!;
        }
        // the first net of the table makes what a first use makes; the second comes from the pool
        var first = Hit();
        host.RunUntil(() => !first.Object.ActiveSelf, "the first net stayed");
        var net = Hit();
        var opened = host.Now;
        // Each sample holds the time since opening and the scale at that moment, taken before the
        // step that may change it.
        var life = new List<(double At, float Scale)>();
        long made = 0;
        while (net.Object.ActiveSelf)
        {
            Assert.True(host.Now - opened < 2, "the net stayed");
            life.Add((host.Now - opened, net.Transform.LocalScale.X));
            // Only host.Step() lies between the two readings, so the growth of the sample list and
            // the assertion above are not counted. The counter covers the current thread alone, so
            // other threads cannot disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            made += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // 0.4 s whole plus 0.1 s shrinking gives 0.5 s. The margin of 0.02 s allows for the step
        // in which a change falls, and samples that close to 0.4 s are left out of both groups
        // below.
        Assert.InRange(host.Now - opened, 0.5 - 0.02, 0.5 + 0.02);
        Assert.All(life.Where(p => p.At < 0.4 - 0.02), p => Assert.Equal(1f, p.Scale));
        var shrinking = life.Where(p => p.At > 0.4 + 0.02).Select(p => p.Scale).ToList();
        Assert.NotEmpty(shrinking);
        Assert.All(shrinking, scale => Assert.InRange(scale, 0f, 0.99f));
        // A list equal to itself sorted downwards never grows from one sample to the next, so the
        // net shrinks without bouncing back.
        Assert.Equal(shrinking.OrderByDescending(x => x), shrinking);
        Assert.Equal(0, made);
    }

    [Fact]
    public void An_own_bullet_past_its_rebounds_and_off_the_field_reports_no_fish()
    {
        using var host = AtTable();
        // The limit is static and would reach the bullets of other tests, so the finally block
        // puts 9999 back even if the run throws. With 0 rebounds the bullet shot upwards leaves
        // the field at the top edge instead of turning back.
        Pasik_Bullet.MAX_REBOUND = 0;
        try
        {
            Layout(host).ShootAngle = 270;
            SpaceShot(host);
            host.Run(1.2);
        }
        finally
        {
            Pasik_Bullet.MAX_REBOUND = 9999;
        }
        // A lost bullet is reported too, and the cannon's count of bullets in flight goes down as
        // after a hit.
        var report = host.RequestsOf(10011).Single().Data;
        // With no fish the field is a JSON string, while a hit sends an array. The type is checked
        // first because the two are read differently.
        Assert.Equal(JTokenType.String, report["FishCode"]!.Type);
        Assert.Equal("", (string?)report["FishCode"]);
        Assert.Empty(host.Table.BulletsInFlight);
        Assert.Equal(0, Own(host).BulletCount);
    }

    /// <summary>
    /// Seat number, then the x and y where its bubble sits. Seats 0 and 3 are at the bottom (y 62),
    /// seats 1 and 2 at the top (y 1018).
    /// </summary>
    public static TheoryData<int, float, float> Spots => new()
    {
        { 0, 305, 62 }, { 1, 694, 1018 }, { 2, 1635, 1018 }, { 3, 1275, 62 },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_captured_fish_spins_and_shrinks_into_its_seat_s_bubble_and_the_seat_shows_the_catch(int seat, float x, float y)
    {
        using var host = AtTable(seat: seat);
        host.AddFish(FishRecord(3, 21, 900, 500));
        var fish = Layout(host).AllFish.Single();
        // Read before the capture starts the spin. The last check expects this angle minus 270,
        // with both sides brought into 0 to 360, because % keeps the sign in C#: a start of 30
        // gives -240, then 120.
        var turn = fish.Transform.LocalEulerAngles.Z;

        host.Apply(30008, Batch(4_000_000, 1000, Kill(seat, 21, 15000)));

        // The fish leaves the list of live fish as soon as the message is applied, before its
        // animation runs, and moves under the parent for dead fish.
        Assert.Empty(Layout(host).AllFish);
        Assert.Same(Layout(host).DeadFishParent, fish.Transform.Parent);
        // The seat's score and the user's gold both take the balance in the message. The fish's
        // 15000 is not added on top of it.
        Assert.Equal(4_000_000, Own(host).FinalScore);
        Assert.Equal(4_000_000, host.User.Gold);
        var dead = Layout(host).DeadFishParent!.Object;
        var bubble = dead.GetComponentsInChildren<Pasik_Bubble>().Single(b => b.Object.ActiveSelf);
        var label = dead.Children.Single(c => c.Name == "boomScore" && c.ActiveSelf).GetComponent<Text>()!;
        // 15000 coins divided by 10000 are 1.50.
        Assert.Equal("￥1.50", label.Value);
        // The table is turned by 180 degrees for a top seat, so a label there needs a half turn of
        // its own to read upright.
        Assert.Equal(seat is 1 or 2 ? 180 : 0, label.Transform.LocalEulerAngles.Z, 3);

        // At 1.55 s the flight is over but the fish is still shown on the bubble. The next 0.5 s
        // passes the 2 s mark at which both are put away.
        host.Run(1.55);
        Assert.Equal(new Vector2(x, y), new Vector2(fish.X, fish.Y));
        Assert.Equal(new Vector2(x, y), new Vector2(bubble.X, bubble.Y));
        Assert.True(fish.Object.ActiveSelf);
        host.Run(0.5);
        Assert.False(fish.Object.ActiveSelf); // back in its pool after 2 s
        Assert.False(bubble.Object.ActiveSelf);
        Assert.Equal("1.50", Own(host).Txt_FishScore!.Value);
        Assert.Contains("music_bubble", host.Sounds);
        // it turned by -270 degrees and shrank to a fifth on the way
        Assert.Equal(((turn - 270) % 360 + 360) % 360, (fish.Transform.LocalEulerAngles.Z % 360 + 360) % 360, 1);
    }

    [Fact]
    public void A_special_capture_of_kind_19_with_a_box_shows_the_box_then_the_bar_then_flies_into_the_bubble()
    {
        using var host = AtTable();
        host.AddFish(FishRecord(19, 31, 900, 500));
        var fish = Layout(host).AllFish.Single();
        // A special capture of 120000. The ICH flag brings up the prize box and M is the prize
        // that its number rolls to.
        var entry = Kill(0, 31, 120000, special: true);
        entry["ICH"] = true;
        entry["M"] = 5000;
        host.Apply(30008, Batch(6_000_000, 1000, entry));

        var own = Own(host);
        // The fish stops at once, and the flag of seat 0 stays up until the whole sequence has
        // ended.
        Assert.False(fish.isRun);
        Assert.True(Layout(host).IsHandleSpecialFish[0]);
        var ingot = Layout(host).DeadFishParent!.Object.GetComponentsInChildren<Pasik_Sycee>().Single(s => s.Object.ActiveSelf);
        Assert.True(own.Img_HandselScoreBox!.Object.ActiveSelf);
        Assert.False(own.Img_ColorBar!.Object.ActiveSelf);
        // The waits add up: the bar is up at 1.05 s, the ingot is gone at 2.05 s, the prize has
        // settled at 2.65 s and everything is finished at 4.15 s. The box is there from the start,
        // before the bar.
        host.Run(1.05);
        Assert.True(own.Img_ColorBar.Object.ActiveSelf);
        // The bar shows the capture in money, 120000 / 10000 = 12.00, while the prize further down
        // is shown as the plain number 5000.
        Assert.Equal("12.00", own.Txt_ColorBar!.Value);
        Assert.True(ingot.Object.ActiveSelf);
        host.Run(1);
        Assert.False(ingot.Object.ActiveSelf);
        host.Run(0.6);
        Assert.Equal("5000", own.Txt_HandselScore!.Value); // the rolling number settled on the prize
        host.Run(1.5);
        Assert.False(fish.Object.ActiveSelf);
        Assert.False(Layout(host).IsHandleSpecialFish[0]);
        Assert.Equal("12.00", own.Txt_FishScore!.Value);
    }

    /// <summary>
    /// A room has five bets but four cannon levels, so the two highest bets share level 3: in room
    /// 0, 4000 and 5000. The step is 1000 in rooms 0 and 1 and 10000 in rooms 2 and 3. The fifth
    /// press in either direction is already at the limit and must leave bet and level as they are.
    /// </summary>
    public static TheoryData<int, int[], int[], int[], int[]> Levels => new()
    {
        // room, the bets and cannon levels of five presses up from the minimum, then of five presses down
        { 0, [2000, 3000, 4000, 5000, 5000], [1, 2, 3, 3, 3], [4000, 3000, 2000, 1000, 1000], [3, 2, 1, 0, 0] },
        { 1, [7000, 8000, 9000, 10000, 10000], [1, 2, 3, 3, 3], [9000, 8000, 7000, 6000, 6000], [3, 2, 1, 0, 0] },
        { 2, [20000, 30000, 40000, 50000, 50000], [1, 2, 3, 3, 3], [40000, 30000, 20000, 10000, 10000], [3, 2, 1, 0, 0] },
        { 3, [70000, 80000, 90000, 100000, 100000], [1, 2, 3, 3, 3], [90000, 80000, 70000, 60000, 60000], [3, 2, 1, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_room_s_bets_step_through_four_cannon_levels(int room, int[] upBets, int[] upLevels, int[] downBets, int[] downLevels)
    {
        using var host = AtTable(level: room);
        var own = Own(host);
        var table = Layout(host);
        // An entry starts at the room's lowest bet and level 0, which the first press up relies
        // on.
        Assert.Equal(new[] { 1000, 6000, 10000, 60000 }[room], own.BatteryNumber);
        Assert.Equal(0, own.BatteryLv);
        for (var i = 0; i < 5; i++)
        {
            table.UpgradeOnClick();
            Assert.Equal((upBets[i], upLevels[i]), (own.BatteryNumber, own.BatteryLv));
            // The static copy must move together with the cannon.
            Assert.Equal((upBets[i], upLevels[i]), (Context_Pasik.BatterNumber, Context_Pasik.BatteryLv));
        }
        Assert.Equal(Game.Default.Context.GetCoinToMoneyString(upBets[4]), own.Txt_BatteryNumber!.Value);
        for (var i = 0; i < 5; i++)
        {
            table.DegradeOnClick();
            Assert.Equal((downBets[i], downLevels[i]), (own.BatteryNumber, own.BatteryLv));
        }
        // Five presses up and five down make ten sounds, so the presses at a limit that change
        // nothing are heard as well.
        Assert.Equal(10, host.Sounds.Count(s => s == "music_strengthenbattery"));
    }

    [Fact]
    public void A_bet_is_raised_only_while_the_score_covers_the_current_bet()
    {
        // The score is compared with the bet in force, not with the next one, so the first press
        // reaches a bet of 2000 that 1500 cannot pay.
        using var host = AtTable(level: 0, gold: 1500);
        var own = Own(host);
        Layout(host).UpgradeOnClick();
        Assert.Equal(2000, own.BatteryNumber); // 1500 covers the bet of 1000
        Layout(host).UpgradeOnClick();
        Assert.Equal(2000, own.BatteryNumber); // but not one of 2000
        Assert.Equal(1, own.BatteryLv);
    }

    [Fact]
    public void A_second_room_card_during_an_entry_starts_no_second_entry()
    {
        using var host = new FishSceneHost(FishGame.Pasik);
        host.RoomList.Btn_Level_OnClick(1);
        // One step gets the first entry under way before the second card is pressed.
        host.Step();
        host.RoomList.Btn_Level_OnClick(2);
        host.RunUntil(() => host.Main.SelectRoomLayoutR is null && host.Main.TableLayout is not null, "the table did not take over");

        // The second press leaves no trace: one room request, for level 1, one desk request, and
        // level 1 stored.
        Assert.Equal([1], host.RequestsOf(10005).Select(r => (int)r.Data["Level"]!));
        Assert.Single(host.RequestsOf(10007));
        Assert.Equal(1, Context_Pasik.Level);
    }

    [Fact]
    public void Without_a_stored_volume_the_music_starts_silent_and_plays_at_full_volume_after_a_table()
    {
        using var host = new FishSceneHost(FishGame.Pasik);
        host.Step();
        // Checked first, because the silent start is the behaviour for a missing setting; a stored
        // value would make the test say nothing.
        Assert.False(Settings.HasKey("musicValue"));
        Assert.Equal(0f, host.Main.volume);
        Assert.Equal(0f, AudioManager.Instance!.Volume);

        host.EnterRoom(1);
        // Confirming is the way out of the table. The return to the room list sets full volume
        // without writing the setting, as the last check shows.
        host.Table.Btn_Confirm_OnClick();
        host.RunUntil(() => host.Main.SelectRoomLayoutR is not null && host.Main.TableLayout is null, "not back at the room list");
        Assert.Equal(1f, AudioManager.Instance.Volume);
        Assert.False(Settings.HasKey("musicValue"));
    }

    [Fact]
    public void The_volume_slider_sets_the_music_and_stores_nothing()
    {
        using var host = new FishSceneHost(FishGame.Pasik);
        host.Step();
        // The panel is put together by hand with children named BtnClose and Slider, and
        // SetButton() is called directly to connect them.
        var panel = new SceneObject("SetPanel", host.Main.Object);
        new SceneObject("BtnClose", panel).AddComponent<Button>();
        var slider = new SceneObject("Slider", panel).AddComponent<Slider>();
        var set = panel.AddComponent<Pasik_Set>();
        set.SetButton();
        Assert.Same(host.Main, set.main);
        Assert.Equal(0f, slider.Value); // no stored volume: the music's silent start

        // Setting the value acts like a drag: it runs the change handler, which passes the volume
        // on to the audio manager.
        slider.Value = 0.3f;
        Assert.Equal(0.3f, AudioManager.Instance!.Volume);
        Assert.False(Settings.HasKey("musicValue"));
        Assert.False(Settings.HasKey("Pasik_Volume"));

        // a stored 2 stands for the scene's volume
        Settings.SetFloat("musicValue", 2);
        // Here the scene's volume differs from the slider's 0.3, so the second SetButton() must
        // take 0.7 from the scene, and neither the slider's old value nor the stored 2.
        host.Main.volume = 0.7f;
        set.SetButton();
        Assert.Equal(0.7f, slider.Value);
        Assert.Equal(0.7f, AudioManager.Instance.Volume);
    }

    public static TheoryData<string, string, bool> Joins => new()
    {
        // the join that fails, the toast, whether the table was made and went again
        { "room silent", Pasik_SelectRoomLayout.TimeOutText, false },
        { "room refused", "x", false },
        { "desk silent", Pasik_SelectRoomLayout.TimeOutText, true },
        { "desk refused", "y", true },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void A_silent_or_refusing_join_is_told_in_the_toast_and_the_room_list_stays(string way, string text, bool tableMade)
    {
        using var host = new FishSceneHost(FishGame.Pasik);
        // A reply of null stands for a server that stays silent. The four cases exclude one
        // another, and the join that is not named is granted as usual.
        if (way == "room silent") host.RoomReply = () => null;
        if (way == "room refused") host.RoomReply = () => Refused("x");
        if (way == "desk silent") host.DeskReply = () => null;
        if (way == "desk refused") host.DeskReply = () => Refused("y");
        var list = host.RoomList;
        host.Run(2); // the list's own record refresh is over
        var start = host.Now;
        list.Btn_Level_OnClick(1);
        // The limit of 40 s is well above the client's own timeout, so a late end shows up in the
        // range check below instead of here.
        host.RunUntil(() => !list.Entering, "the entry did not end", seconds: 40);

        Assert.Equal(text, host.Toasts().Last().Txt!.Value);
        Assert.NotNull(host.Main.SelectRoomLayoutR);
        Assert.Null(host.Main.TableLayout);
        Assert.Null(host.Main.ButtonR);
        // Of the four failures, only a refused room opens the bank panel.
        Assert.Equal(way == "room refused", host.Main.userBankPanel is not null);
        // The desk request goes out only after the room was granted, so its presence tells at
        // which stage the entry failed.
        Assert.Equal(tableMade, host.RequestsOf(10007).Count == 1);
        if (way.EndsWith("silent", StringComparison.Ordinal)) Assert.InRange(host.Now - start, 10, 12);
        // the flag of the failed entry is left for the next return from a table, except after a desk join
        Assert.Equal(!tableMade, host.Main.EorrerBackSelect);
    }

    [Fact]
    public void A_granted_desk_keeps_the_desk_seat_and_scene_of_the_reply_and_turns_the_table_for_a_top_seat()
    {
        using var host = new FishSceneHost(FishGame.Pasik);
        // Desk, seat and scene get different numbers, so a mix-up between the fields would show.
        host.DeskReply = () => new JObject { ["Status"] = 1, ["DeskID"] = 7, ["OrderID"] = 2, ["SceneID"] = 3 };
        host.EnterRoom(2);

        var room = host.RequestsOf(10005).Single().Data;
        Assert.Equal((2, Token), ((int)room["Level"]!, (string?)room["Token"]));
        Assert.Equal(Token, (string?)host.RequestsOf(10007).Single().Data["Token"]);
        // The level comes from the card that was pressed, the other three from the desk reply.
        Assert.Equal((2, 7, 2, 3), (Context_Pasik.Level, Context_Pasik.DeskID, Context_Pasik.OrderID, Context_Pasik.SceneID));
        // Seat 2 is a top seat: the table is turned by 180 degrees to bring it to the bottom, and
        // its gun starts at angle 90.
        Assert.Equal(180, Layout(host).Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(90, Layout(host).ShootAngle);
        Assert.True(Own(host).Img_MarginLight!.Object.ActiveSelf);
        // The scene number of the reply, 3, picks the background out of the table's sprites.
        Assert.Same(Layout(host).OtherSprite![3]!.Texture, Layout(host).Img_Bg!.Sprite!.Texture);
        Assert.True(host.Main.ParticleR!.Object.ActiveSelf);
        Assert.True(host.Main.ButtonR!.Object.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_table_and_entering_again_builds_it_from_the_templates_of_the_first_entry_and_the_bullet_codes_count_on()
    {
        using var host = AtTable();
        SpaceShot(host);
        var firstCode = (int)host.RequestsOf(10010).Single().Data["Code"]!;
        Assert.Equal(11, MyResourcesPrefabs());

        Layout(host).Btn_Confirm_OnClick();
        host.RunUntil(() => host.Main.SelectRoomLayoutR is not null && host.Main.TableLayout is null, "not back at the room list");
        // Leaving sends 10008 before 10006, and the bet and cannon level in static state go back
        // to 0.
        Assert.Equal([10008, 10006], host.Requests.Select(r => r.Cmd).Where(c => c is 10008 or 10006));
        Assert.Equal((0, 0), (Context_Pasik.BatteryLv, Context_Pasik.BatterNumber));
        // Only the table's pack is released; pack 0 stays because the room list that is showing
        // again comes from it.
        Assert.Null(Assets.Code.Pasik.MyResources.BUNDLE[1]);
        Assert.NotNull(Assets.Code.Pasik.MyResources.BUNDLE[0]);

        host.EnterRoom(2);
        host.Seats(50_000_000);
        Assert.Equal(22, MyResourcesPrefabs()); // the second binding appends; the table takes the first eleven
        SpaceShot(host);
        // The request log spans both visits, so index 1 is the first shot of the second one. Its
        // code goes on from the first visit and does not restart.
        Assert.Equal(firstCode + 1, (int)host.RequestsOf(10010)[1].Data["Code"]!);
        // The bet is the minimum of room 2, not what was left from room 1.
        Assert.Equal(10000, Own(host).BatteryNumber);
    }

    /// <summary>
    /// Counts the static prefab list, which outlives a table; that is how a second binding becomes
    /// visible.
    /// </summary>
    private static int MyResourcesPrefabs() => Assets.Code.Pasik.MyResources.PrefabsList.Count;
}
