using Game.Default;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Selvat;

/// <summary>
/// The reply to one request, as a main-thread routine waits for it: a one-shot handler registered for the
/// command stores the received message, and the routine looks at <see cref="Reply"/> once per frame.
/// </summary>
public sealed class Selvat_ReplySlot
{
    private JObject? _reply;

    private Selvat_ReplySlot() { }

    /// <summary>The received message; none until it arrived.</summary>
    public JObject? Reply => Volatile.Read(ref _reply);

    /// <summary>The reply's "Data"; none until the reply arrived or when it has none.</summary>
    public JObject? Data => Reply is { } reply ? CmdMessage.GetData(reply) : null;

    /// <summary>The reply arrived and its "Data" holds "Status" 1.</summary>
    public bool Succeeded => Data is { } data && CmdMessage.IsSuccess(data);

    /// <summary>Registers the one-shot handler of <paramref name="cmd"/>, replacing any earlier one.</summary>
    public static Selvat_ReplySlot Register(int cmd)
    {
        var slot = new Selvat_ReplySlot();
        NetManager.Add(cmd, obj =>
        {
            if (obj is JObject message) Volatile.Write(ref slot._reply, message);
            return true;
        });
        return slot;
    }
}
