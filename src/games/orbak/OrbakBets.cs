using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// The own seat's bets: the gate that opens the own panel while seated in BETTING with no draw show running,
/// the cancel and repeat requests of the bet actions, and the server's bet, cancel and repeat replies with
/// the pending bet they leave. A change of the gate is told through <see cref="GateChanged"/>.
/// </summary>
public sealed class OrbakBets
{
    public const string BetFailedText = "下注未成功，请稍后再试";

    private readonly OrbakSeating _seats;
    private readonly OrbakRoomToast _toast;
    private bool _betGateOpen;
    private bool _repeatAfterCancel;
    private bool _myBetPending;

    public OrbakBets(OrbakSeating seats, OrbakRoomToast toast)
    {
        _seats = seats;
        _toast = toast;
    }

    /// <summary>The gate opened (true) or closed (false).</summary>
    public event Action<bool>? GateChanged;

    /// <summary>The own bet panel is open for betting.</summary>
    public bool BetGateOpen => _betGateOpen;

    /// <summary>The own seat has a bet the server accepted and has not settled.</summary>
    public bool BetPending => _myBetPending;

    /// <summary>The bet replies the server sent while this controller lived.</summary>
    public int BetReplyCount { get; private set; }

    /// <summary>The last bet reply's status (1 accepted) and message; 0 and empty before the first.</summary>
    public int LastBetStatus { get; private set; }

    public string LastBetMessage { get; private set; } = "";

    /// <summary>The own panel is open while seated in BETTING and no draw show runs; only a change acts.</summary>
    public void UpdateBetGate(int roundState)
    {
        if (_seats.PanelAt(OrbakSeats.OwnSlot) is not { IsDestroyed: false } own) return;
        var open = _seats.Entered && _seats.MyOrder >= 0 && roundState == 0 && !倒计时.DrawChainRunning && !倒计时.结果态保持中;
        if (open == _betGateOpen) return;
        _betGateOpen = open;
        if (open)
        {
            GateChanged?.Invoke(true);
            own.SetInteractive(true);
            Orbak_Game_Main.Diag("[betgate] 押分版 " + "开放（可押分/可放大）");
        }
        else
        {
            _repeatAfterCancel = false;
            GateChanged?.Invoke(false);
            own.SetInteractive(false);
            Orbak_Game_Main.Diag("[betgate] 押分版 " + "关闭（禁押或开奖：已复原并禁用全部按钮）");
        }
    }

    // ---- bet actions (sent only while the actions are usable) ---------------------------------------

    /// <summary>Repeat the last bets: this round's bets are cancelled first, and the cancel reply sends the repeat; a second one before that reply is ignored.</summary>
    public void RepeatAfterCancel()
    {
        if (_repeatAfterCancel) return;
        _repeatAfterCancel = true;
        Orbak_NetManager.BetCancel();
        Orbak_Game_Main.Diag("[betaction] 续压(先撤后压) step1=cancel");
    }

    /// <summary>Cancel this round's bets.</summary>
    public void Cancel()
    {
        _repeatAfterCancel = false;
        Orbak_NetManager.BetCancel();
        Orbak_Game_Main.Diag("[betaction] 取消押注");
    }

    // ---- pending bet ------------------------------------------------------------------------------

    /// <summary>A settlement arrived: nothing is pending any more.</summary>
    public void Settled() => _myBetPending = false;

    /// <summary>The server refused the player's leaving because a bet is pending.</summary>
    public void ExitRefused() => _myBetPending = true;

    // ---- replies ----------------------------------------------------------------------------------

    public void OnBetReply(JObject d)
    {
        Log.Info("[Orbak] Bet应答 Status=" + OrbakRead.Text(d, "Status") + " Msg=" + OrbakRead.Text(d, "Message") + " coin=" + OrbakRead.Text(d, "coin"));
        BetReplyCount++;
        LastBetStatus = OrbakRead.Int(d, "Status");
        LastBetMessage = OrbakRead.Text(d, "Message");
        if (OrbakRead.Int(d, "Status") == 1) _myBetPending = true;
        _seats.ApplyServerCoin(d);
        NotifyBetFail(d);
    }

    public void OnBetCancelReply(JObject d)
    {
        Log.Info("[Orbak] BetCancel应答 Status=" + OrbakRead.Text(d, "Status") + " refund=" + OrbakRead.Text(d, "refund") + " coin=" + OrbakRead.Text(d, "coin"));
        var repeat = _repeatAfterCancel;
        _repeatAfterCancel = false;
        if (OrbakRead.Int(d, "Status") == 1)
        {
            _myBetPending = false;
            _seats.PanelForSeat(_seats.MyOrder)?.ClearDeskBets();
            if (repeat)
            {
                _seats.ApplyServerCoin(d);
                Orbak_NetManager.BetRepeat();
                return;
            }
            _toast.Show("已取消押注，退回 " + OrbakRead.Long(d, "refund").ToString(CultureInfo.InvariantCulture) + " 分", 1.8f);
            _seats.ApplyServerCoin(d);
        }
        else if (repeat)
        {
            Orbak_NetManager.BetRepeat();
            return;
        }
        NotifyBetFail(d);
    }

    public void OnBetRepeatReply(JObject d)
    {
        var total = OrbakRead.Long(d, "betTotal");
        Log.Info("[Orbak] BetRepeat应答 Status=" + OrbakRead.Text(d, "Status") + " betTotal=" + OrbakRead.Text(d, "betTotal") + " coin=" + OrbakRead.Text(d, "coin"));
        if (OrbakRead.Int(d, "Status") == 1)
        {
            _myBetPending = total > 0;
            var text = OrbakRead.Has(d, "Message") ? OrbakRead.Text(d, "Message") : "续压成功";
            if (total > 0) text += "（共 " + total.ToString(CultureInfo.InvariantCulture) + " 分）";
            _toast.Show(text, 2.2f);
        }
        _seats.ApplyServerCoin(d);
        NotifyBetFail(d);
    }

    /// <summary>A refused bet request: the server's message, else the general text, for 1.8 s.</summary>
    private void NotifyBetFail(JObject d)
    {
        if (!OrbakRead.Has(d, "Status") || OrbakRead.Int(d, "Status", int.MinValue) == 1) return;
        var message = OrbakRead.Text(d, "Message");
        var text = message.Length > 0 ? message : BetFailedText;
        _toast.Show(text, 1.8f);
        Orbak_Game_Main.Diag("[betfail] Status=" + OrbakRead.Text(d, "Status") + " 提示=" + text);
    }
}
