using example.administrator.myapplication;
using Game.Android;

/// <summary>Calls into the app's own activity; the activity is fetched once and kept for the process.</summary>
public static class AndroidHelper
{
    private static MainActivity? currentActivity;

    /// <summary>The app's running activity, taken from the player on first use.</summary>
    public static MainActivity currentActivity_Android => currentActivity ??= AndroidPlayer.currentActivity;

    public static void OpenGallery() => currentActivity_Android.OpenGallery();

    public static void CopyTextToClipboard(string text) => currentActivity_Android.CopyTextToClipBoard(text);

    /// <summary>Opens the messenger app.</summary>
    public static void OpenWX() => currentActivity_Android.OpenWX();

    /// <summary>Hands an installer package to the activity.</summary>
    public static void InstallApk(string path) => currentActivity_Android.InstallApk(path);
}
