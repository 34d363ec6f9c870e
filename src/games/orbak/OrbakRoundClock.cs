using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// The server's round clock as the client follows it: the round and its state (0 BETTING, 1 LOCKED,
/// 2 DRAWING, 3 SHOWING) from the latest round sync and the time left in it, handed to the bet panels and
/// the countdown. A new round's countdown waits while the last draw show still runs; the phase fallback and
/// the countdown heal apply the latest state again when nothing else did. A sync's catch-up payload goes to
/// the draw queue through <see cref="CatchUpDraw"/>.
/// </summary>
public sealed class OrbakRoundClock
{
    /// <summary>While the show idles, the latest round state goes to the countdown at least this often (seconds).</summary>
    public const float SyncFallbackSec = 5f;

    private readonly OrbakSeating _seats;
    private long _roundNo;
    private int _roundState;
    private long _syncRemainMs;
    private float _syncLocalMark;
    private float _lastSyncApplyAt = -1;
    private bool _syncReceived;
    private bool _deferredRound0;
    private int _lastLoggedState = -1;
    private long _lastLoggedRound = -1;

    public OrbakRoundClock(OrbakSeating seats) => _seats = seats;

    /// <summary>A round sync carried the draw of a round the player entered after its draw began.</summary>
    public event Action<JObject>? CatchUpDraw;

    public long RoundNo => _roundNo;

    public int RoundState => _roundState;

    /// <summary>Milliseconds left in the current state: the last sync's value less the real time since, never below 0.</summary>
    public long RemainMs
    {
        get
        {
            var ms = (long)((_syncRemainMs / 1000f - (OrbakClock.Now - _syncLocalMark)) * 1000f);
            return ms < 0 ? 0 : ms;
        }
    }

    /// <summary>A round sync (broadcast, or the reply to <c>GetRoundState</c>).</summary>
    public void OnRoundSync(JObject d)
    {
        _roundNo = OrbakRead.Long(d, "roundNo");
        _roundState = OrbakRead.Int(d, "state");
        if (OrbakRead.Has(d, "seatCount")) _seats.SeatCountGiven(OrbakRead.Int(d, "seatCount"));
        if (OrbakRead.Has(d, "jackpot")) ShowJackpot(OrbakRead.Long(d, "jackpot"));
        if (OrbakRead.Ints(d, "odds12", OrbakSeats.GridCount) is { } odds) 押分版控制.ApplyServerOdds(odds);
        var remain = OrbakRead.Long(d, "remainMs");
        if (_roundState != _lastLoggedState || _roundNo != _lastLoggedRound)
        {
            Log.Info("[Orbak] 状态序列 round=" + _roundNo + " state=" + _roundState + " remain=" + remain + "ms");
            _lastLoggedState = _roundState;
            _lastLoggedRound = _roundNo;
        }
        _syncRemainMs = remain;
        _syncLocalMark = OrbakClock.Now;
        _syncReceived = true;
        OrbakFeed.State = _roundState;
        var busy = (倒计时.DrawChainRunning && !倒计时.结果态保持中) || 转盘.Instance is { 开奖前: false };
        Orbak_BetPanel.SetPhaseAll(_roundState, RemainMs);
        if (_roundState == 0 && busy)
        {
            if (!_deferredRound0)
            {
                _deferredRound0 = true;
                Log.Info("[Orbak] 演出链未播完，新局倒计时挂起（state=0 已到，等链尾）");
            }
            return;
        }
        if (_deferredRound0 && OrbakDrawQueue.ShowIdle)
        {
            _deferredRound0 = false;
            Log.Info("[Orbak] 演出链已播完，补起新局倒计时 remain=" + RemainMs + "ms");
        }
        if (倒计时.Instance is { } countdown)
        {
            countdown.ServerSync(_roundState, RemainMs / 1000f);
            _lastSyncApplyAt = OrbakClock.Now;
        }
        if (d["catchUpDraw"] is JObject catchUp) CatchUpDraw?.Invoke(catchUp);
    }

    /// <summary>The jackpot of a sync or draw result: into the feed and on the jackpot display.</summary>
    public static void ShowJackpot(long jackpot)
    {
        OrbakFeed.Jackpot = jackpot;
        彩金类.Instance?.彩金显示(unchecked((int)jackpot));
    }

    /// <summary>A show was reset: the next phase fallback applies the state at once.</summary>
    public void ForgetApplied() => _lastSyncApplyAt = -1;

    /// <summary>While seated and the show idles, the latest round state goes to the countdown at least every 5 s.</summary>
    public void PhaseFallback()
    {
        if (!_seats.Entered || !_syncReceived || !OrbakDrawQueue.CorePresent || 倒计时.DrawChainRunning || 转盘.Instance is not { 开奖前: true }) return;
        if (_lastSyncApplyAt >= 0 && OrbakClock.Now - _lastSyncApplyAt < SyncFallbackSec) return;
        var remain = RemainMs / 1000f;
        倒计时.Instance!.ServerSync(_roundState, remain);
        _lastSyncApplyAt = OrbakClock.Now;
        Orbak_Game_Main.Diag("[fallback] 链空闲但久未同步，按最新状态重放 state=" + _roundState + " remain=" + remain.ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>When the countdown shows another whole second than the server's time left, the state is applied again.</summary>
    public void HealCountdown()
    {
        if (倒计时.Instance is not { } countdown || !_seats.Entered || 倒计时.DrawChainRunning || 倒计时.结果态保持中) return;
        var wanted = RemainMs <= 0 ? 0 : (int)Math.Ceiling(RemainMs / 1000.0);
        var shown = (int)Math.Round(countdown.CurrentTime, MidpointRounding.ToEven);
        if (wanted == shown) return;
        var remain = RemainMs / 1000f;
        countdown.ServerSync(_roundState, remain);
        Orbak_Game_Main.Diag("[heal] 倒计时显示纠偏 " + shown + "→" + wanted + " state=" + _roundState + " remain=" + remain.ToString("0.0", CultureInfo.InvariantCulture));
    }
}
