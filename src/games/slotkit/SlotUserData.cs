using Engine;
using Engine.UI;

namespace SlotKit;

/// <summary>The player header of the slot game's screens: head picture, nickname and balance, each found by child name.</summary>
public abstract class SlotUserData<TGame> : Component where TGame : ISlotGame
{
    public Image? UserHead;
    public Text? UserNick;

    /// <summary>The balance in coins as a decimal text (hidden).</summary>
    public Text? UserGold;

    /// <summary>The balance as money.</summary>
    public Text? UserGold1;

    /// <summary>Hidden.</summary>
    public Text? UserDiamond;

    public void InitComponent()
    {
        UserHead = Object.Find("UserHead")?.GetComponent<Image>();
        UserNick = Object.Find("UserNick")?.GetComponent<Text>();
        UserGold = Object.Find("UserGold")?.GetComponent<Text>();
        UserGold1 = Object.Find("UserGold (1)")?.GetComponent<Text>();
        UserDiamond = Object.Find("UserDiamond")?.GetComponent<Text>();
        UserGold?.Object.SetActive(false);
        UserDiamond?.Object.SetActive(false);
    }
}
