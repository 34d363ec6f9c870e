using Engine;
using Engine.UI;

namespace PokerMachine;

/// <summary>The cancel button of the bet: sets the bet back to the minimum, refused while a round is in play.</summary>
public sealed class CancelBet : Component
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(OnCancel);

    public void OnCancel()
    {
        if (Game.Instance is { Gaming: not 0 }) return;
        World.Current.FindObjectOfType<BetSwitch>()?.ResetBet();
        Sound.Instance?.Play(Control.ButtonClip);
    }
}
