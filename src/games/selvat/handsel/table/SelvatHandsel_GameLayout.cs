using System.Collections;
using Assets.Code.SelvatHandsel;
using Engine;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>
/// The jackpot twin's reel table: the kit's table with the jackpot pool over the reels in place of a bonus
/// round. The pool text starts at the amount of the room-entry reply, follows the amounts the server pushes,
/// drains while the win of a full-screen spin is counted and then moves to the amount that the spin's
/// result carries. One pool routine at a time owns the text (<see cref="isAlterMosaicGold"/>); the others
/// wait for it frame by frame. The push handler only stores the amount; the table takes it once a frame.
/// </summary>
public sealed class SelvatHandsel_GameLayout : SlotGameLayout<SelvatHandselGame>
{
    /// <summary>The pool text's place below the table.</summary>
    public const string CaijinPath = "Caijin/Text";

    /// <summary>The pool animation: this many amounts, this far apart.</summary>
    public const int PoolSteps = 20;
    public const float PoolStepSeconds = 0.05f;

    /// <summary>The pause between the end of a full-screen spin's count and the pool's refresh.</summary>
    public const float PoolRefreshDelay = 0.25f;

    /// <summary>The pool text.</summary>
    public Text? CaijinText;

    /// <summary>True while one pool routine (an animation or a drain) owns the pool text.</summary>
    public bool isAlterMosaicGold;

    /// <summary>The pool amount in coins that the text shows, and the start of the next animation.</summary>
    public int nowHandselScore;

    /// <summary>The latest pool amount the server pushed and the table has not taken yet; 0 means none is waiting.</summary>
    public int newHandseScore;

    [NonSerialized, NonCloned]
    private Func<object?, bool>? _poolHandler;

    /// <summary>The table's set-up with the pool at <paramref name="mosaicGold"/> coins and its push handler registered.</summary>
    public void LoadPrefabs(int mosaicGold) => BuildTable(
        findParts: () => CaijinText = Object.Find(CaijinPath)?.GetComponent<Text>(),
        setUp: () =>
        {
            nowHandselScore = mosaicGold;
            ShowPool();
            isAlterMosaicGold = false;
            AddAlterMosaiGold();
        });

    /// <summary>Registers the pool push handler (replacing any earlier handler of the push), which stores the pushed amount.</summary>
    public void AddAlterMosaiGold()
    {
        _poolHandler ??= obj =>
        {
            Interlocked.Exchange(ref newHandseScore, SelvatHandselGame.ReadPool((obj as JObject)?[CmdMessage.Data] as JObject));
            return false;
        };
        NetManager.AddHandler(UserCmd.AlterMosaiGold, _poolHandler, _poolHandler);
    }

    /// <summary>Animates the pool text from the amount shown to <paramref name="score"/>: nineteen equal steps 0.05 s apart, then the amount itself.</summary>
    public IEnumerator ChangeCaijinScore(int score)
    {
        while (isAlterMosaicGold)
            yield return null;
        isAlterMosaicGold = true;
        var done = false;
        try
        {
            var x = unchecked(score - nowHandselScore) / 19f;
            var step = nowHandselScore < score ? (int)(x + 1) : (int)(x - 1);
            for (var i = 0; i < PoolSteps; i++)
            {
                nowHandselScore = i == PoolSteps - 1 ? score : unchecked(nowHandselScore + step);
                ShowPool();
                yield return Wait.Seconds(PoolStepSeconds);
            }
            done = true;
        }
        finally
        {
            // An animation stopped on its way (the table hidden for the dice game) shows where it was going
            // and leaves the pool text free, or every later pool routine would wait for ever.
            if (!done)
            {
                nowHandselScore = score;
                ShowPool();
            }
            isAlterMosaicGold = false;
        }
    }

    /// <summary>Shows <paramref name="score"/> as the pool as soon as no pool routine owns the text; a running animation goes on from it to its own end.</summary>
    public void SetHandselScore(int score)
    {
        nowHandselScore = score;
        if (Object.ActiveInHierarchy)
            StartRoutine(WaitSetHandselScore());
        else
            // a hidden table runs no pool routine: nothing owns the text
            ShowPool();
    }

    /// <summary>Writes the shown amount into the pool text once no pool routine owns it (without owning it itself).</summary>
    public IEnumerator WaitSetHandselScore()
    {
        while (isAlterMosaicGold)
            yield return null;
        ShowPool();
    }

    /// <summary>
    /// The win count; with <paramref name="isSubtractHandsel"/> (a full-screen win) the pool text owns up to
    /// the win and counts down with its chunks while the balance counts up, until the panel hides.
    /// </summary>
    public IEnumerator HandleScore(bool isSubtractHandsel)
    {
        if (!isSubtractHandsel)
        {
            yield return CountWin();
            yield break;
        }
        while (isAlterMosaicGold)
            yield return null;
        isAlterMosaicGold = true;
        var held = true;
        nowHandselScore = Context_SelvatHandsel.NowScore;
        try
        {
            yield return CountWin(
                onChunk: chunk =>
                {
                    nowHandselScore = unchecked(nowHandselScore - chunk);
                    ShowPool();
                },
                onHidden: () =>
                {
                    isAlterMosaicGold = false;
                    held = false;
                });
        }
        finally
        {
            if (held) isAlterMosaicGold = false;
        }
    }

    /// <summary>The back button: the pool pushes are let go first, then as the kit's table does.</summary>
    public override void OnClick_BackSelect()
    {
        NetManager.Sub(UserCmd.AlterMosaiGold);
        base.OnClick_BackSelect();
    }

    protected override IEnumerator AfterManualSpin(SlotGameData gd)
    {
        var won = Context_SelvatHandsel.NowScore > 0;
        var full = gd.Full >= 0;
        yield return CountOrIdle(HandleScore(full));
        if (!won || !full)
            yield break;
        yield return Wait.Seconds(PoolRefreshDelay);
        yield return ChangeCaijinScore(gd.Mario);
    }

    protected override IEnumerator AfterAutoSpin(SlotGameData gd)
    {
        yield return HandleGameData(gd);
        // tested before the win is counted, so a win that would cover the next stake does not keep auto play on
        if (BalanceShort)
            IsAutoGame = false;
        var full = gd.Full >= 0;
        if (Context_SelvatHandsel.NowScore <= 0)
        {
            NextAutoSpin();
            yield break;
        }
        yield return HandleScore(full);
        if (!full)
        {
            NextAutoSpin();
            yield break;
        }
        yield return Wait.Seconds(PoolRefreshDelay);
        yield return ChangeCaijinScore(gd.Mario);
        yield return Wait.Seconds(PoolRefreshDelay);
        NextAutoSpin();
    }

    /// <summary>Each frame while the table is up: the kit's work, then a pushed pool amount above 0 is animated.</summary>
    protected override void Update()
    {
        base.Update();
        var pushed = Interlocked.Exchange(ref newHandseScore, 0);
        if (pushed > 0)
            StartRoutine(ChangeCaijinScore(pushed));
    }

    /// <summary>The push handler belongs to the table and goes with it.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_poolHandler is not null)
            NetManager.SubHandler(UserCmd.AlterMosaiGold, _poolHandler);
    }

    private void ShowPool() => SetText(CaijinText, Context.GetCoinToMoneyString(nowHandselScore));
}
