using Engine;

namespace SlotKit;

/// <summary>The nine pay-line markers, one per child of its object; marker index = pay-line id.</summary>
public abstract class SlotLineManager<TGame> : Component where TGame : ISlotGame
{
    /// <summary>One entry per child, in child order; empty where the child has no marker.</summary>
    public SlotLineSwitch<TGame>?[] lineSwitchs = Array.Empty<SlotLineSwitch<TGame>?>();

    public void InitComponent()
    {
        var children = Object.Children;
        lineSwitchs = new SlotLineSwitch<TGame>?[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            lineSwitchs[i] = children[i].GetComponent<SlotLineSwitch<TGame>>();
            lineSwitchs[i]?.InitComponent();
        }
    }

    public void ChangeSwitch(bool change)
    {
        foreach (var line in lineSwitchs)
            line?.SwitchChange(change);
    }

    public void ChangeSwitch(bool change, int count)
    {
        if (count >= 0 && count < lineSwitchs.Length)
            lineSwitchs[count]?.SwitchChange(change);
    }

    /// <summary>Range form, bounded as the reel cells' range forms: start plus end within the markers.</summary>
    public void ChangeSwitch(bool change, int count, int length)
    {
        if (lineSwitchs.Length == 0 || count < 0 || count >= length || count + length > lineSwitchs.Length)
            return;
        for (var i = count; i < length; i++)
            lineSwitchs[i]?.SwitchChange(change);
    }
}
