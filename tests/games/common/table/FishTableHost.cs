using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Common.Table;

/// <summary>
/// A fish game's scene against a game-server stand-in on a free port that answers the enter, room and desk
/// requests and records every other request. Broadcasts are sent by the test; <see cref="Send"/> returns
/// once the client has queued them, so what the table does with them follows on the hand-driven clock.
/// </summary>
public abstract class FishTableHost : FishSceneFixture
{
    // the fish games share their command numbers
    protected const int EnterGame = 10000, JoinRoom = 10005, JoinDesk = 10007, SeatData = 30003, FishCreate = 30005;

    protected PacketPeer Peer => Scene.Peer;
    protected List<PeerMessage> Requests => Scene.Requests;

    /// <summary>The seat the desk join grants.</summary>
    protected int Seat { get => Scene.Seat; set => Scene.Seat = value; }

    /// <summary>The desk join's answer; null answers with the granted seat.</summary>
    protected Func<JObject>? DeskReply { set => Scene.DeskReply = value; }

    protected FishTableHost(FishGame game)
        : base(game)
    {
        Scene.Open();
    }

    // ---- the server ------------------------------------------------------------------------------------

    protected PeerConnection Client => Scene.Client;

    /// <summary>Sends a message to the client and returns once the client has handled it.</summary>
    protected void Send(int cmd, JToken data) => Scene.Send(cmd, data);

    /// <summary>The frame that applies a message: long enough for the table's queue pump to run once.</summary>
    protected float ApplyFrame => Game.PumpFrame ?? Frame;

    /// <summary>Sends and then runs one frame, so that the table's queue pump applies it.</summary>
    protected void Apply(int cmd, JToken data)
    {
        Send(cmd, data);
        World.Step(ApplyFrame);
    }

    /// <summary>The requests of a command the server has seen, counting everything the client sent before the call.</summary>
    protected List<PeerMessage> RequestsOf(int cmd, int atLeast = 0) => Scene.RequestsOf(cmd, atLeast);

    /// <summary>The seat list with the player at <see cref="Seat"/> (and others as given).</summary>
    protected void Seats(long gold, params (int Seat, long Gold, int Id)[] others) => Apply(SeatData, FishSceneHost.SeatList(Seat, UserId, gold, others));

    protected static JObject FishRecord(int kind, int code, float x, float y, float angle = 0, int speed = 0, int props = 0, int tx = 0, int ty = 384) =>
        FishSceneHost.FishRecord(kind, code, x, y, angle, speed, props, tx, ty);

    protected void AddFish(params JObject[] fish) => Apply(FishCreate, new JArray(fish.Cast<object>().ToArray()));

    protected static JObject Kill(int seat, int code, int win, bool energy = false) => FishSceneHost.Kill(seat, code, win, energy: energy);

    protected static JObject Batch(long realScore, int bulletScore, params JObject[] kills) => FishSceneHost.Batch(realScore, bulletScore, kills);
}
