using example.administrator.myapplication;

namespace Game.Android;

/// <summary>The player side of the app: it holds the running activity.</summary>
public static class AndroidPlayer
{
    /// <summary>The running instance of the app's activity.</summary>
    public static MainActivity currentActivity = new();
}
