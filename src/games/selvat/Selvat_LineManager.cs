using Engine;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The nine pay-line markers, one per child of its object; marker index = pay-line id.</summary>
public sealed class Selvat_LineManager : Component
{
    /// <summary>One entry per child, in child order; empty where the child has no marker.</summary>
    public Selvat_LineSwitch?[] lineSwitchs = Array.Empty<Selvat_LineSwitch?>();

    public void InitComponent()
    {
        var children = Object.Children;
        lineSwitchs = new Selvat_LineSwitch?[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            lineSwitchs[i] = children[i].GetComponent<Selvat_LineSwitch>();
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
