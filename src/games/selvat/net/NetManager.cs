using Assets.Scritp.Game_Selvat;
using SlotKit;

namespace Assets.Code.Selvat;

/// <summary>
/// The slot game's one connection to its game server (port 15581): the slot kit's network manager closed
/// over the slot game, with its own connection and command map.
/// </summary>
public sealed class NetManager : SlotNetManager<SelvatGame>
{
    private NetManager()
    {
    }

    /// <summary>Registers the handler of a command, replacing any earlier one.</summary>
    public static void Add(int cmd, OnData onData) => AddHandler(cmd, onData, obj => onData(obj));
}
