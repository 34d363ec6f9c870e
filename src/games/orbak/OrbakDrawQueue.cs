using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>One settlement waiting for its moment: round, arrival (real time), whether the round spins, and the panel slots' values.</summary>
public sealed record PendingSettle(long roundNo, float mark, bool noSpin, long[] win, long[] coin, bool[] hasSeat);

/// <summary>
/// The draw and settlement queues: a draw result is shown at once when the show is idle and otherwise kept
/// for later; a player who enters after the draw began is caught up once a round; a settlement waits until
/// the wheel stands on the result; and watchdogs reset a show that hangs. A settlement's arrival and a
/// forced reset are told through the events.
/// </summary>
public sealed class OrbakDrawQueue
{
    /// <summary>The wheel out of its before-draw state for longer than this (seconds) is a hung show.</summary>
    public const float RevealStuckSec = 60f;

    /// <summary>A settlement is applied at the latest after waiting this long.</summary>
    public const float SettleTimeoutSec = 120f;

    /// <summary>At most this many settlements wait at the end of a frame.</summary>
    public const int MaxQueuedSettles = 8;

    /// <summary>The special prizes that are shown instead of the spin.</summary>
    private static readonly int[] NoSpinCodes = [0, 2, 3, 4, 7];

    private readonly OrbakSeating _seats;
    private long _catchUpRoundDone = -1;
    private float _revealStuckSince = -1;
    private long _chainRoundStart = -1;
    private bool _pendingDraw;
    private readonly List<PendingSettle> _settles = new();

    public OrbakDrawQueue(OrbakSeating seats) => _seats = seats;

    /// <summary>A settlement arrived (the own bet is settled with it).</summary>
    public event Action? SettleArrived;

    /// <summary>A hung show was reset.</summary>
    public event Action? ForcedReset;

    public int LastDrawGrid { get; private set; }

    public long LastDrawRoundNo { get; private set; }

    public long LastSettleWin { get; private set; }

    public long LastSettleRoundNo { get; private set; }

    public int DrawTriggerCount { get; private set; }

    public int CatchUpCount { get; private set; }

    public int SettleApplyCount { get; private set; }

    /// <summary>A draw result waits for the show to become idle.</summary>
    public bool DrawPending => _pendingDraw;

    /// <summary>Settlements not yet applied to the panels, oldest first.</summary>
    public IReadOnlyList<PendingSettle> QueuedSettles => _settles;

    /// <summary>Both the countdown and the wheel exist.</summary>
    public static bool CorePresent => 倒计时.Instance is not null && 转盘.Instance is not null;

    /// <summary>No draw show runs and the wheel stands before a draw.</summary>
    public static bool ShowIdle => !倒计时.DrawChainRunning && !倒计时.结果态保持中 && 转盘.Instance is not { 开奖前: false };

    /// <summary>A round whose special prize (0, 2, 3, 4 or 7) is shown without spinning the wheel.</summary>
    private static bool IsNoSpin(int[] res) => res.Length >= 6 && Array.IndexOf(NoSpinCodes, res[5]) >= 0;

    /// <summary>Wakes the cabinet's components when the countdown or the wheel is missing, then replays a kept draw once the show is idle.</summary>
    public void EnsureCoreAndReplay()
    {
        if (倒计时.Instance is null || 转盘.Instance is null)
        {
            if (OrbakCanvas.FindInScene("工具") is { } tools) ActivateChildren(tools);
        }
        if (!_pendingDraw || !CorePresent || !ShowIdle) return;
        _pendingDraw = false;
        Log.Info("[Orbak] 演出链空闲，补放缓存的开奖演出");
        DrawTriggerCount++;
        倒计时.Instance!.ServerTriggerDraw();
    }

    private static void ActivateChildren(SceneObject tools)
    {
        foreach (var child in tools.Children.ToArray())
        {
            if (child.IsDestroyed || child.ActiveSelf) continue;
            child.SetActive(true);
            Log.Info("[Orbak] 兜底激活 工具/" + child.Name);
        }
    }

    /// <summary>A draw result (also a round sync's catch-up payload).</summary>
    public void OnDrawResult(JObject d)
    {
        LastDrawGrid = OrbakRead.Int(d, "grid");
        OrbakFeed.LastGrid = LastDrawGrid;
        var hasRound = OrbakRead.Has(d, "roundNo");
        if (hasRound) LastDrawRoundNo = OrbakRead.Long(d, "roundNo");
        OrbakFeed.DrawBegins(hasRound ? LastDrawRoundNo : null);
        if (OrbakRead.Has(d, "jackpot")) OrbakRoundClock.ShowJackpot(OrbakRead.Long(d, "jackpot"));
        if (OrbakRead.Ints(d, "res", OrbakFeed.ResLength) is { } res)
        {
            OrbakFeed.CurrentRes = res;
        }
        else
        {
            var fresh = OrbakFeed.NewRes();
            fresh[0] = LastDrawGrid;
            OrbakFeed.CurrentRes = fresh;
        }
        if (d["catchUp"] is JValue { Type: JTokenType.Boolean } flag && (bool)flag)
        {
            EnsureCoreAndReplay();
            var elapsed = OrbakRead.Long(d, "elapsedMs");
            var chainSec = OrbakRead.Int(d, "chainSec");
            if (CorePresent && ShowIdle && LastDrawRoundNo != _catchUpRoundDone)
            {
                _catchUpRoundDone = LastDrawRoundNo;
                CatchUpCount++;
                Log.Info("[Orbak] 进房补放本局开奖 round=" + LastDrawRoundNo + " grid=" + LastDrawGrid + " elapsed=" + elapsed + "ms chain=" + chainSec + "s 补放次数=" + CatchUpCount);
                倒计时.Instance!.ServerCatchUp(elapsed, chainSec);
            }
            else
            {
                Orbak_Game_Main.Diag("[catchup] 忽略（链忙或已补放） round=" + LastDrawRoundNo + " 链在跑=" + OrbakCanvas.Bool(倒计时.DrawChainRunning) +
                                     " 开奖前=" + (转盘.Instance is { } w ? OrbakCanvas.Bool(w.开奖前) : "-") + " 已补放=" + _catchUpRoundDone);
            }
            return;
        }
        OrbakFeed.PushRoad(LastDrawGrid, OrbakFeed.CurrentRes);
        EnsureCoreAndReplay();
        if (CorePresent && ShowIdle)
        {
            DrawTriggerCount++;
            Log.Info("[Orbak] ServerTriggerDraw round=" + LastDrawRoundNo + " grid=" + LastDrawGrid + " 次数=" + DrawTriggerCount + " 转盘=True");
            _catchUpRoundDone = LastDrawRoundNo;
            倒计时.Instance!.ServerTriggerDraw();
            return;
        }
        _pendingDraw = true;
        Log.Warning("[Orbak] OnDrawResult: 演出链忙/组件未就绪，开奖演出挂起待补放");
    }

    /// <summary>A settlement: into the feed at once, and queued for the panels.</summary>
    public void OnSettle(JObject d)
    {
        SettleArrived?.Invoke();
        if (OrbakRead.Has(d, "roundNo")) LastSettleRoundNo = OrbakRead.Long(d, "roundNo");
        Array.Clear(OrbakFeed.SettleWin);
        Array.Clear(OrbakFeed.SettleHasSeat);
        if (d["seats"] is JArray seats)
        {
            foreach (var seat in seats.OfType<JObject>())
            {
                var order = OrbakRead.Int(seat, "order");
                var win = OrbakRead.Long(seat, "win");
                if (order == _seats.MyOrder) LastSettleWin = win;
                var slot = _seats.SlotOfSeat(order);
                if (slot < 0) continue;
                OrbakFeed.SettleWin[slot] = win;
                OrbakFeed.SettleCoin[slot] = OrbakRead.Long(seat, "coin");
                OrbakFeed.SettleHasSeat[slot] = true;
            }
        }
        OrbakFeed.HasSettle = true;
        OrbakFeed.SettleRoundNo = LastSettleRoundNo;
        _settles.Add(new PendingSettle(LastSettleRoundNo, OrbakClock.Now, IsNoSpin(OrbakFeed.CurrentRes),
            (long[])OrbakFeed.SettleWin.Clone(), (long[])OrbakFeed.SettleCoin.Clone(), (bool[])OrbakFeed.SettleHasSeat.Clone()));
    }

    /// <summary>
    /// Applies the oldest queued settlement to the panels once it is due; at most one a frame, except that a
    /// flood of settlements never leaves more than <see cref="MaxQueuedSettles"/> waiting: the older ones are
    /// superseded anyway and are applied at once, oldest first.
    /// </summary>
    public void ApplyDueSettlement()
    {
        while (_settles.Count > MaxQueuedSettles) ApplyOldestSettlement();
        if (_settles.Count == 0) return;
        var next = _settles[0];
        var due = _settles.Count > 1 || OrbakClock.Now - next.mark > SettleTimeoutSec || (next.noSpin ? !倒计时.DrawChainRunning : 转盘.Instance is { 开奖前: false });
        if (due) ApplyOldestSettlement();
    }

    private void ApplyOldestSettlement()
    {
        var next = _settles[0];
        var age = OrbakClock.Now - next.mark;
        var superseded = _settles.Count > 1;
        var timedOut = age > SettleTimeoutSec;
        var chainIdle = !倒计时.DrawChainRunning;
        var onResult = 转盘.Instance is { 开奖前: false };
        _settles.RemoveAt(0);
        SettleApplyCount++;
        Log.Info("[Orbak] 结算写入 round=" + next.roundNo + "（不转局=" + OrbakCanvas.Bool(next.noSpin) + " 停格=" + OrbakCanvas.Bool(onResult) + " 链空=" + OrbakCanvas.Bool(chainIdle) +
                 " 顶替=" + OrbakCanvas.Bool(superseded) + " 超时=" + OrbakCanvas.Bool(timedOut) + " 耗时=" + age.ToString("0.0", CultureInfo.InvariantCulture) + "s）");
        var panels = _seats.Panels;
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i] is not { IsDestroyed: false } panel) continue;
            if (i < next.hasSeat.Length && next.hasSeat[i]) panel.OnSettled(next.win[i], next.coin[i]);
            else panel.OnSettledNoCoin(0);
        }
    }

    /// <summary>
    /// Resets a show that hangs: the wheel out of its before-draw state for a minute, or a draw chain running
    /// across two rounds. False when the countdown or the wheel is missing (nothing else of the watch runs then).
    /// </summary>
    public bool ChainWatchdog(long roundNo)
    {
        if (!CorePresent)
        {
            _revealStuckSince = -1;
            _chainRoundStart = -1;
            return false;
        }
        var wheel = 转盘.Instance!;
        if (wheel.开奖前)
        {
            _revealStuckSince = -1;
        }
        else if (_revealStuckSince < 0)
        {
            _revealStuckSince = OrbakClock.Now;
        }
        else if (OrbakClock.Now - _revealStuckSince > RevealStuckSec)
        {
            Log.Warning("[Orbak] 停格窗口超 " + "60" + "s 未复位（链卡死），强制复位");
            ForceReset();
        }
        if (倒计时.DrawChainRunning)
        {
            if (_chainRoundStart < 0) _chainRoundStart = roundNo;
            else if (roundNo >= _chainRoundStart + 2)
            {
                Log.Warning("[Orbak] 演出链跨两局未结束（链卡死），强制复位");
                ForceReset();
            }
        }
        else
        {
            _chainRoundStart = -1;
        }
        return true;
    }

    private void ForceReset()
    {
        Orbak_Game_Main.Diag("[watchdog] 链卡死强制复位 开奖前=" + OrbakCanvas.Bool(转盘.Instance?.开奖前 ?? true) + " 链在跑=" + OrbakCanvas.Bool(倒计时.DrawChainRunning));
        转盘.Instance?.强制复位链();
        倒计时.DrawChainRunning = false;
        _pendingDraw = false;
        _revealStuckSince = -1;
        _chainRoundStart = -1;
        ForcedReset?.Invoke();
    }

    /// <summary>A draw and its settlement made up on the spot, for trying the show without a server.</summary>
    public void DebugSimulateDraw(int grid, int awardIdx)
    {
        var flags = new JArray(Enumerable.Range(0, 14).Select(i => i == awardIdx ? 1 : 0));
        var res = new JArray(Enumerable.Range(0, OrbakFeed.ResLength).Select(i => i == 0 ? grid : -1));
        OnDrawResult(new JObject { ["grid"] = grid, ["abort"] = false, ["spFlags"] = flags, ["res"] = res });
        OnSettle(new JObject { ["seats"] = new JArray(new JObject { ["order"] = _seats.MyOrder, ["win"] = 1000, ["coin"] = 100000 }) });
        Log.Info("[Orbak] DebugSimulateDraw 已执行 grid=" + grid + " award=" + awardIdx);
    }
}
