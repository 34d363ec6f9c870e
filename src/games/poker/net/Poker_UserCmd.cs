namespace Assets.Code.Poker;

/// <summary>Command numbers of the video poker game server; a reply comes back under its request's number.</summary>
public static class Poker_UserCmd
{
    /// <summary>Enter the game with the login token.</summary>
    public const int EnterGame = 10000;

    /// <summary>Leave the game; the reply's arrival closes the connection.</summary>
    public const int LeaveGame = 10001;

    /// <summary>Deal a hand (start a round).</summary>
    public const int GetGameData = 10002;

    /// <summary>One big-small guess of the double-up game.</summary>
    public const int GuessBet = 10003;

    /// <summary>Declared; never sent.</summary>
    public const int UserClose = 10005;

    /// <summary>The game log; its sender has no callers.</summary>
    public const int GetGameLog = 10006;

    /// <summary>Enter a room level and sit at a machine.</summary>
    public const int EnterSite = 10008;

    /// <summary>Leave the machine back to level selection.</summary>
    public const int ExitSite = 10009;

    /// <summary>Draw: replace the cards not held.</summary>
    public const int DrawCard = 10010;

    /// <summary>Take the current win into the credit.</summary>
    public const int CollectScore = 10011;

    /// <summary>End the round without a win to take.</summary>
    public const int NextRound = 10012;

    /// <summary>Open the double-up game.</summary>
    public const int GuessEnter = 10013;

    /// <summary>Hold the machine while away.</summary>
    public const int HoldRoom = 10014;
}
