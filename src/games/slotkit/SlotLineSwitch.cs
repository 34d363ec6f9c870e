using Engine;
using Engine.UI;

namespace SlotKit;

/// <summary>One pay-line marker: the always-visible drawing "Normal" and the highlight "Hit" shown while the line's win is presented.</summary>
public abstract class SlotLineSwitch<TGame> : Component where TGame : ISlotGame
{
    public RectTransform? Normal;
    public RectTransform? Hit;

    /// <summary>Finds "Normal" and "Hit" among the children and hides "Hit".</summary>
    public void InitComponent()
    {
        Normal = Object.Find("Normal")?.Transform as RectTransform;
        Hit = Object.Find("Hit")?.Transform as RectTransform;
        Hit?.Object.SetActive(false);
    }

    /// <summary>Shows the highlight when <paramref name="change"/> is true, hides it otherwise.</summary>
    public void SwitchChange(bool change) => Hit?.Object.SetActive(change);
}
