using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>
/// Command numbers of the Dorvo game protocol: the fish games' command table, 29 numbers (there is no fish
/// tide in Dorvo). Requests and their replies share a number; the 3xxxx numbers are the server's broadcasts.
/// </summary>
public sealed class UserCmd : FishUserCmd
{
    private UserCmd()
    {
    }
}
