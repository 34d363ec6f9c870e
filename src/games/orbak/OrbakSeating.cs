using Engine;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// Where the player sits and the two seats the client shows: the desk, the own seat and the desk's seat
/// count, whether the player is seated, the eight seat bet panels (slot 1 shows the own seat, slot 0 the
/// partner seat, the other seat of its pair) and which seats have bets. The seat messages (bets, chips, the
/// seat snapshot, the records reply) reach the panels here; the layout pass and the seat badges, which the
/// layout owns, are asked for through the events.
/// </summary>
public sealed class OrbakSeating
{
    private int _deskId;
    private int _myOrder;
    private int _seatCount;
    private bool _entered;
    private Orbak_BetPanel?[]? _panels;
    private readonly bool[] _seatHasBet = new bool[OrbakSeats.MaxSeats];

    /// <summary>What the panels show changed so that the seat panel layout should run again.</summary>
    public event Action? LayoutWanted;

    /// <summary>A seat of the snapshot sits in a shown slot: its badge shows the name and avatar.</summary>
    public event Action<int, OrbakSeatInfo>? SeatShown;

    /// <summary>No player sits in the slot any more: its badge is empty.</summary>
    public event Action<int>? SeatVacated;

    public int DeskID => _deskId;

    public int MyOrder => _myOrder;

    public int SeatCount => _seatCount;

    /// <summary>Seated at the desk.</summary>
    public bool Entered => _entered;

    /// <summary>The other seat of the own seat's pair (0-1, 2-3, 4-5, 6-7), or −1.</summary>
    public int PartnerSeat => OrbakSeats.PartnerSeat(_myOrder, _seatCount);

    /// <summary>The panel slot showing a seat: 1 the own seat, 0 the partner seat, −1 any other.</summary>
    public int SlotOfSeat(int seat) => OrbakSeats.SlotOfSeat(seat, _myOrder, _seatCount);

    /// <summary>The eight seat bet panels by cabinet seat; none before they are bound.</summary>
    public IReadOnlyList<Orbak_BetPanel?> Panels => _panels ?? [];

    /// <summary>The panel of a cabinet seat (1 the own slot, 0 the partner slot), or none.</summary>
    public Orbak_BetPanel? PanelAt(int index) => _panels is { } panels && (uint)index < (uint)panels.Length ? panels[index] : null;

    /// <summary>The panel of the seat's slot, or none.</summary>
    public Orbak_BetPanel? PanelForSeat(int seat)
    {
        var slot = SlotOfSeat(seat);
        if (slot < 0 || _panels is null || slot >= _panels.Length) return null;
        return _panels[slot] is { IsDestroyed: false } panel ? panel : null;
    }

    /// <summary>Which seats had bets in the latest seat-bets message (the own seat always counts).</summary>
    public IReadOnlyList<bool> SeatHasBet => _seatHasBet;

    // ---- seating ---------------------------------------------------------------------------------

    /// <summary>The desk's reply seated the player.</summary>
    public void Seat(int deskId, int myOrder, int seatCount)
    {
        _deskId = deskId;
        _myOrder = myOrder;
        _seatCount = seatCount;
        _entered = true;
    }

    /// <summary>The connection was lost: not seated any more; desk and seat keep their values.</summary>
    public void Unseat() => _entered = false;

    /// <summary>A round sync told the desk's seat count.</summary>
    public void SeatCountGiven(int seatCount) => _seatCount = seatCount;

    /// <summary>Once seated: only the own panel takes taps, and it shows the room's coins when the room told them (0 or more).</summary>
    public void ShowSeated(long joinCoin)
    {
        if (_panels is null) return;
        for (var i = 0; i < _panels.Length; i++) _panels[i]?.SetInteractive(i == OrbakSeats.OwnSlot);
        if (joinCoin >= 0) _panels[OrbakSeats.OwnSlot]?.SetCoin(joinCoin);
    }

    // ---- the panels ------------------------------------------------------------------------------

    /// <summary>Eight empty panel places, before the canvases are searched.</summary>
    public void NewPanels() => _panels = new Orbak_BetPanel?[OrbakSeats.MaxSeats];

    /// <summary>Binds a bet panel to each seat panel object of a seat canvas: "YaFenBan_L" the even seat, "YaFenBan_R" the odd one.</summary>
    public void BindPanels(SceneObject canvasObject, int canvasIndex)
    {
        if (_panels is null) return;
        foreach (var side in new[] { "L", "R" })
        {
            if (OrbakCanvas.FindChild(canvasObject, "YaFenBan_" + side) is not { } panelObject) continue;
            var seat = side == "L" ? 2 * canvasIndex : 2 * canvasIndex + 1;
            var panel = panelObject.AddComponent<Orbak_BetPanel>();
            panel.Bind(seat, side);
            _panels[seat] = panel;
        }
    }

    /// <summary>A successful bet, cancel or repeat reply's <c>coin</c> on the own seat's panel.</summary>
    public void ApplyServerCoin(JObject reply)
    {
        if (OrbakSeats.ServerCoin(reply) is { } coin) PanelForSeat(_myOrder)?.SetCoin(coin);
    }

    /// <summary>Marks a seat 0..7 as having bet or not and lays the panels out again.</summary>
    public void DebugSetSeatHasBet(int seat, bool hasBet)
    {
        if (seat is < 0 or > 7) return;
        _seatHasBet[seat] = hasBet;
        LayoutWanted?.Invoke();
    }

    // ---- the seat messages -----------------------------------------------------------------------

    /// <summary>The seats' bets: every panel's desk bets replaced by what the message reports.</summary>
    public void OnSeatBets(JObject d)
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
        if (_myOrder is >= 0 and <= 7) _seatHasBet[_myOrder] = true;
        if (!before.SequenceEqual(_seatHasBet)) LayoutWanted?.Invoke();
    }

    /// <summary>A seat's chip step, shown on its panel.</summary>
    public void OnSeatChip(JObject d)
    {
        if (OrbakSeats.ReadSeatChip(d) is { } chip) PanelForSeat(chip.Order)?.SetChipTextRemote(chip.Chip);
    }

    /// <summary>The seat snapshot: balances (hall coins at the room's rate), names and avatars of the own and partner seats.</summary>
    public void OnSeatData(JObject d)
    {
        if (OrbakSeats.ReadSeatData(d, out var length) is not { } seats || _panels is null) return;
        var rate = OrbakFeed.CoinRate;
        var partnerSeen = false;
        foreach (var seat in seats)
        {
            var slot = SlotOfSeat(seat.Order);
            if (slot < 0 || _panels[slot] is not { IsDestroyed: false } panel) continue;
            if (slot == OrbakSeats.PartnerSlot) partnerSeen = true;
            panel.SetCoin(OrbakSeats.GoldToPoints(seat.Gold, rate));
            SeatShown?.Invoke(slot, seat);
        }
        if (!partnerSeen && _myOrder >= 0 && _panels[OrbakSeats.PartnerSlot] is { IsDestroyed: false } partnerPanel)
        {
            SeatVacated?.Invoke(OrbakSeats.PartnerSlot);
            partnerPanel.SetCoin(0);
            partnerPanel.OnSettledNoCoin(0);
        }
        Log.Info("[Orbak] 座位快照 seats=" + length + " 本机座=" + _myOrder + " 伙伴座=" + PartnerSeat + " 伙伴在座=" + (partnerSeen ? "True" : "False"));
        LayoutWanted?.Invoke();
    }

    /// <summary>The records reply: the record sheet replaced, its newest column steady.</summary>
    public static void OnRoadRecords(JObject d)
    {
        if (!OrbakFeed.LoadRoads(d)) return;
        录单.Instance?.StopFlash();
    }
}
