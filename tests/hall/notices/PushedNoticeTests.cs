/*
 * Feeds NetMessageController.AddNotice with JSON messages and checks how often the text lands
 * before or after an entry that is already in GlobalData.noticeMegs. The scene, the ids in
 * GlobalData.sameRoomID and the message's game code decide the place, so a test sets up scene and
 * room before it pushes. The queue and the room list are static. The constructor therefore swaps
 * in fresh lists, and Dispose puts the earlier ones back.
 */
using Engine;
using Game.Socket;
using Newtonsoft.Json.Linq;
using Tests.Engine;

namespace Tests.Hall.Notices;

/// <summary>Where a pushed notice goes in the marquee queue, by its game code, the scene and the room.</summary>
public sealed class PushedNoticeTests : EngineTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the lists as they were
    /// before the swap.
    /// </summary>
    private readonly List<string> _savedQueue = GlobalData.noticeMegs;
    private readonly List<int> _savedRoom = GlobalData.sameRoomID;

    public PushedNoticeTests()
    {
        // The single old entry is the marker that tells front from end: copies before it were put
        // in front, copies after it were appended.
        GlobalData.noticeMegs = ["旧"];
        GlobalData.sameRoomID = [];
        NoticeManager.ResetForTests();
    }

    public override void Dispose()
    {
        GlobalData.noticeMegs = _savedQueue;
        GlobalData.sameRoomID = _savedRoom;
        NoticeManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// A null argument leaves its member out of Data altogether, which is how the failure cases
    /// build incomplete messages.
    /// </summary>
    private static string Push(string? playCount, string? gameCode, string? userId, string? text = "新")
    {
        var data = new JObject();
        if (playCount is not null) data["PlayCount"] = playCount;
        if (gameCode is not null) data["GameCode"] = gameCode;
        if (userId is not null) data["UserId"] = userId;
        if (text is not null) data["Text"] = text;
        return new JObject { ["Cmd"] = 90002, ["Data"] = data }.ToString();
    }

    private void EnterScene(string name)
    {
        SceneManager.Register(name, _ => { });
        SceneManager.LoadScene(name);
        World.Step(Frame);
    }

    /// <summary>
    /// System goes in front whatever the scene or room. Selvat goes in front only in its own scene.
    /// Fenla goes by the room: in front when the sender's id is listed, dropped when other ids are
    /// listed, at the end when the list is empty. A play count of 500 passes whole, while 1000 is
    /// cut to MaxPlayCount.
    /// </summary>
    [Theory]
    // code, play count, sender, room ids, scene, copies of the text in front of the old entry, copies after it
    [InlineData("System", "2", "7", "", "Hall", 2, 0)]
    [InlineData("System", "0", "7", "", "Hall", 99, 0)] // "for ever" is 99 times
    [InlineData("System", "99", "7", "", "Hall", 99, 0)]
    [InlineData("System", "500", "7", "1,2", "Hall", 500, 0)]
    [InlineData("System", "2000000000", "7", "", "Hall", NetMessageController.MaxPlayCount, 0)] // a flood is cut
    [InlineData("System", "-3", "7", "", "Hall", 0, 0)]
    [InlineData("Selvat", "3", "7", "", "Game_Selvat", 3, 0)]
    [InlineData("Selvat", "3", "7", "", "Hall", 0, 3)]
    [InlineData("Fenla", "2", "7", "", "Game_Fenla", 0, 2)]
    [InlineData("Fenla", "2", "7", "3,7", "Game_Fenla", 2, 0)]
    [InlineData("Fenla", "2", "7", "3,8", "Game_Fenla", 0, 0)]
    [InlineData("Fenla", "50", "7", "", "Hall", 0, 50)]
    [InlineData("Fenla", "1000", "7", "", "Hall", 0, NetMessageController.MaxPlayCount)]
    public void A_notice_goes_to_the_front_or_the_end_of_the_queue_as_often_as_its_play_count_says(
        string code, string playCount, string sender, string room, string scene, int front, int end)
    {
        EnterScene(scene);
        // "3,7" becomes the ids 3 and 7. Removing empty entries makes "" an empty room, where
        // int.Parse would otherwise throw on the empty piece.
        GlobalData.sameRoomID.AddRange(room.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));

        NetMessageController.AddNotice(Push(playCount, code, sender));

        var expected = Enumerable.Repeat("新", front).Append("旧").Concat(Enumerable.Repeat("新", end));
        Assert.Equal(expected, GlobalData.noticeMegs);
    }

    [Theory]
    [InlineData(null, "System", "1", "新")]
    [InlineData("1", null, "1", "新")]
    [InlineData("1", "System", null, "新")]
    [InlineData("1", "System", "1", null)]
    [InlineData("eins", "System", "1", "新")]
    [InlineData("1", "Fenla", "1.5", "新")]
    public void A_notice_without_its_members_fails_and_adds_nothing(string? playCount, string? code, string? sender, string? text)
    {
        // ThrowsAny also accepts derived exception types, since a missing member and an unparsable
        // number such as "eins" or "1.5" need not fail alike.
        Assert.ThrowsAny<Exception>(() => NetMessageController.AddNotice(Push(playCount, code, sender, text)));
        Assert.Equal(["旧"], GlobalData.noticeMegs);
    }

    [Fact]
    public void A_notice_that_adds_nothing_still_asks_for_the_marquee()
    {
        PanelTemplates.RegisterAgain();
        EnterScene("Hall");
        new SceneObject("Loom").AddComponent<NoticeManager>();
        GlobalData.noticeMegs.Clear();
        // Sender 7 is not in a room that holds just 3, so the Fenla notice is dropped and the
        // queue stays empty, yet the panel must still come up.
        GlobalData.sameRoomID.Add(3);

        NetMessageController.AddNotice(Push("1", "Fenla", "7"));

        Assert.Empty(GlobalData.noticeMegs);
        Assert.NotNull(NoticeManager.noticePanel);
    }
}
