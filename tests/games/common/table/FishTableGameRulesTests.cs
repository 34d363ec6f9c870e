using Engine;
using Game.FishTable;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Server.Fish;

namespace Tests.Games.Common.Table;

/// <summary>
/// Where the fish tables follow each game's own rules, a row per game: the bank button and the user
/// record's gold in the free room, the cannon levels another seat's shot may name, the key the table's
/// volume starts from and whether its buttons save it, and the scale the bank panel and the two questions
/// open at.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class FishTableGameRulesTests
{
    private const string SavedVolumeKey = "Pasik_Volume";

    private static FishSceneHost AtTable(string game, int room = 1, Action? before = null)
    {
        var host = new FishSceneHost(FishGame.Named(game), open: false);
        before?.Invoke();
        host.Open();
        host.EnterRoom(room);
        host.Seats(50_000_000);
        return host;
    }

    private static void EnterAgain(FishSceneHost host, int room = 1)
    {
        host.Table.Btn_Confirm_OnClick();
        host.RunUntil(() => host.Main.SelectRoomLayoutR is not null && host.Main.TableLayout is null, "the table did not go");
        host.Run(0.5);
        host.EnterRoom(room);
    }

    [Theory]
    [MemberData(nameof(FishServerTest.FreeRooms), MemberType = typeof(FishServerTest))]
    public void The_bank_button_says_the_free_room_keeps_the_wallet_shut_there_and_opens_the_bank_elsewhere(string game, int room, bool free)
    {
        using var host = AtTable(game, room);
        host.Table.AutoOnClick();
        host.Main.ButtonR!.Object.GetComponent<TableButtonBar>()!.btnBank!.OnClick.Invoke();
        host.Step();

        Assert.False(host.Table.IsAutoShoot);
        Assert.Equal(free, host.Toasts().Any(t => t.Txt?.Value == "免费场不能打开钱包！"));
        Assert.Equal(!free, host.Main.userBankPanel is not null);
    }

    [Theory]
    [MemberData(nameof(FishServerTest.FreeRooms), MemberType = typeof(FishServerTest))]
    public void The_own_seat_s_score_is_the_user_record_s_gold_in_every_room_but_the_free_one(string game, int room, bool free)
    {
        using var host = AtTable(game, room);
        var gold = 5_000_000L; // the host's user record
        Assert.Equal(50_000_000, host.Own.FinalScore);
        Assert.Equal(free ? gold : 50_000_000, host.User.Gold);

        // the own shot, then the server's score of a kill
        host.AddFish(FishSceneHost.FishRecord(3, 41, host.Table.Rules.FieldSize.X / 2, host.Table.Rules.FieldSize.Y / 2));
        Input.FeedKey(Key.Space, true);
        host.Run(0.1);
        Input.FeedKey(Key.Space, false);
        host.Step();
        var bet = (int)host.RequestsOf(10010, atLeast: 1)[0].Data["Score"]!;
        Assert.Equal(free ? gold : 50_000_000 - bet, host.User.Gold);
        host.Apply(30008, FishSceneHost.Batch(60_000_000, bet, FishSceneHost.Kill(0, 41, 100_000)));
        Assert.Equal(60_000_000, host.Own.FinalScore);
        Assert.Equal(free ? gold : 60_000_000, host.User.Gold);
    }

    [Theory]
    [InlineData("fenla", 0, true)]
    [InlineData("dorvo", 0, true)]
    [InlineData("dorvo", 1, false)]
    public void A_bank_transfer_at_a_free_room_seat_leaves_its_virtual_score_as_it_was(string game, int room, bool free)
    {
        using var host = new FishSceneHost(FishGame.Named(game), open: false);
        host.Peer.On(1901, m => m.Reply(new JObject { ["Status"] = 1, ["Message"] = "取出成功" }));
        host.Open();
        host.EnterRoom(room);
        host.Seats(50_000_000);

        host.User.Gold = 40_000_000; // the wallet's coins (the record's refresh keeps them)
        host.Main.BankAction(false, 100_000, () => { });
        host.RunUntil(() => !host.Main.loadingPanel!.Object.ActiveSelf, "the withdrawal did not end");

        // the refreshed user record's gold goes onto a seat that plays for coins only
        Assert.Equal(free ? 50_000_000 : 40_000_000, host.Own.FinalScore);
    }

    public static TheoryData<string, int> HighestLevels => new()
    {
        // game, the highest cannon level of its tables
        { "fenla", 4 },
        { "dorvo", 2 },
        { "pasik", 3 },
    };

    [Theory]
    [MemberData(nameof(HighestLevels))]
    public void Another_seat_s_shot_at_a_level_the_game_lacks_is_refused_and_one_at_its_highest_level_flies(string game, int highest)
    {
        using var host = AtTable(game);
        host.Seats(50_000_000, (1, 3_000_000, 8));
        var field = host.Table.Rules.FieldSize;
        JObject Shot(int level)
        {
            var shot = FishSceneHost.OtherShot(1, 4_000_000, 1000, field.X / 2, field.Y / 2);
            shot["I"] = level;
            return shot;
        }

        host.Apply(30009, Shot(highest + 1));
        host.Apply(30009, Shot(-1));
        Assert.Empty(host.Table.BulletsInFlight);
        Assert.True(host.Logs($"names cannon level {highest + 1}, not 0 to {highest}: refused"));

        host.Apply(30009, Shot(highest));
        host.Run(0.5);
        Assert.Single(host.Table.BulletsInFlight);
        Assert.Equal(highest, host.Table.SeatOf(1)!.Level);
        Assert.Equal(4_000_000, host.Table.SeatOf(1)!.FinalScore);
        Assert.False(host.Logs("Exception"));
    }

    public static TheoryData<string, string, bool> VolumeKeys => new()
    {
        // game, the setting the table's volume starts from while "Pasik_Volume" is absent, whether its buttons save "Pasik_Volume"
        { "fenla", "soundValue", true },
        { "dorvo", "musicValue", true },
        { "pasik", "musicValue", false },
    };

    [Theory]
    [MemberData(nameof(VolumeKeys))]
    public void The_table_s_volume_starts_from_the_game_s_key_its_buttons_set_the_music_and_only_fenla_and_dorvo_save_it(string game,
        string startKey, bool saves)
    {
        using var host = AtTable(game, before: () => Settings.SetFloat(startKey, 0.4f));
        Assert.False(Settings.HasKey(SavedVolumeKey));
        Assert.Equal(0.4f, host.Table.volume);

        var layout = host.Main.TableLayout!;
        layout.GetType().GetMethod("BtnVoiceSubOnClick")!.Invoke(layout, null);
        Assert.Equal(0.35f, host.Table.volume, 4);
        Assert.Equal(0.35f, AudioManager.Instance!.Volume, 4);
        Assert.Equal(saves, Settings.HasKey(SavedVolumeKey));
        if (saves) Assert.Equal(0.35f, Settings.GetFloat(SavedVolumeKey, 1f), 4);
        Assert.Equal(0.4f, Settings.GetFloat(startKey, 1f));

        // the next table: Fenla and Dorvo start from what a table's buttons saved, Pasik from its key still
        Settings.SetFloat(SavedVolumeKey, 0.8f);
        EnterAgain(host);
        Assert.Equal(saves ? 0.8f : 0.4f, host.Table.volume, 4);
    }

    public static TheoryData<string, float, float, float, float> Scales => new()
    {
        // game, the scale of the bank panel, of its recharge view, of its toasts, of the back questions
        { "fenla", 0.6f, 0.6f, 0.7f, 0.6f },
        { "dorvo", 0.6f, 0.6f, 0.7f, 0.6f },
        { "pasik", 1f, 1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_bank_panel_and_the_back_questions_open_at_the_game_s_scales(string game, float bank, float recharge, float message, float question)
    {
        using var host = new FishSceneHost(FishGame.Named(game));
        host.Step();
        TipWindowsPanel Question()
        {
            host.Run(0.3); // the pop-in is over
            var panel = host.World.FindObjectsOfType<TipWindowsPanel>().Single(p => !p.Object.IsDestroyed && p.Object.ActiveSelf);
            Assert.Equal(Vector3Of(question), panel.item!.LocalScale);
            panel.canelAction?.Invoke();
            SceneObject.Destroy(panel.Object);
            host.Step();
            return panel;
        }

        // the back key on the room list, then the back button at the table
        Input.FeedKey(Key.Escape, true);
        host.Step();
        Input.FeedKey(Key.Escape, false);
        Assert.Equal(FishSceneController.ExitQuestion, Question().txtContent!.Value);
        Assert.False(host.Main.alreadyShowExitPanel);
        host.EnterRoom(1);
        host.Table.Btn_Back_OnClick();
        Assert.Equal("是否退出游戏？", Question().txtContent!.Value);

        host.Main.ShowBankPanel();
        host.Run(0.3);
        var panel = host.Main.userBankPanel!;
        Assert.Equal(Vector3Of(bank), panel.item!.LocalScale);
        Assert.Equal(Vector3Of(recharge), panel.rechargeScale);
        Assert.Equal(Vector3Of(message), panel.messageScale);
    }

    private static System.Numerics.Vector3 Vector3Of(float scale) => new(scale, scale, scale);
}
