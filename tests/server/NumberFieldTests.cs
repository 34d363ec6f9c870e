/*
 * Drives one test from a table of numeric request fields and a second from a list of malformed
 * command numbers. For a field, the test enters the server, sends the requests that make the
 * field's request acceptable, then sends that request with one bad number after another, and last
 * with a good one. Numbers go into the JSON as raw text, because many of the bad ones could not
 * pass through a typed token unchanged. Player sends the requests and picks out the replies.
 */
using Game.Default;
using Hall.Server.Games.Baccara;
using Hall.Server.Games.Fish;
using Hall.Server.Games.Orbak;
using Hall.Server.Games.Poker;
using Hall.Server.Games.Selvat;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>
/// Every number a game server reads from a peer, sent as what is no number of its type: huge, not finite,
/// beyond a float, beyond 32 or 64 bits, not whole, or no number at all. Each is refused under the request's
/// own number with the message the server gives other bad requests, changes nothing, and the same request
/// with a good number is then served. A command number that is no whole number of 32 bits makes the message
/// unreadable: it is logged and dropped.
/// </summary>
public sealed class NumberFieldTests : ServerTest
{
    /// <summary>
    /// Stands in a request as an ordinary JSON string until AskRaw swaps it for the number's text.
    /// It must not occur elsewhere in the message, since every occurrence is replaced.
    /// </summary>
    private const string Marker = "number-stands-here";

    /// <summary>What no field takes: not finite, beyond a double or a float, texts and other kinds.</summary>
    private static readonly string[] NoNumber =
        ["1e300", "-1e300", "NaN", "Infinity", "-Infinity", "1e39", "-1e39", "1e400", "1" + new string('0', 40), "\"7\"", "true", "null", "[]", "{}"];

    /// <summary>What a field of whole numbers of 64 bits does not take besides.</summary>
    private static readonly string[] NotLong = [.. NoNumber, "2.5", "1e2", "-0.5", "9223372036854775808", "-9223372036854775809"];

    /// <summary>What a field of whole numbers of 32 bits does not take besides.</summary>
    private static readonly string[] NotInt = [.. NotLong, "2147483648", "-2147483649"];

    // Every test plays faster than a person: dozens of requests at one instant of the hand-driven clock.
    protected override void Configure(LocalServerOptions options) => options.PeerLimits = MachineSpeed;

    /// <summary>
    /// One numeric field: its server, the requests after the enter that make the request otherwise good, the
    /// request with the field's number where <see cref="Marker"/> stands, the refusal of a bad number, the good
    /// number and what it is answered.
    /// </summary>
    private sealed record Field(
        string Server,
        string[] Bad,
        Func<(int Cmd, JObject Data)[]> Ready,
        int Cmd,
        Func<JToken, JObject> Request,
        string Refusal,
        JToken Good,
        string? GoodAnswer = null);

    /// <summary>
    /// Takes tokens rather than numbers so that the marker can stand in any of the parts. Without a
    /// lockCode the LockFishCode field is left out altogether, as in the dorvo and pasik shots, and
    /// not sent as null.
    /// </summary>
    private static JObject Shot(JToken angle, JToken code, JToken score, JToken level, JToken? lockCode = null)
    {
        var shot = new JObject { ["Angle"] = angle, ["Code"] = code, ["Score"] = score, ["ID"] = level };
        if (lockCode is not null) shot["LockFishCode"] = lockCode;
        return shot;
    }

    /// <summary>
    /// Json.NET copies a token that already has a parent when it is added to another object, so
    /// this one token can serve every request.
    /// </summary>
    private static readonly JToken M = Marker;

    private static (int, JObject)[] Entered() => [];

    /// <summary>
    /// Joins a room and then a desk, at Level 0 for pasik and 1 for the others. Each call builds
    /// new objects, as Ask writes the player's token into them.
    /// </summary>
    private static (int, JObject)[] FishSeated(string game) =>
        [(FishServer.JoinRoom, new JObject { ["Level"] = game == "pasik" ? 0 : 1 }), (FishServer.JoinDesk, [])];

    /// <summary>
    /// Fires a shot with Code 1 after taking the seat, so that the hits in the table, which name
    /// Code 1, have a shot to refer to.
    /// </summary>
    private static (int, JObject)[] FishShot(string game) => [.. FishSeated(game), (FishServer.Shoot, Shot(270, 1, 2000, 0))];

    private static (int, JObject)[] SlotSeated() => [(SelvatServer.EnterSite, new JObject { ["Level"] = 0 })];

    /// <summary>
    /// Level 1 is where the table's poker deals and double-up entries bet 10 and are expected to
    /// succeed.
    /// </summary>
    private static (int, JObject)[] PokerSeated() => [(PokerServer.EnterSite, new JObject { ["Level"] = 1 })];

    private static (int, JObject)[] OrbakSeated() =>
        [(OrbakServer.UserJoinRoom, new JObject { ["Level"] = 0 }), (OrbakServer.UserJoinDesk, [])];

    /// <summary>
    /// Static fields are set in textual order and the entries read NotInt, NotLong and NoNumber
    /// while the table is built, so it has to stay below them; above, Bad would be null. The other
    /// parts of each request must be valid, or the refusal could come from them and say nothing
    /// about the named field. GoodAnswer gives the message to expect where success is not what is
    /// checked, as for a bonus game nobody has won, which gets NoBonus.
    /// </summary>
    private static readonly Dictionary<string, Field> Fields = new()
    {
        ["fenla Level of the room join"] = new("fenla", NotInt, Entered, FishServer.JoinRoom,
            n => new JObject { ["Level"] = n }, FishServer.BadRequest, 1),
        ["fenla Angle of a shot"] = new("fenla", NoNumber, () => FishSeated("fenla"), FishServer.Shoot,
            n => Shot(n, 1, 2000, 0, -1), FishServer.BadRequest, 270),
        ["dorvo Angle of a shot"] = new("dorvo", NoNumber, () => FishSeated("dorvo"), FishServer.Shoot,
            n => Shot(n, 1, 2000, 0), FishServer.BadRequest, 90.5),
        ["pasik Angle of a shot"] = new("pasik", NoNumber, () => FishSeated("pasik"), FishServer.Shoot,
            n => Shot(n, 1, 2000, 0), FishServer.BadRequest, -45),
        ["fenla Code of a shot"] = new("fenla", NotInt, () => FishSeated("fenla"), FishServer.Shoot,
            n => Shot(270, n, 2000, 0, -1), FishServer.BadRequest, 1),
        ["fenla Score of a shot"] = new("fenla", NotInt, () => FishSeated("fenla"), FishServer.Shoot,
            n => Shot(270, 1, n, 0, -1), FishServer.BadRequest, 2000),
        ["fenla ID of a shot"] = new("fenla", NotInt, () => FishSeated("fenla"), FishServer.Shoot,
            n => Shot(270, 1, 2000, n, -1), FishServer.BadRequest, 0),
        ["fenla LockFishCode of a shot"] = new("fenla", NotInt, () => FishSeated("fenla"), FishServer.Shoot,
            n => Shot(270, 1, 2000, 0, n), FishServer.BadRequest, -1),
        ["dorvo Code of a hit"] = new("dorvo", NotInt, () => FishShot("dorvo"), FishServer.BulletHit,
            n => new JObject { ["Code"] = n, ["FishCode"] = "" }, FishServer.BadRequest, 1),
        ["dorvo FishCode of a hit"] = new("dorvo", NotInt, () => FishShot("dorvo"), FishServer.BulletHit,
            n => new JObject { ["Code"] = 1, ["FishCode"] = new JArray(n) }, FishServer.BadRequest, 999_999),
        ["pasik CoinCount of a deposit"] = new("pasik", NotLong, Entered, FishServer.StoreCoins,
            n => new JObject { ["CoinCount"] = n }, FishServer.BadRequest, 1),
        ["pasik CoinCount of a withdrawal"] = new("pasik", NotLong, Entered, FishServer.WithdrawCoins,
            n => new JObject { ["CoinCount"] = n }, FishServer.BadRequest, 1),
        ["fenla SourceType of an exchange"] = new("fenla", NotInt, Entered, FishServer.TransformValue,
            n => new JObject { ["SourceType"] = n, ["TargetType"] = 1, ["Value"] = 1 }, FishServer.BadRequest, 0, FishServer.NoExchange),
        ["fenla TargetType of an exchange"] = new("fenla", NotInt, Entered, FishServer.TransformValue,
            n => new JObject { ["SourceType"] = 0, ["TargetType"] = n, ["Value"] = 1 }, FishServer.BadRequest, 1, FishServer.NoExchange),
        ["fenla Value of an exchange"] = new("fenla", NotLong, Entered, FishServer.TransformValue,
            n => new JObject { ["SourceType"] = 0, ["TargetType"] = 1, ["Value"] = n }, FishServer.BadRequest, 1, FishServer.NoExchange),

        ["selvat Level of the room entry"] = new("selvat", NotInt, Entered, SelvatServer.EnterSite,
            n => new JObject { ["Level"] = n }, SelvatServer.BadRequest, 0),
        ["selvat Level of a spin"] = new("selvat", NotInt, SlotSeated, SelvatServer.Spin,
            n => new JObject { ["Level"] = n, ["Score"] = 100, ["Line"] = 1 }, SelvatServer.BadRequest, 0),
        ["selvat Score of a spin"] = new("selvat", NotInt, SlotSeated, SelvatServer.Spin,
            n => new JObject { ["Level"] = 0, ["Score"] = n, ["Line"] = 1 }, SelvatServer.BadRequest, 100),
        ["selvathandsel Line of a spin"] = new("selvathandsel", NotInt, SlotSeated, SelvatServer.Spin,
            n => new JObject { ["Level"] = 0, ["Score"] = 100, ["Line"] = n }, SelvatServer.BadRequest, 9),
        ["selvat Score of a bonus game"] = new("selvat", NotInt, SlotSeated, SelvatServer.Bonus,
            n => new JObject { ["Level"] = 0, ["Score"] = n }, SelvatServer.BadRequest, 100, SelvatServer.NoBonus),
        ["selvat Score of a double-up"] = new("selvat", NotInt, SlotSeated, SelvatServer.DoubleUp,
            n => new JObject { ["Level"] = 0, ["Score"] = n, ["Size"] = 1 }, SelvatServer.BadRequest, 100, SelvatServer.NothingToDouble),
        ["selvathandsel Size of a double-up"] = new("selvathandsel", NotInt, SlotSeated, SelvatServer.DoubleUp,
            n => new JObject { ["Level"] = 0, ["Score"] = 100, ["Size"] = n }, SelvatServer.BadRequest, 1, SelvatServer.NothingToDouble),

        ["poker Level of the machine"] = new("poker", NotInt, Entered, PokerServer.EnterSite,
            n => new JObject { ["Level"] = n }, PokerTable.NoLevelText, 1, PokerTable.SeatedText),
        ["poker Bet of a deal"] = new("poker", NotInt, PokerSeated, PokerServer.GetGameData,
            n => new JObject { ["Bet"] = n }, "参数错误: Bet", 10),
        ["poker Holds of a draw"] = new("poker", NotInt, () => [.. PokerSeated(), (PokerServer.GetGameData, new JObject { ["Bet"] = 10 })], PokerServer.DrawCard,
            n => new JObject { ["Holds"] = new JArray(1, 1, n, 1, 1) }, "参数错误: Holds", 1),
        ["poker Bet of a double-up entry"] = new("poker", NotInt, PokerSeated, PokerServer.GuessEnter,
            n => new JObject { ["Bet"] = n }, "参数错误: Bet", 10),
        ["poker Size of a guess"] = new("poker", NotInt, () => [.. PokerSeated(), (PokerServer.GuessEnter, new JObject { ["Bet"] = 10 })], PokerServer.GuessBet,
            n => new JObject { ["Size"] = n }, "参数错误: Size", 1),

        ["orbak Level of the room join"] = new("orbak", NotLong, Entered, OrbakServer.UserJoinRoom,
            n => new JObject { ["Level"] = n }, OrbakTable.NoRoomText, 0, OrbakTable.JoinedRoomText),
        ["orbak grids of a bet"] = new("orbak", NotLong, OrbakSeated, OrbakServer.Bet,
            n => new JObject { ["grids"] = new JArray(10, n, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0) }, OrbakTable.BadGridsText, 10),
        ["orbak chip of the chip choice"] = new("orbak", NotLong, OrbakSeated, OrbakServer.ChipSet,
            n => new JObject { ["chip"] = n }, OrbakTable.BadChipText, 20, ""),

        ["bjl Amount of a bet"] = new("bjl", NotLong, Entered, BaccaraServer.Bet,
            n => new JObject { ["Area"] = "banker", ["Amount"] = n }, BaccaraServer.BadAmountText, 100, BaccaraServer.BetText),
    };

    /// <summary>
    /// Hands out the keys alone, as plain strings, and the test looks up the Field, whose delegates
    /// could not be serialized as test data. A new entry in the table becomes a test case by
    /// itself.
    /// </summary>
    public static TheoryData<string> FieldNames => [.. Fields.Keys];

    /// <summary>
    /// Sends all bad numbers over one connection, so each refusal must also leave the state of the
    /// game as it was: a draw with bad Holds, for example, must not use up the deal that the good
    /// draw at the end needs.
    /// </summary>
    [Theory]
    [MemberData(nameof(FieldNames))]
    public async Task A_number_that_is_none_of_its_type_is_refused_and_changes_nothing(string name)
    {
        var field = Fields[name];
        var token = await LoginAsync();
        using var player = new Player(await PacketClient.ConnectAsync(Servers.Port(field.Server)), token);
        foreach (var (cmd, data) in new[] { (EnterCommand.Cmd, new JObject()) }.Concat(field.Ready()))
        {
            var reply = player.Ask(cmd, data);
            // Refusals below carry status 2, so either 0 or 1 passes as accepted here; a missing
            // status reads as null and fails.
            Assert.True((int?)reply[CmdMessage.Status] is 0 or 1, $"{cmd}: {reply.ToString(Formatting.None)}");
        }
        // Read after the preparation, because that may cost coins itself: a poker deal takes its
        // stake.
        var coin = Servers.Accounts.FindByToken(token)!.Coin;
        var bank = Servers.Accounts.FindByToken(token)!.BankCoin;

        foreach (var bad in field.Bad)
        {
            var reply = player.AskRaw(field.Cmd, field.Request(M), bad);
            Assert.True((int?)reply[CmdMessage.Status] == 2 && (string?)reply[CmdMessage.Message] == field.Refusal,
                $"{bad}: {reply.ToString(Formatting.None)}");
        }
        // Compared as a pair, so coins moved from one balance to the other count as a change, even
        // if their sum stays equal.
        Assert.Equal((coin, bank), (Servers.Accounts.FindByToken(token)!.Coin, Servers.Accounts.FindByToken(token)!.BankCoin));
        Assert.DoesNotContain(LogLines, l => l.Contains("failed", StringComparison.Ordinal));

        // GoodAnswer has three cases: empty means that no reply to a good number is awaited, null
        // that only the success status is checked, and a text that the message must equal it.
        if (field.GoodAnswer == "")
        {
            // Answered only when refused: the next reply is the next request's.
            player.AskRaw(field.Cmd, field.Request(M), field.Good.ToString(Formatting.None), expectReply: false);
            Assert.Equal(CmdMessage.StatusSuccess, (int?)player.Ask(OrbakServer.GetRoundState, [])[CmdMessage.Status]);
            return;
        }
        var good = player.AskRaw(field.Cmd, field.Request(M), field.Good.ToString(Formatting.None));
        if (field.GoodAnswer is null) Assert.Equal(CmdMessage.StatusSuccess, (int?)good[CmdMessage.Status]);
        else Assert.Equal(field.GoodAnswer, (string?)good[CmdMessage.Message]);
    }

    /// <summary>
    /// Raw JSON texts for the place of the command number. 4294967297 is 2 to the 32nd plus 1,
    /// which would become 1 if only the low 32 bits were kept, and 10010.4 would become 10010 if it
    /// were rounded.
    /// </summary>
    public static TheoryData<string> BadCommands => ["10010.4", "1e4", "2.5", "4294967297", "NaN", "1e400", "true", "[]"];

    [Theory]
    [MemberData(nameof(BadCommands))]
    public async Task A_command_number_that_is_no_whole_number_of_32_bits_is_logged_as_unreadable_and_answered_not(string cmd)
    {
        using var client = await PacketClient.ConnectAsync(Servers.Port("fenla"));
        // Written as text because Send takes the command as an int. The doubled braces are
        // literal: for 1e4 the message is {"Cmd":1e4,"Data":{"Token":"none"}}.
        client.SendRaw($"{{\"Cmd\":{cmd},\"Data\":{{\"Token\":\"none\"}}}}");
        // The bad message gets no answer to wait for, so a later request marks the point where it
        // has been dealt with. Its status 2 refuses the token none, and also shows that the
        // connection was kept.
        var enter = await client.EnterAsync("none");

        Assert.Equal(2, (int?)enter[CmdMessage.Status]);
        Assert.Contains(LogLines, l => l.StartsWith("[fenla] unreadable message on connection ", StringComparison.Ordinal));
    }

    /// <summary>A player's connection: requests with its token, replies matched by command number, broadcasts passed over.</summary>
    private sealed class Player(PacketClient client, string token) : IDisposable
    {
        public JObject Ask(int cmd, JObject data)
        {
            data[CmdMessage.Token] = token;
            client.Send(cmd, data);
            return Reply(cmd);
        }

        /// <summary>Sends the request with <paramref name="number"/> as it stands in the JSON text where the marker is.</summary>
        public JObject AskRaw(int cmd, JObject data, string number, bool expectReply = true)
        {
            data[CmdMessage.Token] = token;
            var text = CmdMessage.ToText(CmdMessage.Create(cmd, data));
            // ToString gives the marker with its quotes, so {"Level":"number-stands-here"} turns
            // into {"Level":1e300}. The bad text "7" brings quotes of its own and stays a string.
            client.SendRaw(text.Replace(JsonConvert.ToString(Marker), number, StringComparison.Ordinal));
            // Without a reply to await, an empty object is returned and nothing is read from the
            // connection.
            return expectReply ? Reply(cmd) : [];
        }

        /// <summary>
        /// Drops each message with another command number, and it cannot be fetched later, so a
        /// caller has to take one reply before it asks for the next.
        /// </summary>
        private JObject Reply(int cmd)
        {
            while (true)
            {
                var message = client.Next();
                if (CmdMessage.GetCmd(message, allowAction: false) == cmd) return CmdMessage.GetData(message)!;
            }
        }

        public void Dispose() => client.Dispose();
    }
}
