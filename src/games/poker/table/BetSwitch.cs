using Engine;
using Engine.UI;

namespace PokerMachine;

/// <summary>
/// The bet of the machine screen: sits on the bet text and shows its number there; the bet button
/// raises it by the current step up to the maximum bet and the credit, never below the minimum bet.
/// Refused while a hand or a double-up is in play.
/// </summary>
public sealed class BetSwitch : Component
{
    /// <summary>The click of the bet and step buttons.</summary>
    public const string SwitchClip = "切换押注按钮点击音效";

    /// <summary>The bet button.</summary>
    public Button? myButton;

    /// <summary>The bet it shows.</summary>
    public int curBet;

    /// <summary>The room level: the round client's, 0 without one.</summary>
    public static int CurLevel => Game.Instance?.CurLevel ?? 0;

    /// <summary>The lowest bet of the current room.</summary>
    public static int MinBet => Init.Instance is { } init ? init.EffectiveMinBet(CurLevel) : Init.LevelMinBet(CurLevel);

    public int CurBet => curBet;

    protected override void Start()
    {
        myButton?.OnClick.AddListener(AddBet);
        curBet = MinBet;
        Show();
    }

    /// <summary>The bet button: one step more, within the cap and the credit, at least the minimum.</summary>
    public void AddBet()
    {
        if ((Game.Instance?.Gaming ?? 0) != 0) return;
        var init = Init.Instance;
        long step = init?.Step ?? MinBet;
        long cap = init?.MaxBet ?? 1000;
        long credit = init?.GetYE() ?? int.MaxValue;
        curBet = (int)Math.Max(MinBet, Math.Min(credit, Math.Min(cap, curBet + step)));
        Show();
        init?.UpdataBet(curBet);
        Sound.Instance?.Play(SwitchClip);
    }

    /// <summary>Back to the minimum bet.</summary>
    public void ResetBet()
    {
        curBet = MinBet;
        Show();
        Init.Instance?.UpdataBet(curBet);
    }

    private void Show()
    {
        if (GetComponent<Text>() is { } text) text.Value = curBet.ToString();
    }
}
