using Assets.Scritp.Game_SelvatHandsel;
using SlotKit;

namespace Assets.Code.SelvatHandsel;

/// <summary>
/// The jackpot twin's one connection to its game server (port 17500): the slot kit's network manager
/// closed over the twin, with its own connection and command map, which also receives the pool pushes.
/// </summary>
public sealed class NetManager : SlotNetManager<SelvatHandselGame>
{
    private NetManager()
    {
    }

    /// <summary>Registers the handler of a command, replacing any earlier one.</summary>
    public static void Add(int cmd, OnData onData) => AddHandler(cmd, onData, obj => onData(obj));
}
