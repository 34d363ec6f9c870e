using System.Numerics;

namespace Game.FishTable;

/// <summary>
/// How one fish game's table differs in numbers and sources from the others: the field, the seats' gun
/// points, the hit-test interval, the own bullets' speed and lead, the shot interval, where bets come
/// from, the settings key of the table volume, how a seat's score is written, and the named pools.
/// </summary>
public sealed record FishTableRules
{
    /// <summary>The game's name in log lines.</summary>
    public required string Game { get; init; }

    /// <summary>The playing field in table units, origin at the bottom left (1366 by 768 or 1920 by 1080).</summary>
    public required Vector2 FieldSize { get; init; }

    /// <summary>Muzzle point of each seat (0 bottom left, 1 top left, 2 top right, 3 bottom right): the aiming origin.</summary>
    public required IReadOnlyList<Vector2> GunPoints { get; init; }

    /// <summary>Seconds between two hit tests (the first runs when the table starts).</summary>
    public required float HitInterval { get; init; }

    /// <summary>Speed of the own bullets in table units per second.</summary>
    public required int BulletSpeed { get; init; }

    /// <summary>How far ahead of the cannon an own bullet starts.</summary>
    public required float MuzzleOffset { get; init; }

    /// <summary>Seconds the own cannon waits between shots (read at each shot).</summary>
    public required Func<float> ShotInterval { get; init; }

    /// <summary>The rooms' bets and cannon levels.</summary>
    public required IBetTable Bets { get; init; }

    /// <summary>The settings key the table's sound volume is read from when it starts and nothing was saved.</summary>
    public required string VolumeKey { get; init; }

    /// <summary>
    /// The settings key the table's volume controls save the volume under; a value saved there is the
    /// volume the table starts with. None: the volume is never saved.
    /// </summary>
    public string? SavedVolumeKey { get; init; }

    /// <summary>
    /// The free room, whose seats play with the server's virtual score instead of the wallet's coins: its
    /// scores stay off the user record's gold and its bank button stays shut. None in a game without one.
    /// </summary>
    public int? FreeRoom { get; init; }

    /// <summary>The text of a seat's score (in coins) on its cannon.</summary>
    public required Func<long, string> ScoreText { get; init; }

    /// <summary>The named pools, created in this order when the table wakes.</summary>
    public required IReadOnlyList<PoolSpec> Pools { get; init; }

    /// <summary>The broadcasts whose handlers the way back to room selection removes.</summary>
    public IReadOnlyList<int> LeaveRemoves { get; init; } = CommonLeaveRemoves;

    /// <summary>
    /// What the way back to room selection removes at every fish table: the common broadcasts but the scene
    /// change (the scene change and a game's own broadcasts stay registered).
    /// </summary>
    public static readonly IReadOnlyList<int> CommonLeaveRemoves =
    [
        FishUserCmd.BroadcastFishCreate, FishUserCmd.BroadcastBulletCreate, FishUserCmd.BroadcastFishData, FishUserCmd.BroadcastFishChange,
        FishUserCmd.BroadcastFishDelete, FishUserCmd.BroadcastCircleDelete, FishUserCmd.BroadcastFishHit, FishUserCmd.BroadcastBulletData,
        FishUserCmd.BroadcastSeatData,
    ];

    /// <summary>Path of the polygon body file below the game's main path, in the game pack.</summary>
    public string BodyFile { get; init; } = "1/FishBody.xml";

    /// <summary>The own cannon's angle before a seat is known.</summary>
    public float StartAngle { get; init; } = 90;

    /// <summary>The aim and the keyboard turn stay on the seat's side of the table.</summary>
    public bool ClampAimToSide { get; init; } = true;

    /// <summary>A shot may go while at most this many own bullets fly.</summary>
    public int MaxOwnBulletsToFire { get; init; } = 15;

    /// <summary>Keyboard turn speed, degrees per second.</summary>
    public int TurnSpeed { get; init; } = 90;

    /// <summary>The idle hint's text before the seconds left.</summary>
    public string IdleHintText { get; init; } = "自动退出倒计时：";

    /// <summary>The question of the back button.</summary>
    public string LeaveQuestion { get; init; } = "是否退出游戏？";

    /// <summary>The scale the back button's question opens at.</summary>
    public float LeaveQuestionScale { get; init; } = 0.6f;

    /// <summary>The overlay text of the way back to room selection.</summary>
    public string ReturningText { get; init; } = "正在返回";

    /// <summary>Seconds the re-join after a reconnect waits for each of its two replies.</summary>
    public float RejoinTimeOut { get; init; } = 10;

    /// <summary>The cannon levels (looks) a seat can show: 0 to this minus 1; another seat's shot at any other level is refused.</summary>
    public required int CannonLevels { get; init; }

    /// <summary>The number of seats.</summary>
    public const int Seats = 4;

    /// <summary>The gun point of a seat; a seat outside 0 to 3 is refused.</summary>
    public Vector2 GunPointOf(int seat) =>
        seat is >= 0 and < Seats ? GunPoints[seat] : throw new FormatException($"seat {seat} is not a seat of the table (0 to 3)");
}

/// <summary>One named pool of a table: its template comes from the table, its limits are fixed here.</summary>
public sealed record PoolSpec(string Name, int Preload, int Limit, int CullAbove, int CullDelay, int CullPerPass)
{
    /// <summary>Every pool caps its instances, recycles the oldest at the cap and culls surplus hidden ones.</summary>
    public const bool LimitInstances = true;

    public const bool LimitFifo = true;

    public const bool CullDespawned = true;
}

/// <summary>A game's bets by room: limits, step, and the cannon level a bet shows.</summary>
public interface IBetTable
{
    int MinOf(int level);

    int MaxOf(int level);

    int StepOf(int level);

    /// <summary>The cannon level of a bet in a room (an energy cannon where the game has one).</summary>
    int LevelOf(int level, int bet, bool energy);
}
