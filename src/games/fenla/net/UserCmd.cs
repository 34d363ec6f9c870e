using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// Command numbers of the Fenla game protocol: the fish games' command table and the fish tide. A reply
/// comes back under the number of its request; the 30000 numbers are the server's broadcasts.
/// </summary>
public sealed class UserCmd : FishUserCmd
{
    private UserCmd()
    {
    }

    /// <summary>Broadcast: a fish tide starts.</summary>
    public const int BroadcastFishTide = 30017;
}
