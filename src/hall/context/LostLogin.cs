using Engine;
using Game.Lua;
using Game.Socket;

namespace Game.Default;

/// <summary>
/// A login the servers no longer take (a newer sign-in of the same account replaced its token, or a server
/// forgot it). Whatever learns it first (the push server refusing the enter, a web API call or a game server
/// refusing the token) reports it here: the push socket is given up until the next sign-in, the scripts hear
/// the notification <see cref="Notification"/> and take the player to the login scene, which tells why and
/// fills in the account name (and the password when it was remembered). Main thread only.
/// </summary>
public static class LostLogin
{
    /// <summary>The text the servers refuse a token with; a refusal carrying it means the login is lost.</summary>
    public const string StaleLoginText = "登录已失效，请重新登录";

    /// <summary>The notification the scripts hear: the body is the text for the player.</summary>
    public const string Notification = "LoginLost";

    // The record whose loss was reported: later reports of it (every request of the old login is refused the
    // same way) change nothing; the next sign-in brings a new record.
    private static UserData? s_reported;

    private static Return? s_return;

    /// <summary>What the login scene shows and fills in when the player comes back through a lost login.</summary>
    public sealed record Return(string? AccountName, string Text);

    /// <summary>Whether a refusal's message is the servers' refusal of the token.</summary>
    public static bool IsTokenRefusal(string? message) => message == StaleLoginText;

    /// <summary>
    /// The web API reply <paramref name="reply"/> (of any status) refuses the token: it reads as a reply envelope
    /// that is not a success and carries the servers' text.
    /// </summary>
    public static bool IsTokenRefusal(ReturnData reply) =>
        reply.DataType != ReturnData.ReturnDataType.Success && IsTokenRefusal(reply.Message);

    /// <summary>True from a report until the login scene took it.</summary>
    public static bool Pending => s_return is not null;

    /// <summary>
    /// The login of the signed-in record is lost. The first report of a record gives up the push socket, keeps
    /// the account name for the login scene and sends the scripts <see cref="Notification"/>; reports while
    /// nobody is signed in, or in the start or login scene, do nothing.
    /// </summary>
    public static void Report(string? text)
    {
        var user = Context.USER_DATA;
        if (user is null || ReferenceEquals(user, s_reported)) return;
        if (NetMessageController.IsStartOrLoginScene(SceneManager.ActiveScene.Name)) return;
        s_reported = user;
        var shown = string.IsNullOrEmpty(text) ? StaleLoginText : text;
        Log.Warning("the login of " + (user.Name ?? "?") + " is lost: " + shown);
        s_return = new Return(user.Name, shown);
        NetMessageController.SignedOut();
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
        LuaProgram.SendNotification(Notification, shown, null);
    }

    // A scene asked for before the jump (a game's way back to the lobby in the same frame) comes after it: the
    // player still goes on to the login scene.
    private static void OnSceneLoaded(Scene scene)
    {
        if (s_return is not { } back)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            return;
        }
        if (NetMessageController.IsStartOrLoginScene(scene.Name)) return;
        LuaProgram.SendNotification(Notification, back.Text, null);
    }

    /// <summary><see cref="Report"/> from any thread: posted to the main thread.</summary>
    public static void Post(string? text) => Loom.InvokeSync(() => Report(text));

    /// <summary>
    /// The login scene takes what a lost login left for it (once) and signs the record out: nobody is signed in
    /// until the next sign-in.
    /// </summary>
    public static Return? TakeReturn()
    {
        var back = s_return;
        if (back is null) return null;
        s_return = null;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Context.USER_DATA = null;
        return back;
    }

    /// <summary>Forgets every report (tests).</summary>
    internal static void ResetForTests()
    {
        s_reported = null;
        s_return = null;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }
}
