namespace Game.Socket;

/// <summary>Command numbers of the push connection; only <see cref="EnterGame"/> is sent by the hall itself.</summary>
public static class UserCmd
{
    public const int EnterGame = 10000;
    public const int LeaveGame = 10001;
    public const int UserClose = 10005;
    public const int Single = 10001;
    public const int Group = 10002;
    public const int System = 90001;

    /// <summary>Flags kept for the scripts.</summary>
    public static bool isNotice;
    public static bool isNoticeForIos;
}
