using Engine;
using Engine.UI;

/// <summary>The dialog that asks whether to download a game; the lobby tile writes the question and listens to both answers.</summary>
public class IsDownPanel : BasePanel
{
    public Text? Txt;

    public event OnData? OnOK;
    public event OnData? OnCancel;

    public void Btn_Click_OK() => Close(OnOK);

    public void Btn_Click_Cancel() => Close(OnCancel);

    // These close paths do not raise OnHide.
    private void Close(OnData? answer)
    {
        if (IsDestroy) return;
        IsDestroy = true;
        answer?.Invoke(Object);
        Object.SetActive(false);
        SceneObject.Destroy(Object);
    }
}
