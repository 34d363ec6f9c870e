using Game.Default;
using Hall.Server.Games.Fish;
using Hall.Server.Hosting;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>One fish game as the tests play it: its mode, a room and a bet that room allows.</summary>
public sealed record FishGame(string Name, int Room, int Bet)
{
    internal FishMode Mode { get; } = Name switch
    {
        "fenla" => new FenlaMode(),
        "dorvo" => new DorvoMode(),
        _ => new PasikMode(),
    };

    /// <summary>The fish records of a fish list (30001): Fenla wraps them in an object, the others send the array.</summary>
    public JArray FishOf(JToken data) => Mode is FenlaMode ? (JArray)data["Fishs"]! : (JArray)data;

    public override string ToString() => Name;
}

/// <summary>
/// The local servers on free ports with a hand-driven clock, plus fish servers the tests start with
/// their own options on the same accounts, and players that sign in through the web API.
/// </summary>
public abstract class FishServerTest : ServerTest
{
    public static readonly Dictionary<string, FishGame> Games = new()
    {
        ["fenla"] = new FishGame("fenla", 1, 2000),
        ["dorvo"] = new FishGame("dorvo", 1, 2000),
        ["pasik"] = new FishGame("pasik", 0, 2000),
    };

    /// <summary>The games of the shared behaviour tests, one row each.</summary>
    public static TheoryData<string> AllGames => ["fenla", "dorvo", "pasik"];

    /// <summary>Rooms of the games, the free ones (room 0 of Fenla and Dorvo) and others, for the server's tests and the tables'.</summary>
    public static TheoryData<string, int, bool> FreeRooms => new()
    {
        // game, room, whether it plays with a virtual score
        { "fenla", 0, true },
        { "fenla", 1, false },
        { "dorvo", 0, true },
        { "dorvo", 3, false },
        { "pasik", 0, false },
    };

    public static readonly TimeSpan Tick = TimeSpan.FromSeconds(0.1);

    /// <summary>Short phases: a batch a second, steering every 2 s, fast fish, no background change.</summary>
    internal static readonly FishServerOptions Quick = new()
    {
        TickInterval = 0.1,
        BatchInterval = 1,
        InitialFish = 6,
        SteerInterval = 2,
        SceneInterval = 0,
        MaxFish = 25,
        SpeedScale = 3,
        MaxSwimTime = 40,
    };

    private int _players;

    internal FishServer StartFish(FishGame game, FishServerOptions? options = null, int seed = 7, PeerLimits? limits = null) =>
        FishServer.Start(new GameServerContext(game.Name, 0, Servers.Accounts, Clock, seed, LogLines.Enqueue, limits), game.Mode, options ?? Quick);

    /// <summary>A new account with <paramref name="coin"/> in hand, signed in through the web API: its token.</summary>
    protected async Task<string> NewPlayerAsync(long coin = StartCoin, long bank = StartBankCoin)
    {
        var name = "fish" + Interlocked.Increment(ref _players);
        Servers.Accounts.Add(name, Password, "", coin, bank);
        var reply = await CallAsync("Login", new { Name = name, Password });
        AssertOk(reply);
        return (string)reply["data"]!["Token"]!;
    }

    internal static async Task<FishClient> EnterAsync(FishServer server, string token)
    {
        var client = await FishClient.ConnectAsync(server.Port, token);
        AssertDone(client.Request(FishServer.EnterGame));
        return client;
    }

    /// <summary>A player entered, in the game's room and seated: the join-desk reply is checked, the seat list and fish are left to read.</summary>
    internal static async Task<(FishClient Client, int Seat)> SeatAsync(FishServer server, FishGame game, string token)
    {
        var client = await EnterAsync(server, token);
        AssertDone(client.Request(FishServer.JoinRoom, new JObject { ["Level"] = game.Room }));
        var joined = client.Request(FishServer.JoinDesk);
        AssertDone(joined);
        return (client, (int)joined["OrderID"]!);
    }

    protected async Task<long> CoinAsync(string token) => (long)(await RecordAsync(token))["Coin"]!;

    protected async Task<long> BankAsync(string token) => (long)(await RecordAsync(token))["BankCoin"]!;

    internal static void AssertDone(JObject reply)
    {
        Assert.True((int?)reply[CmdMessage.Status] == 1, reply.ToString());
        Assert.Equal(JTokenType.String, reply[CmdMessage.Message]?.Type);
    }

    internal static void AssertDenied(JObject reply, string message)
    {
        Assert.Equal(2, (int?)reply[CmdMessage.Status]);
        Assert.Equal(message, (string?)reply[CmdMessage.Message]);
    }

    internal static JObject ShotOf(FishGame game, int code, double angle = 270, int? bet = null, int level = 0)
    {
        var shot = new JObject { ["Angle"] = angle, ["Code"] = code, ["Score"] = bet ?? game.Bet, ["ID"] = level };
        if (game.Mode is FenlaMode)
        {
            shot["LockFishCode"] = -1;
        }
        return shot;
    }

    internal static JObject HitOf(int code, params int[] fish) =>
        new() { ["Code"] = code, ["FishCode"] = fish.Length == 0 ? "" : new JArray(fish) };
}
