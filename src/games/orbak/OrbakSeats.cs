using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>One seat's bets as the seat-bets message gives them.</summary>
public sealed record OrbakSeatBet(int Order, long[] Grids, long? Coin);

/// <summary>One seat of the seat snapshot: hall coins, nickname and head-image number.</summary>
public sealed record OrbakSeatInfo(int Order, long Gold, string Nick, int Head);

/// <summary>
/// The two seats the client shows, and the seat messages read into plain values. A desk's seats pair as
/// 0-1, 2-3, 4-5, 6-7: panel slot 1 shows the own seat, slot 0 the other seat of its pair.
/// </summary>
public static class OrbakSeats
{
    public const int OwnSlot = 1;
    public const int PartnerSlot = 0;
    public const int GridCount = 12;
    public const int MaxSeats = 8;

    /// <summary>The other seat of the own seat's pair, or -1 without an own seat or when the desk lacks it.</summary>
    public static int PartnerSeat(int myOrder, int seatCount)
    {
        if (myOrder < 0) return -1;
        var partner = myOrder % 2 == 0 ? myOrder + 1 : myOrder - 1;
        return partner < seatCount ? partner : -1;
    }

    /// <summary>The panel slot that shows a seat: 1 the own seat, 0 the partner seat, -1 any other.</summary>
    public static int SlotOfSeat(int seat, int myOrder, int seatCount)
    {
        if (seat < 0) return -1;
        if (seat == myOrder) return OwnSlot;
        return seat == PartnerSeat(myOrder, seatCount) ? PartnerSlot : -1;
    }

    /// <summary>The own seat's balance of a bet, cancel or repeat reply: its <c>coin</c> when it succeeded.</summary>
    public static long? ServerCoin(JObject reply) =>
        OrbakRead.Int(reply, "Status") == 1 && OrbakRead.Has(reply, "coin") ? OrbakRead.Long(reply, "coin") : null;

    /// <summary>
    /// The seats of a seat-bets message, each with twelve grid bets (missing ones 0) and its balance when
    /// given; without <c>seats</c> the list is empty. Entries that are no objects are skipped.
    /// </summary>
    public static List<OrbakSeatBet> ReadSeatBets(JObject message)
    {
        var seats = new List<OrbakSeatBet>();
        if (message["seats"] is not JArray list) return seats;
        foreach (var item in list.OfType<JObject>())
        {
            var grids = new long[GridCount];
            var given = OrbakRead.Longs(item, "grids") ?? Array.Empty<long>();
            Array.Copy(given, grids, Math.Min(GridCount, given.Length));
            long? coin = OrbakRead.Has(item, "coin") ? OrbakRead.Long(item, "coin") : null;
            seats.Add(new OrbakSeatBet(OrbakRead.Int(item, "order"), grids, coin));
        }
        return seats;
    }

    /// <summary>The seat and chip of a seat-chip message, or none when either is missing.</summary>
    public static (int Order, long Chip)? ReadSeatChip(JObject message)
    {
        if (!OrbakRead.Has(message, "order") || !OrbakRead.Has(message, "chip")) return null;
        return (OrbakRead.Int(message, "order"), OrbakRead.Long(message, "chip"));
    }

    /// <summary>
    /// The seat list of a seat snapshot: <c>seats</c> when it is a list, else <c>Data</c> when that is the list
    /// itself; none otherwise. Entries that are no objects or have a negative <c>Order</c> are left out.
    /// </summary>
    public static List<OrbakSeatInfo>? ReadSeatData(JObject message, out int listLength)
    {
        listLength = 0;
        var list = message["seats"] as JArray ?? message["Data"] as JArray;
        if (list is null) return null;
        listLength = list.Count;
        var seats = new List<OrbakSeatInfo>();
        foreach (var item in list.OfType<JObject>())
        {
            var order = OrbakRead.Int(item, "Order");
            if (order < 0) continue;
            seats.Add(new OrbakSeatInfo(order, OrbakRead.Long(item, "Gold"), OrbakRead.Text(item, "Nick"), ReadHead(item)));
        }
        return seats;
    }

    /// <summary>
    /// Hall coins shown as room points: gold x rate / 10000, truncated; a rate of 0 or less counts as 1. The
    /// product is taken in 128 bits, so that no balance and rate a server sends wrap around; points beyond
    /// 64 bits stop at the 64-bit limit.
    /// </summary>
    public static long GoldToPoints(long gold, long coinRate)
    {
        var points = (Int128)gold * (coinRate <= 0 ? 1 : coinRate) / 10000;
        return (long)Int128.Clamp(points, long.MinValue, long.MaxValue);
    }

    /// <summary>The head-image number: 1 when absent; a value that is no whole number (as number or text) gives 0.</summary>
    private static int ReadHead(JObject item)
    {
        var head = item["Head"];
        if (head is null || head.Type == JTokenType.Null) return 1;
        if (head.Type == JTokenType.String)
            return int.TryParse((string)head!, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        return OrbakRead.Int(item, "Head");
    }
}
