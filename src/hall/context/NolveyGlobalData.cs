using Engine;
using Engine.UI;

namespace Game.Default;

/// <summary>A static holder of a few paths and ids; native code reads only the two data paths that poster sharing sets.</summary>
public static class NolveyGlobalData
{
    public static string Btn_CuetomName = "";
    public static string VideoPath = Paths.DataFolder + "/MulPhotos/";
    public static string? UserName;
    public static bool IsMan;
    public static int userID;
    public static int loadUserID;
    public static int checkID;
    public static int CurrentSelectProjectID;
    public static int currentSelectEquiID;
    public static int currentSelectWorkShopID;
    public static string currentServerDataPath = Paths.DataFolder;
    public static string? CurrentSaveDataPath;
    public static string? CurrentLoadDataPath;
    public static List<Texture2D>? CurrentTextureList;
}
