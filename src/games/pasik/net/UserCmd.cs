using Game.FishTable;

namespace Assets.Code.Pasik;

/// <summary>
/// The command numbers of the Pasik game protocol: the fish games' command table. The replies of leaving
/// the room or the desk, of a shot and of a hit report are not read; 30016 (screen bomb) is not handled.
/// </summary>
public sealed class UserCmd : FishUserCmd
{
    private UserCmd()
    {
    }
}
