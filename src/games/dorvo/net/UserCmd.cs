namespace Assets.Code.Dorvo;

/// <summary>
/// Command numbers of the Dorvo game protocol. Requests and their replies share a number (replies come
/// back under the request's number); the 3xxxx numbers are the server's broadcasts.
/// </summary>
public static class UserCmd
{
    public const int EnterGame = 10000;
    public const int LeaveGame = 10001;
    public const int UserClose = 10004;
    public const int UserJoinRoom = 10005;
    public const int UserLeaveRoom = 10006;
    public const int UserJoinDesk = 10007;
    public const int UserLeaveDesk = 10008;
    public const int UserShoot = 10010;
    public const int UserBulletHit = 10011;
    public const int GetDeskUserData = 10013;
    public const int UserStorageCoins = 1900;
    public const int UserWithdrawalsCoins = 1901;
    public const int UserTransformValue = 1902;
    public const int BroadcastFishData = 30001;
    public const int BroadcastBulletData = 30002;
    public const int BroadcastSeatData = 30003;
    public const int BroadcastLeaveJoinDesk = 30004;
    public const int BroadcastFishCreate = 30005;
    public const int BroadcastFishDelete = 30006;
    public const int BroadcastFishChange = 30007;
    public const int BroadcastFishHit = 30008;
    public const int BroadcastBulletCreate = 30009;
    public const int BroadcastBulletDelete = 30010;
    public const int BroadcastBulletChange = 30011;
    public const int BroadcastBulletHit = 30012;
    public const int BroadcastChangeScene = 30013;
    public const int BroadcastCircleDelete = 30014;
    public const int BroadcastUserGetProp = 30015;
    public const int BroadcastScreenBoom = 30016;
}
