using System.Collections;
using Engine;
using Game_Pasik.GameManager.Gdx;
using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>What the hit test's search needs of a fish: whether it can be hit, and its placed hit shape.</summary>
public interface IHitTarget
{
    /// <summary>The fish swims and can be hit.</summary>
    bool Running { get; }

    /// <summary>The hit shape (of the fish's current kind), placed.</summary>
    Polygon? Shape { get; }
}

/// <summary>What the fish table core needs of a fish actor: its identity, its running flag, its hit shape and its set-up.</summary>
public interface ITableFish : IHitTarget
{
    SceneObject Object { get; }

    /// <summary>The server's code of the fish.</summary>
    int Code { get; }

    /// <summary>The fish kind.</summary>
    int Kind { get; }

    /// <summary>The fish swims and can be hit.</summary>
    new bool Running { get; set; }

    float X { get; }

    float Y { get; }

    /// <summary>Places the hit shape at the fish's position and heading.</summary>
    void PlaceShape();

    /// <summary>Sets the fish from a fish record of a broadcast.</summary>
    void InitFrom(JObject record);

    /// <summary>New steering from a fish-change entry.</summary>
    void Steer(JObject entry);

    void SetSpeed(int speed);

    /// <summary>The fish carries a ring.</summary>
    bool HasRing { get; }

    /// <summary>The ring's object while the fish carries one.</summary>
    SceneObject? RingObject { get; }

    /// <summary>Puts a ring taken from the ring pool on the fish.</summary>
    void AttachRing(SceneObject ring);

    /// <summary>Returns the ring to its pool; the fish carries none afterwards.</summary>
    void DropRing();

    /// <summary>Holds a killed fish in its swim frames until its special kill plays.</summary>
    bool HoldsDeath { get; set; }

    /// <summary>The death routine: the death frames and sound, then back to the pool.</summary>
    IEnumerator Death(ITableCannon? killer, long score);
}

/// <summary>What the fish table core needs of a bullet actor.</summary>
public interface ITableBullet
{
    SceneObject Object { get; }

    /// <summary>The client's code of the bullet (its identity in the own shot and hit report).</summary>
    int Code { get; }

    /// <summary>Fired by the local player.</summary>
    bool IsSelf { get; }

    /// <summary>Code of the fish the bullet is locked on, -1 for none.</summary>
    int LockFishCode { get; set; }

    float X { get; }

    float Y { get; }

    void SetPosition(float x, float y);

    /// <summary>The hit shape of the bullet's level (shared by every bullet of that level).</summary>
    Polygon? Shape { get; }

    /// <summary>Places the shared hit shape at this bullet.</summary>
    void PlaceShape();

    /// <summary>Sets another seat's bullet from a bullet record of a broadcast.</summary>
    void InitFrom(JObject record);

    /// <summary>Back to the bullet pool.</summary>
    void Release();
}

/// <summary>What the fish table core needs of a seat's cannon.</summary>
public interface ITableCannon
{
    SceneObject Object { get; }

    Transform Transform { get; }

    /// <summary>The seat, 0 to 3.</summary>
    int Seat { get; }

    /// <summary>The seat's score in coins.</summary>
    long FinalScore { get; }

    /// <summary>The bet per shot in coins.</summary>
    int BatteryNumber { get; }

    /// <summary>The cannon level (its look and its bullets' level).</summary>
    int Level { get; set; }

    /// <summary>Own bullets in flight.</summary>
    int InFlight { get; set; }

    /// <summary>A player sits at the seat.</summary>
    bool Seated { get; set; }

    float X { get; }

    float Y { get; }

    /// <summary>The cannon's turn in degrees.</summary>
    float Rotation { get; set; }

    void SetFinalScore(long score);

    /// <summary>Adds to the seat's score (the own seat's gold follows).</summary>
    void ChangeFinalScore(long score);

    /// <summary>The server's score of an occupied seat (the own seat's gold follows).</summary>
    void UpdateUserScore(long score);

    void SetBatteryNumber(int number);

    void AddBatteryNumber(int number);

    /// <summary>Resets the seat: level, bet, score and bullet count start over.</summary>
    void ClearUser();

    /// <summary>Shows the look of the cannon's level.</summary>
    void LoadBattery();

    void StartAnimation();

    /// <summary>The recoil after a shot.</summary>
    IEnumerator ShootEfect();
}

/// <summary>A net that opens where a bullet hit.</summary>
public interface ITableNet<in TBullet>
{
    Polygon? Shape { get; }

    /// <summary>Opens the net at the bullet.</summary>
    void Init(TBullet bullet);

    /// <summary>Places the net's shape at the net, turned with the bullet.</summary>
    void NetPolygonPointsMove(TBullet bullet);
}

/// <summary>A coin that flies from a dead fish to the killer's seat.</summary>
public interface ITableCoin
{
    void Fly(ITableCannon cannon, float x, float y);
}

/// <summary>The floating score over a dead fish.</summary>
public interface ITableScore
{
    void Init(long score, int orderID, float x, float y);
}
