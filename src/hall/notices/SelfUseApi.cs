/*
 * Holds one shared flag that steers the push connection's reconnecting, next to groups of
 * compile-time constants that carry no behaviour. SocketManager.Open sets the flag, GiveUp clears
 * it, and the handling of a lost connection reads it to decide whether to start a reconnect loop.
 * The constants are copied into the calling code when it is compiled, so changing a value takes
 * effect in another assembly only after that assembly is rebuilt.
 */
namespace Game.Socket;

/// <summary>
/// Whether the push socket is wanted, and the constants the chat scripts read (message kinds, group
/// states, method and table names, image sizes, sounds).
/// </summary>
public static class SelfUseApi
{
    /// <summary>
    /// Volatile because the thread that opens or gives up the connection need not be the one that
    /// sees the loss, often the heartbeat thread, and that one must read the latest value. True
    /// means wanted, whatever the name suggests.
    /// </summary>
    private static volatile bool s_isQuiteOrCancel;

    /// <summary>
    /// True once the push socket has been asked for (the start call and every open). While it is false a
    /// lost connection is not reopened and the enter routine does not run.
    /// </summary>
    public static bool isQuiteOrCancel
    {
        get => s_isQuiteOrCancel;
        // Setting false alone does not end a reconnect loop that is already running: the loop
        // checks only its generation and the client, and its next Open sets this back to true.
        // SocketManager.GiveUp therefore also raises the generation.
        set => s_isQuiteOrCancel = value;
    }

    public static class MessageType
    {
        public const int Text = 1;
        public const int Image = 2;
        public const int Voice = 3;
        public const int Vedio = 4;
        public const int Share = 100;
        public const int Popularize = 101;
        public const int SendSingleRedEnvelope = 201;
        public const int AcceptSingleRedEnvelope = 202;
        public const int SendGroupRedEnverlope = 203;
        public const int AcceptGroupRedEnvelope = 204;
        /// <summary>
        /// The largest int, so no other kind can be numbered above it and adding one to it
        /// overflows.
        /// </summary>
        public const int Customization = int.MaxValue;
    }

    public static class GroupRedType
    {
        /// <summary>
        /// Zero is also the default of an int, so a value that was not set reads as Fixation.
        /// </summary>
        public const int Fixation = 0;
        public const int Random = 1;
    }

    public static class MemberState
    {
        public const int Normal = 1;
        public const int ProhibitSpeech = 2;
    }

    public static class MemberLevel
    {
        public const int Normal = 1;
        public const int Admin = 2;
        public const int Owner = 3;
    }

    public static class GroupLevel
    {
        public const int Normal = 1;
        public const int Advanced = 2;
    }

    public static class GroupState
    {
        public const int Normal = 1;
        public const int Disable = 2;
        public const int Dissolution = 3;
    }

    /// <summary>
    /// These numbers overlap those of MessageType, for example 101 is JoinGroup here and Popularize
    /// there, so a number has meaning only together with its group.
    /// </summary>
    public static class SystemMessageType
    {
        public const int AddFriend = 1;
        public const int DeleteFriend = 2;
        public const int UpdateFriend = 3;
        public const int JoinGroup = 101;
        public const int ExitGroup = 102;
        public const int KickGroup = 103;
        public const int AddMember = 104;
        public const int ApplyEnter = 105;
        public const int DissolutionGroup = 106;
        public const int UpdateGroup = 107;
        public const int SetMemberLevel = 108;

        /// <summary>A marquee notice pushed by the push server.</summary>
        public const int GameInfomation = 90002;

        public const int T = 90003;
    }

    public const string OpenSingleRed = "UserAcceptSinglePackage";
    public const string CheckSingleRed = "UserCheckSinglePackage";
    public const string SendSingleRed = "UserSendSinglePackage";
    public const string SendGroupRed = "SendGroupPackage";
    public const string OpenGroupRed = "UserAcceptGroupPackage";
    public const string CheckGroupRed = "ChecktGroupPackage";
    /// <summary>
    /// Has the same value as ReceiverSingle, as the next constant has the same as ReceiverSystem,
    /// so code that receives only the string cannot tell the two apart.
    /// </summary>
    public const string ReceiverSingleAfterSocketClose = "ReceiverSingle";
    public const string ReceiverPromptAfterSocketClose = "ReceiverPrompt";
    public const string ChangeGroupInfo = "ChangeGroupInfo";
    public const string GetUserGroupInfo = "GetUserGroupInfo";
    public const string UpdateFriendMark = "UpdateFriendRemark";
    public const string SendToUser = "SendToUser";
    public const string UpLoadImage = "uploadImage";
    public const string UpLoadVoice = "uploadvVoice";
    public const string CreateGroup = "CreateGroup";
    public const string GetGroupList = "GetUserGroupList";
    public const string ReceiverSingle = "ReceiverSingle";
    public const string ReceiverGroup = "ReceiverGroup";
    public const string ReceiverSystem = "ReceiverPrompt";
    public const string ReceiverSingleHistory = "GetSingleHistory";
    public const string ReceiverGroupHistory = "GetGroupHistory";

    public const string SingleMessageTableName = "CRSingleMessage";
    public const string GroupMessageTableName = "CRGroupMessage";
    public const string GroupMemberListName = "CRGroupMember";
    /// <summary>
    /// The value does not follow from the constant's name, so search for both when tracing its use.
    /// </summary>
    public const string SystemMessageTableName = "CRSync";
    public const string FriendListTableName = "CRFriendList";
    public const string GroupListTableName = "CRGroup";
    public const string UserInfoTableName = "CRUser";
    public const string CharListTableName = "CRCharList";

    public const int smallImage_Width = 800;
    public const int smallImage_Heigth = 800;
    public const int thumbnailWidth = 350;
    public const int thumbnailHeidth = 350;

    public const string clickSound = "click_Lts";
    public const string receiveSound = "receive_Lts";
    public const string sendSound = "send_Lts";
}
