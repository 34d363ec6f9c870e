/// <summary>
/// The selected hall skin's names that the scripts' way back to the lobby reads. Empty until a skin
/// is selected.
/// </summary>
public static class UseUIConfig
{
    public static string usercenterSceneName = "";
    public static string usercenterfileName = "";
}
