using System.Collections;
using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// The game's shared state that a table reads and writes (its room, desk, seat and background, and what
/// it keeps across a reconnect), over whatever static class the game keeps it in.
/// </summary>
public abstract class FishTableContext
{
    public abstract int Level { get; set; }

    public abstract int DeskID { get; set; }

    /// <summary>The own seat, 0 to 3.</summary>
    public abstract int OrderID { get; set; }

    public abstract int SceneID { get; set; }

    /// <summary>The own cannon's level kept across a reconnect.</summary>
    public abstract int BatteryLv { get; set; }

    /// <summary>The own cannon's bet kept across a reconnect; 0 for none.</summary>
    public abstract int BatterNumber { get; set; }

    /// <summary>Auto fire was on when the table stopped for a reconnect.</summary>
    public abstract bool HasAutoShoot { get; set; }
}

/// <summary>How a request of the table ended.</summary>
public enum TableReplyResult
{
    Replied,
    Closed,
    TimedOut,
}

/// <summary>The end of a request of the table: how it ended, the reply's "Data" and whether its "Status" is 1.</summary>
public sealed record TableReply(TableReplyResult Result, JObject? Data, bool Succeeded, string Message);

/// <summary>The table's side of its game's connection: handler registration and the requests a table sends.</summary>
public interface ITableConnection
{
    /// <summary>Registers the handler of a command (replacing an earlier one); it returns true to be removed.</summary>
    void Add(int cmd, Func<object?, bool> handler);

    void Sub(int cmd);

    /// <summary>Closes the connection without a notice.</summary>
    void Stop();

    int JoinRoomCmd { get; }

    int JoinDeskCmd { get; }

    void JoinRoom(int level);

    void JoinDesk();

    void LeaveDesk();

    void LeaveRoom();

    /// <summary>A request and its reply: registers, sends, waits up to <paramref name="timeOut"/> seconds, then reports how it ended.</summary>
    IEnumerator Request(int cmd, Action send, float timeOut, Action<TableReply> done);
}

/// <summary>What an own bullet's hit report lists.</summary>
public interface IHitReport<in TFish, in TBullet, in TNet>
{
    /// <summary>The "FishCode" value of the report of <paramref name="bullet"/>, which touched <paramref name="fish"/>.</summary>
    JToken FishCodes(TBullet bullet, TFish fish, TNet net, IReadOnlyList<TFish> allFish);
}

/// <summary>The report lists the one fish the bullet touched.</summary>
public sealed class TouchedFishReport<TFish, TBullet, TNet> : IHitReport<TFish, TBullet, TNet> where TFish : ITableFish
{
    public JToken FishCodes(TBullet bullet, TFish fish, TNet net, IReadOnlyList<TFish> allFish) => new JArray(fish.Code);
}

/// <summary>How a plain kill is shown (the fish dies and the win goes to the seat).</summary>
public interface IKillPresentation<in TFish>
{
    void PlainDeath(TFish fish, int seat, long win);
}

/// <summary>How a special kill (a queued entry of seat, hit entry and fish) is played.</summary>
public interface ISpecialFish
{
    /// <summary>The routine of one queued special kill; it clears the seat's busy mark when it ends.</summary>
    IEnumerator HandleSpecialFish(object?[] entry);
}

/// <summary>
/// An optional part of a table that only some games have (lock-on, energy, coin piles, fish tides): the
/// table calls it at fixed points of its set-up, its main loop, its hit test and its stop.
/// </summary>
public interface ITableModule<TFish, TBullet>
{
    /// <summary>Once, when the table first runs.</summary>
    void Started() { }

    /// <summary>Each time the table is set up for a desk.</summary>
    void SetDefault() { }

    /// <summary>Before the fire judge of a loop step; true skips the ordinary fire for this step.</summary>
    bool BeforeFire(float dt) => false;

    /// <summary>After the special kills of a loop step.</summary>
    void AfterSpecialFish(float dt) { }

    /// <summary>The table stopped after a lost connection.</summary>
    void Stopped() { }

    /// <summary>A fish leaves play (killed or removed): nothing may aim at it any more.</summary>
    void FishLeaves(TFish fish) { }

    /// <summary>
    /// The hit test asks about each bullet: a module that aims this bullet decides what it touches and
    /// gives true; false leaves the bullet to the ordinary overlap test.
    /// </summary>
    bool Targets(TBullet bullet, out TFish? touched)
    {
        touched = default;
        return false;
    }

    /// <summary>Just before the net of <paramref name="bullet"/> opens on <paramref name="fish"/>.</summary>
    void BeforeNet(TBullet bullet, TFish fish) { }

    /// <summary>A broadcast bullet of <paramref name="seat"/> carries the lock code <paramref name="lockFishCode"/>.</summary>
    void BulletLock(int seat, int lockFishCode) { }
}

/// <summary>One broadcast the table handles: the routine it starts from the event queue, or a direct call for a fast entry.</summary>
public sealed record TableHandler(int Cmd, Func<object?[], IEnumerator>? Routine, Action<object?[]>? Fast = null);
