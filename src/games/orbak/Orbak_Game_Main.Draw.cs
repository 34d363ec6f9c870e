using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>One settlement waiting for its moment: round, arrival (real time), whether the round spins, and the panel slots' values.</summary>
public sealed record PendingSettle(long roundNo, float mark, bool noSpin, long[] win, long[] coin, bool[] hasSeat);

/// <summary>
/// The draw half of the controller: a draw result is shown at once when the show is idle and otherwise kept
/// for later; a player who enters after the draw began is caught up once a round; a settlement waits until
/// the wheel stands on the result; and watchdogs reset a show that hangs and re-apply the server's round
/// state when nothing else did.
/// </summary>
public sealed partial class Orbak_Game_Main
{
    /// <summary>A settlement is applied at the latest after waiting this long.</summary>
    public const float SettleTimeoutSec = 120f;

    /// <summary>At most this many settlements wait at the end of a frame.</summary>
    public const int MaxQueuedSettles = 8;

    /// <summary>The special prizes that are shown instead of the spin.</summary>
    private static readonly int[] NoSpinCodes = [0, 2, 3, 4, 7];

    public int LastDrawGrid;
    public long LastDrawRoundNo;
    public long LastSettleWin;
    public long LastSettleRoundNo;
    public int DrawTriggerCount;
    public int CatchUpCount;
    private long _catchUpRoundDone = -1;
    private float _revealStuckSince = -1;
    private long _chainRoundStart = -1;
    private bool _pendingDraw;
    private readonly List<PendingSettle> _settles = new();
    public int SettleApplyCount;

    /// <summary>A draw result waits for the show to become idle.</summary>
    public bool DrawPending => _pendingDraw;

    /// <summary>Settlements not yet applied to the panels, oldest first.</summary>
    public IReadOnlyList<PendingSettle> QueuedSettles => _settles;

    /// <summary>Both the countdown and the wheel exist.</summary>
    private static bool CorePresent => 倒计时.Instance is not null && 转盘.Instance is not null;

    /// <summary>No draw show runs and the wheel stands before a draw.</summary>
    private static bool ShowIdle => !倒计时.DrawChainRunning && !倒计时.结果态保持中 && 转盘.Instance is not { 开奖前: false };

    /// <summary>A round whose special prize (0, 2, 3, 4 or 7) is shown without spinning the wheel.</summary>
    private static bool IsNoSpin(int[] res) => res.Length >= 6 && Array.IndexOf(NoSpinCodes, res[5]) >= 0;

    /// <summary>Wakes the cabinet's components when the countdown or the wheel is missing, then replays a kept draw once the show is idle.</summary>
    private void EnsureCoreAndReplay()
    {
        if (倒计时.Instance is null || 转盘.Instance is null)
        {
            if (FindInScene("工具") is { } tools) ActivateChildren(tools);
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
    private void OnDrawResult(JObject d)
    {
        LastDrawGrid = OrbakRead.Int(d, "grid");
        OrbakFeed.LastGrid = LastDrawGrid;
        var hasRound = OrbakRead.Has(d, "roundNo");
        if (hasRound) LastDrawRoundNo = OrbakRead.Long(d, "roundNo");
        OrbakFeed.DrawBegins(hasRound ? LastDrawRoundNo : null);
        if (OrbakRead.Has(d, "jackpot")) ShowJackpot(OrbakRead.Long(d, "jackpot"));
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
                Diag("[catchup] 忽略（链忙或已补放） round=" + LastDrawRoundNo + " 链在跑=" + Bool(倒计时.DrawChainRunning) +
                     " 开奖前=" + (转盘.Instance is { } w ? Bool(w.开奖前) : "-") + " 已补放=" + _catchUpRoundDone);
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
    private void OnSettle(JObject d)
    {
        _myBetPending = false;
        if (OrbakRead.Has(d, "roundNo")) LastSettleRoundNo = OrbakRead.Long(d, "roundNo");
        Array.Clear(OrbakFeed.SettleWin);
        Array.Clear(OrbakFeed.SettleHasSeat);
        if (d["seats"] is JArray seats)
        {
            foreach (var seat in seats.OfType<JObject>())
            {
                var order = OrbakRead.Int(seat, "order");
                var win = OrbakRead.Long(seat, "win");
                if (order == MyOrder) LastSettleWin = win;
                var slot = SlotOfSeat(order);
                if (slot < 0) continue;
                OrbakFeed.SettleWin[slot] = win;
                OrbakFeed.SettleCoin[slot] = OrbakRead.Long(seat, "coin");
                OrbakFeed.SettleHasSeat[slot] = true;
            }
        }
        OrbakFeed.HasSettle = true;
        OrbakFeed.SettleRoundNo = LastSettleRoundNo;
        _settles.Add(new PendingSettle(LastSettleRoundNo, Now, IsNoSpin(OrbakFeed.CurrentRes),
            (long[])OrbakFeed.SettleWin.Clone(), (long[])OrbakFeed.SettleCoin.Clone(), (bool[])OrbakFeed.SettleHasSeat.Clone()));
    }

    /// <summary>
    /// Applies the oldest queued settlement to the panels once it is due; at most one a frame, except that a
    /// flood of settlements never leaves more than <see cref="MaxQueuedSettles"/> waiting: the older ones are
    /// superseded anyway and are applied at once, oldest first.
    /// </summary>
    private void ApplyDueSettlement()
    {
        while (_settles.Count > MaxQueuedSettles) ApplyOldestSettlement();
        if (_settles.Count == 0) return;
        var next = _settles[0];
        var due = _settles.Count > 1 || Now - next.mark > SettleTimeoutSec || (next.noSpin ? !倒计时.DrawChainRunning : 转盘.Instance is { 开奖前: false });
        if (due) ApplyOldestSettlement();
    }

    private void ApplyOldestSettlement()
    {
        var next = _settles[0];
        var age = Now - next.mark;
        var superseded = _settles.Count > 1;
        var timedOut = age > SettleTimeoutSec;
        var chainIdle = !倒计时.DrawChainRunning;
        var onResult = 转盘.Instance is { 开奖前: false };
        _settles.RemoveAt(0);
        SettleApplyCount++;
        Log.Info("[Orbak] 结算写入 round=" + next.roundNo + "（不转局=" + Bool(next.noSpin) + " 停格=" + Bool(onResult) + " 链空=" + Bool(chainIdle) +
                 " 顶替=" + Bool(superseded) + " 超时=" + Bool(timedOut) + " 耗时=" + age.ToString("0.0", CultureInfo.InvariantCulture) + "s）");
        if (_panels is null) return;
        for (var i = 0; i < _panels.Length; i++)
        {
            if (_panels[i] is not { IsDestroyed: false } panel) continue;
            if (i < next.hasSeat.Length && next.hasSeat[i]) panel.OnSettled(next.win[i], next.coin[i]);
            else panel.OnSettledNoCoin(0);
        }
    }

    /// <summary>Resets a show that hangs, re-applies the round state when the show idles, and hides an expired toast.</summary>
    private void ChainWatchdog()
    {
        if (!CorePresent)
        {
            _revealStuckSince = -1;
            _chainRoundStart = -1;
            return;
        }
        var wheel = 转盘.Instance!;
        if (wheel.开奖前)
        {
            _revealStuckSince = -1;
        }
        else if (_revealStuckSince < 0)
        {
            _revealStuckSince = Now;
        }
        else if (Now - _revealStuckSince > RevealStuckSec)
        {
            Log.Warning("[Orbak] 停格窗口超 " + "60" + "s 未复位（链卡死），强制复位");
            ForceReset();
        }
        if (倒计时.DrawChainRunning)
        {
            if (_chainRoundStart < 0) _chainRoundStart = RoundNo;
            else if (RoundNo >= _chainRoundStart + 2)
            {
                Log.Warning("[Orbak] 演出链跨两局未结束（链卡死），强制复位");
                ForceReset();
            }
        }
        else
        {
            _chainRoundStart = -1;
        }
        PhaseFallback();
        ToastExpiry();
    }

    private void ForceReset()
    {
        Diag("[watchdog] 链卡死强制复位 开奖前=" + Bool(转盘.Instance?.开奖前 ?? true) + " 链在跑=" + Bool(倒计时.DrawChainRunning));
        转盘.Instance?.强制复位链();
        倒计时.DrawChainRunning = false;
        _pendingDraw = false;
        _revealStuckSince = -1;
        _chainRoundStart = -1;
        _lastSyncApplyAt = -1;
    }

    /// <summary>While seated and the show idles, the latest round state goes to the countdown at least every 5 s.</summary>
    private void PhaseFallback()
    {
        if (!_entered || !_syncReceived || !CorePresent || 倒计时.DrawChainRunning || 转盘.Instance is not { 开奖前: true }) return;
        if (_lastSyncApplyAt >= 0 && Now - _lastSyncApplyAt < SyncFallbackSec) return;
        var remain = RemainMs / 1000f;
        倒计时.Instance!.ServerSync(RoundState, remain);
        _lastSyncApplyAt = Now;
        Diag("[fallback] 链空闲但久未同步，按最新状态重放 state=" + RoundState + " remain=" + remain.ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>Once a second: the hidings again, the layout while seated, and with the diagnostic switch the status lines.</summary>
    private void OneSecondStep()
    {
        HideGlowEffects();
        HideCenterAnimalFx();
        if (MyOrder >= 0)
        {
            ApplySeatPanelLayout();
            if (_canvases?[0] is { IsDestroyed: false } canvas)
            {
                var size = CanvasRect(canvas).size;
                _lastCanvasW = size.X;
                _lastCanvasH = size.Y;
                RestoreTimeHud(canvas);
            }
        }
        if (!DiagOn) return;
        if (音乐管理.Instance is { } sound)
            Diag("[snd] 在播音源=" + sound.源列表.Count(s => s is { IsDestroyed: false, IsPlaying: true }) + "/9");
        var countdown = 倒计时.Instance;
        Diag("[1s] state=" + RoundState + " round=" + RoundNo + " remain=" + (RemainMs / 1000f).ToString("0.0", CultureInfo.InvariantCulture) +
             " 链=" + Bool(倒计时.DrawChainRunning) + " 开奖前=" + (转盘.Instance is { } w ? Bool(w.开奖前) : "-") +
             " 计时=" + (countdown is null ? "-" : Bool(countdown.IsCounting)) +
             " 显示=" + (countdown is null ? "-" : countdown.CurrentTime.ToString("0.0", CultureInfo.InvariantCulture)) +
             " 补放=" + CatchUpCount + " 触发=" + DrawTriggerCount);
        DiagDumpRecord();
    }

    /// <summary>When the countdown shows another whole second than the server's time left, the state is applied again.</summary>
    private void HealCountdown()
    {
        // without a connection no server moves the countdown: a draw show that ended meanwhile re-armed it
        if (_connectionTrouble && !_entered) ShowWaitingCountdown();
        if (倒计时.Instance is not { } countdown || !_entered || 倒计时.DrawChainRunning || 倒计时.结果态保持中) return;
        var wanted = RemainMs <= 0 ? 0 : (int)Math.Ceiling(RemainMs / 1000.0);
        var shown = (int)Math.Round(countdown.CurrentTime, MidpointRounding.ToEven);
        if (wanted == shown) return;
        var remain = RemainMs / 1000f;
        countdown.ServerSync(RoundState, remain);
        Diag("[heal] 倒计时显示纠偏 " + shown + "→" + wanted + " state=" + RoundState + " remain=" + remain.ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>A draw and its settlement made up on the spot, for trying the show without a server.</summary>
    public void DebugSimulateDraw(int grid, int awardIdx)
    {
        var flags = new JArray(Enumerable.Range(0, 14).Select(i => i == awardIdx ? 1 : 0));
        var res = new JArray(Enumerable.Range(0, OrbakFeed.ResLength).Select(i => i == 0 ? grid : -1));
        OnDrawResult(new JObject { ["grid"] = grid, ["abort"] = false, ["spFlags"] = flags, ["res"] = res });
        OnSettle(new JObject { ["seats"] = new JArray(new JObject { ["order"] = MyOrder, ["win"] = 1000, ["coin"] = 100000 }) });
        Log.Info("[Orbak] DebugSimulateDraw 已执行 grid=" + grid + " award=" + awardIdx);
    }

    private static string Bool(bool value) => value ? "True" : "False";
}
