using Engine;
using Engine.UI;

namespace PokerMachine;

/// <summary>
/// The bet step switch: its buttons cycle through the room's step list and the child "SwitchNum"
/// shows the chosen step. Refused while a hand is in play.
/// </summary>
public sealed class StepSwitch : Component
{
    public const string NumberName = "SwitchNum";

    /// <summary>The index of the chosen step in the current step list.</summary>
    public int p;

    /// <summary>The current step list: the server's for the room, else the level's built-in one.</summary>
    public static IReadOnlyList<int> Steps =>
        Init.Instance is { } init ? init.EffectiveSteps(BetSwitch.CurLevel) : Init.LevelSteps(BetSwitch.CurLevel);

    protected override void Start()
    {
        foreach (var button in Object.GetComponentsInChildren<Button>(true)) button.OnClick.AddListener(Cycle);
        Refresh();
    }

    /// <summary>Shows the chosen step in "SwitchNum".</summary>
    public void Refresh()
    {
        var steps = Steps;
        if (Object.Find(NumberName)?.GetComponent<Text>() is { } text) text.Value = steps[Index(p, steps.Count)].ToString();
    }

    /// <summary>Back to the first step of the list.</summary>
    public void ResetToMin()
    {
        p = 0;
        if (Init.Instance is { } init) init.Step = Steps[0];
        Refresh();
    }

    /// <summary>The step button: the next step of the list, wrapping to the first.</summary>
    public void Cycle()
    {
        if (Game.Instance is { } game && game.RsBet()) return;
        var steps = Steps;
        p = Index(p + 1, steps.Count);
        if (Init.Instance is { } init) init.Step = steps[p];
        Refresh();
        Sound.Instance?.Play(BetSwitch.SwitchClip);
    }

    private static int Index(int i, int count) => (i % count + count) % count;
}
