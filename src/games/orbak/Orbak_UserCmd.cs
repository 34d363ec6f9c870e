namespace Game_Orbak.Client;

/// <summary>Command numbers of the animal-wheel game server.</summary>
public static class Orbak_UserCmd
{
    public const int EnterGame = 10000;
    public const int LeaveGame = 10001;

    /// <summary>Declared by the server; the client never sends it.</summary>
    public const int UserClose = 10004;

    public const int UserJoinRoom = 10005;
    public const int UserLeaveRoom = 10006;
    public const int UserJoinDesk = 10007;

    /// <summary>The reply to a desk leave; the server also sends it unasked when it removes the player.</summary>
    public const int UserLeaveDesk = 10008;

    public const int GetDeskUserData = 10013;

    public const int Bet = 20001;
    public const int BetCancel = 20002;
    public const int BetRepeat = 20003;
    public const int GetRoadRecords = 20004;
    public const int GetRoundState = 20005;

    /// <summary>The chip step changed; the server's answer, if any, is not used.</summary>
    public const int ChipSet = 20006;

    public const int BC_RoundSync = 30001;
    public const int BC_DrawResult = 30002;
    public const int BC_Settle = 30003;
    public const int BC_SeatBet = 30004;
    public const int BC_SeatChip = 30005;
    public const int BC_IdleWarn = 30006;
    public const int BC_IdleKick = 30007;
    public const int BC_SeatData = 31003;
}
