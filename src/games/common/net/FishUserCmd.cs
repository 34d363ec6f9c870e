namespace Game.FishTable;

/// <summary>
/// Command numbers of the fish games' protocol, as every fish game's command table has them. Requests and
/// their replies share a number (a reply comes back under its request's number); the 3xxxx numbers are the
/// server's broadcasts. Each game's <c>UserCmd</c> derives from this table and adds what only it has.
/// </summary>
public abstract class FishUserCmd
{
    protected FishUserCmd()
    {
    }

    /// <summary>Request and reply: enter the game with the login token.</summary>
    public const int EnterGame = 10000;

    /// <summary>Request and reply: leave the game (room selection's exit).</summary>
    public const int LeaveGame = 10001;

    /// <summary>Declared by the server; the client neither sends nor handles it.</summary>
    public const int UserClose = 10004;

    /// <summary>Request and reply: join a room level.</summary>
    public const int UserJoinRoom = 10005;

    /// <summary>Request: leave the room.</summary>
    public const int UserLeaveRoom = 10006;

    /// <summary>Request and reply: take a seat at a desk.</summary>
    public const int UserJoinDesk = 10007;

    /// <summary>Request: leave the desk.</summary>
    public const int UserLeaveDesk = 10008;

    /// <summary>Request: one shot of the player's cannon.</summary>
    public const int UserShoot = 10010;

    /// <summary>Request: hit report of one of the player's bullets.</summary>
    public const int UserBulletHit = 10011;

    /// <summary>Declared by the server; the client neither sends nor handles it.</summary>
    public const int GetDeskUserData = 10013;

    /// <summary>Request and reply: put coins into the bank.</summary>
    public const int UserStorageCoins = 1900;

    /// <summary>Request and reply: take coins out of the bank.</summary>
    public const int UserWithdrawalsCoins = 1901;

    /// <summary>Request and reply: the bank panel's exchange.</summary>
    public const int UserTransformValue = 1902;

    /// <summary>Broadcast: the full fish list.</summary>
    public const int BroadcastFishData = 30001;

    /// <summary>Broadcast: the bullets in flight.</summary>
    public const int BroadcastBulletData = 30002;

    /// <summary>Broadcast: the players at the desk.</summary>
    public const int BroadcastSeatData = 30003;

    /// <summary>Broadcast: a player joined or left the desk (no table handles it).</summary>
    public const int BroadcastLeaveJoinDesk = 30004;

    /// <summary>Broadcast: new fish.</summary>
    public const int BroadcastFishCreate = 30005;

    /// <summary>Broadcast: fish leaving the table.</summary>
    public const int BroadcastFishDelete = 30006;

    /// <summary>Broadcast: new courses for fish.</summary>
    public const int BroadcastFishChange = 30007;

    /// <summary>Broadcast: fish killed.</summary>
    public const int BroadcastFishHit = 30008;

    /// <summary>Broadcast: a seat fired.</summary>
    public const int BroadcastBulletCreate = 30009;

    /// <summary>Broadcast: a bullet gone (no table handles it).</summary>
    public const int BroadcastBulletDelete = 30010;

    /// <summary>Broadcast: a bullet changed (no table handles it).</summary>
    public const int BroadcastBulletChange = 30011;

    /// <summary>Broadcast: a bullet hit (no table handles it).</summary>
    public const int BroadcastBulletHit = 30012;

    /// <summary>Broadcast: background change with a new fish speed.</summary>
    public const int BroadcastChangeScene = 30013;

    /// <summary>Broadcast: the fish of a ring taken by a seat.</summary>
    public const int BroadcastCircleDelete = 30014;

    /// <summary>Broadcast: a seat got a prop (no table handles it).</summary>
    public const int BroadcastUserGetProp = 30015;

    /// <summary>Broadcast: the kills of a screen bomb, in the games that have one.</summary>
    public const int BroadcastScreenBoom = 30016;
}
