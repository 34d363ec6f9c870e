using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>The seat half of the controller: which seats the two panels show and how the seat messages reach them.</summary>
public sealed partial class Orbak_Game_Main
{
    /// <summary>The other seat of the own seat's pair (0-1, 2-3, 4-5, 6-7), or −1.</summary>
    public int PartnerSeat => OrbakSeats.PartnerSeat(MyOrder, SeatCount);

    /// <summary>The panel slot showing a seat: 1 the own seat, 0 the partner seat, −1 any other.</summary>
    public int SlotOfSeat(int seat) => OrbakSeats.SlotOfSeat(seat, MyOrder, SeatCount);

    /// <summary>The panel of the seat's slot, or none.</summary>
    public Orbak_BetPanel? PanelForSeat(int seat)
    {
        var slot = SlotOfSeat(seat);
        if (slot < 0 || _panels is null || slot >= _panels.Length) return null;
        return _panels[slot] is { IsDestroyed: false } panel ? panel : null;
    }

    /// <summary>A successful bet, cancel or repeat reply's <c>coin</c> on the own seat's panel.</summary>
    public void ApplyServerCoin(JObject reply)
    {
        if (OrbakSeats.ServerCoin(reply) is { } coin) PanelForSeat(MyOrder)?.SetCoin(coin);
    }

    /// <summary>Which seats had bets in the latest seat-bets message (the own seat always counts).</summary>
    public IReadOnlyList<bool> SeatHasBet => _seatHasBet;

    /// <summary>Marks a seat 0..7 as having bet or not and lays the panels out again.</summary>
    public void DebugSetSeatHasBet(int seat, bool hasBet)
    {
        if (seat is < 0 or > 7) return;
        _seatHasBet[seat] = hasBet;
        ApplySeatPanelLayout();
    }

    /// <summary>The seats' bets: every panel's desk bets replaced by what the message reports.</summary>
    private void OnSeatBets(JObject d)
    {
        var before = (bool[])_seatHasBet.Clone();
        Array.Clear(_seatHasBet);
        if (_panels is not null)
        {
            foreach (var panel in _panels)
            {
                if (panel is { IsDestroyed: false }) panel.ClearDeskBets();
            }
        }
        foreach (var seat in OrbakSeats.ReadSeatBets(d))
        {
            if (PanelForSeat(seat.Order) is { } panel)
            {
                panel.SetDeskBets(seat.Grids);
                if (seat.Coin is { } coin) panel.SetCoin(coin);
            }
            if (seat.Order is >= 0 and <= 7) _seatHasBet[seat.Order] = true;
        }
        if (MyOrder is >= 0 and <= 7) _seatHasBet[MyOrder] = true;
        if (!before.SequenceEqual(_seatHasBet)) ApplySeatPanelLayout();
    }

    /// <summary>A seat's chip step, shown on its panel.</summary>
    private void OnSeatChip(JObject d)
    {
        if (OrbakSeats.ReadSeatChip(d) is { } chip) PanelForSeat(chip.Order)?.SetChipTextRemote(chip.Chip);
    }

    /// <summary>The seat snapshot: balances (hall coins at the room's rate), names and avatars of the own and partner seats.</summary>
    private void OnSeatData(JObject d)
    {
        if (OrbakSeats.ReadSeatData(d, out var length) is not { } seats || _panels is null) return;
        var rate = OrbakFeed.CoinRate;
        var partnerSeen = false;
        foreach (var seat in seats)
        {
            var slot = SlotOfSeat(seat.Order);
            if (slot < 0 || _panels[slot] is not { IsDestroyed: false } panel) continue;
            if (slot == 左槽) partnerSeen = true;
            panel.SetCoin(OrbakSeats.GoldToPoints(seat.Gold, rate));
            if (EnsureBadge(slot) is not { } badge) continue;
            badge.Occupied = true;
            if (badge.Name is { IsDestroyed: false } name) name.Value = seat.Nick;
            if (badge.Avatar is { IsDestroyed: false } avatar && Context.GetUserHead(seat.Head.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } head)
                avatar.Sprite = head;
        }
        if (!partnerSeen && MyOrder >= 0 && _panels[左槽] is { IsDestroyed: false } partnerPanel)
        {
            if (_badges?[左槽] is { } empty) empty.Occupied = false;
            partnerPanel.SetCoin(0);
            partnerPanel.OnSettledNoCoin(0);
        }
        Log.Info("[Orbak] 座位快照 seats=" + length + " 本机座=" + MyOrder + " 伙伴座=" + PartnerSeat + " 伙伴在座=" + (partnerSeen ? "True" : "False"));
        ApplySeatPanelLayout();
    }

    /// <summary>The records reply: the record sheet replaced, its newest column steady.</summary>
    private static void OnRoadRecords(JObject d)
    {
        if (!OrbakFeed.LoadRoads(d)) return;
        录单.Instance?.StopFlash();
    }
}
