using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Fish;

/// <summary>One shot in flight: the shooter's bullet code and what the shot carried.</summary>
internal sealed record FishShot(int Code, int ServerCode, int Bet, int Level, double Angle, int LockFishCode, bool IsEnergy, JObject Reply);

/// <summary>
/// A player at a desk: the seat, the connection and account, the bullets it fired that have not hit yet
/// (by the shooter's bullet code), the replies of its last hits (a repeated report is answered the same),
/// when it last fired, until when its energy card lasts, and in a free room its virtual score.
/// </summary>
internal sealed class FishSeat(FishDesk desk, int index, MessagePeer peer, int accountId)
{
    public FishDesk Desk { get; } = desk;

    /// <summary>0 bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    public int Index { get; } = index;

    public MessagePeer Peer { get; } = peer;

    public int AccountId { get; } = accountId;

    public Dictionary<int, FishShot> Bullets { get; } = [];

    /// <summary>The reply of the last hit of each bullet code, until the code is fired again.</summary>
    public Dictionary<int, JObject> Hits { get; } = [];

    /// <summary>
    /// Shots the seat may fire now, counted in shot intervals: each shot spends one, time earns one an
    /// interval, up to <see cref="FishDesk.ShotCreditCap"/>. A seat sits down with one.
    /// </summary>
    public double ShotCredit { get; set; } = 1;

    /// <summary>When <see cref="ShotCredit"/> was last brought up to date; none before the first shot.</summary>
    public DateTimeOffset? CreditAt { get; set; }

    /// <summary>Desk seconds until which the seat's energy card lasts.</summary>
    public double EnergyUntil { get; set; }

    public bool HasEnergy(double now) => EnergyUntil > now;

    /// <summary>The seat's virtual score in the free room; none in a room that plays for the account's coins.</summary>
    public long? FreeScore { get; set; }
}
