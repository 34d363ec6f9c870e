namespace SlotKit;

/// <summary>Command numbers of a slot game's server, as every slot game's command table has them. There is no 10007.</summary>
public abstract class SlotUserCmd
{
    protected SlotUserCmd()
    {
    }

    /// <summary>Log in to the game server with the token.</summary>
    public const int EnterGame = 10000;

    /// <summary>Leave the game server.</summary>
    public const int LeaveGame = 10001;

    /// <summary>One spin.</summary>
    public const int GetGameData = 10002;

    /// <summary>One double-up guess.</summary>
    public const int GetGamingData = 10003;

    /// <summary>One bonus-round game.</summary>
    public const int GetMarioData = 10004;

    /// <summary>Declared by the server; the client never sends it.</summary>
    public const int UserClose = 10005;

    /// <summary>The player's recent game records.</summary>
    public const int GetGameLog = 10006;

    /// <summary>Sit down in a room.</summary>
    public const int EnterSite = 10008;

    /// <summary>Leave the room.</summary>
    public const int ExitSite = 10009;
}
