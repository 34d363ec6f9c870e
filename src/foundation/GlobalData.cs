/// <summary>
/// Hall-wide state shared while the app runs. Main thread only: socket threads post through the
/// main-thread dispatcher before they touch these fields.
/// </summary>
public class GlobalData
{
    public const string Selvat = "selvat";
    public const string Pasik = "pasik";
    public const string RECHARGE = "recharge";

    /// <summary>The notice marquee queue.</summary>
    public static List<string> noticeMegs = new();

    /// <summary>Player ids of the current game room.</summary>
    public static List<int> sameRoomID = new();

    public static string[] BgmMusic = { "Bgm1", "Bgm2", "Bgm3", "Bgm4" };

    /// <summary>Idle seconds after which the fish games leave the room.</summary>
    public static float autoQuitTIme = 300f;

    /// <summary>Fish-group speeds of the Fenla game.</summary>
    public static List<int> groupSpeed = new();

    /// <summary>Energy time of the Fenla game.</summary>
    public static float energyTime = 0f;

    public static bool isLoginFirst = true;
    public static bool isLogin = true;
    public static bool isFirstInRoom = true;
    public static string? talkingIDInRanking = null;

    /// <summary>Phone dial regions, in display order (not the order of <see cref="RegionData.Only"/>).</summary>
    public static List<RegionData> RegionDataList = new()
    {
        new RegionData("中国大陆", "", 0, ""),
        new RegionData("香港", "00852", 1, "+852"),
        new RegionData("台湾", "00886", 13, "+886"),
        new RegionData("澳门", "00853", 2, "+853"),
        new RegionData("阿联酋", "00971", 12, "+971"),
        new RegionData("马来西亚", "0060", 6, "+60"),
        new RegionData("菲律宾", "0063", 3, "+63"),
        new RegionData("越南", "0084", 4, "+84"),
        new RegionData("缅甸", "0095", 5, "+95"),
        new RegionData("新加坡", "0065", 7, "+65"),
        new RegionData("印尼", "0062", 8, "+62"),
        new RegionData("加拿大", "001", 9, "+1"),
        new RegionData("美国", "001", 10, "+1"),
        new RegionData("沙特", "00966", 11, "+966"),
        new RegionData("柬埔寨", "00855", 14, "+855"),
        new RegionData("泰国", "0066", 15, "+66"),
        new RegionData("老挝", "00856", 16, "+856"),
    };

    public static GlobalData? m_instance;

    public static GlobalData Instance => m_instance ??= new GlobalData();

    public string? m_activeUrl;
    public string? m_gameType;
    public string? m_gameRoomId;

    public string? ActiveUrl
    {
        get => m_activeUrl;
        set => m_activeUrl = value;
    }

    public string? GameType
    {
        get => m_gameType;
        set => m_gameType = value;
    }

    public string? GameRoomId
    {
        get => m_gameRoomId;
        set => m_gameRoomId = value;
    }

    /// <summary>Clears the game type and room of the active link; the link itself stays.</summary>
    public void ClearActiveUrlParams()
    {
        GameType = "";
        GameRoomId = "";
    }

    /// <summary>The first region with the given id, or the empty record (null texts, id 0).</summary>
    public static RegionData GetRegionDataByOnly(int only)
    {
        foreach (var region in RegionDataList)
        {
            if (region.Only == only) return region;
        }
        return default;
    }

    /// <summary>One phone dial region.</summary>
    public struct RegionData
    {
        public string? Name;
        public string? Num;
        public int Only;
        public string? ShowNum;

        public RegionData(string name, string num, int only, string showNum)
        {
            Name = name;
            Num = num;
            Only = only;
            ShowNum = showNum;
        }
    }
}
