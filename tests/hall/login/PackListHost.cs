using Engine;
using LoginScene = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>
/// Runs the login scene's pack-list fetch alone: the login component sits asleep on an inactive child
/// (so its own start-up checks stay off), and the routine runs on the active root "Login", so that
/// destroying the root ends it as leaving the scene would.
/// </summary>
internal sealed class PackListHost : Component
{
    public static Routine StartFetch()
    {
        var root = new SceneObject("Login");
        var holder = new SceneObject("LoginComponent", root);
        holder.SetActive(false);
        var login = holder.AddComponent<LoginScene>();
        return root.AddComponent<PackListHost>().StartRoutine(login.GetUpdateData());
    }
}
