using System.Collections;
using Engine;
using Engine.UI;
using Game.Default;

namespace SlotKit;

/// <summary>
/// The win count: moves <see cref="Score"/> out in twenty steps of 0.05 s, raising the game's chunk event
/// with each chunk, and closes itself. It starts by itself after <see cref="WaitSecond"/> when
/// <see cref="IsAutoSub"/> is set, otherwise at the first release of the touch. Closed early, it pays the
/// rest as one chunk. Each game's panel raises the chunks through its own event.
/// </summary>
public abstract class SlotWinScorePanel<TGame> : BasePanel where TGame : ISlotGame
{
    /// <summary>The count has started.</summary>
    public bool IsSub;

    /// <summary>The count starts by itself instead of at the first release of the touch.</summary>
    public bool IsAutoSub;

    /// <summary>What is still to be counted, in coins.</summary>
    public int Score;

    /// <summary>Shows <see cref="Score"/> as money.</summary>
    public Text? Txt;

    /// <summary>Delay before a count that starts by itself.</summary>
    public float WaitSecond = 1f;

    /// <summary>Takes the amount to count; 0 or less is ignored.</summary>
    public void SetScore(int socre)
    {
        if (socre > 0)
            Score = socre;
    }

    protected override void Update()
    {
        if (IsSub || (!Input.GetMouseButtonUp(0) && !IsAutoSub))
        {
            CheckHide();
        }
        else
        {
            IsSub = true;
            StartRoutine(StartSub());
        }
        if (Txt is not null)
            Txt.Value = Context.GetCoinToMoneyString(Score);
    }

    /// <summary>The count: the sound, then twenty chunks 0.05 s apart, then the close.</summary>
    public IEnumerator StartSub()
    {
        if (IsAutoSub)
            yield return Wait.Seconds(WaitSecond);
        if (SlotSounds<TGame>.Clip(SlotResources<TGame>.GameLayoutMusic[2]) is { } sound)
            AudioManager.PlaySound(sound, 1);
        // More than a nineteenth, so nineteen chunks use the amount up and the last steps pay 0.
        var size = (int)(Score / 19f + 1f);
        for (var i = 0; i < 20; i++)
        {
            if (IsDestroy || IsDestroyed)
                yield break;
            int chunk;
            if (Score - size > 0)
            {
                Score -= size;
                chunk = size;
            }
            else
            {
                chunk = Score;
                Score = 0;
                size = chunk;
            }
            RaiseChangeScore(chunk);
            yield return Wait.Seconds(0.05);
        }
        Hide();
    }

    /// <summary>Pays what is left as one chunk, then closes (once).</summary>
    public override void Hide()
    {
        if (Score > 0)
        {
            var rest = Score;
            Score = 0;
            RaiseChangeScore(rest);
        }
        base.Hide();
    }

    /// <summary>Raises the game's chunk event with one chunk (also chunks of 0, and the rest when the panel closes early).</summary>
    protected abstract void RaiseChangeScore(int chunk);

    /// <summary>Adds a handler of every chunk to the game's chunk event.</summary>
    internal abstract void AddChangeScore(Action<int> handler);
}
