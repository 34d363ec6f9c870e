/*
 * Looks up a seat's two labels and head picture by name in Awake, then writes player data to them;
 * whatever is not found stays null and its display step is skipped.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Default;

namespace Game.FishTable;

/// <summary>A seat's name plate at a fish table: nickname, gold and head picture.</summary>
public abstract class TableSeatPlate : Component
{
    public Text? TxtNick;
    public Text? TxtGold;
    public Image? ImgHead;
    public string Nick = "";
    public int OrderID = -1;
    public int DeskID = -1;
    public int Gold;

    protected override void Awake()
    {
        TxtNick = Object.Find("Nick")?.GetComponent<Text>();
        TxtGold = Object.Find("Gold")?.GetComponent<Text>();
        ImgHead = Object.Find("Head")?.GetComponent<Image>();
    }

    /// <summary>
    /// Resets only what is shown, with head "1" as the picture; Nick and Gold keep their last
    /// values.
    /// </summary>
    public void SetDefault()
    {
        if (TxtNick is not null) TxtNick.Value = "";
        if (TxtGold is not null) TxtGold.Value = "";
        if (ImgHead is not null) ImgHead.Sprite = Context.GetUserHead("1");
    }

    public void SetNick(string str)
    {
        Nick = str;
        if (TxtNick is not null) TxtNick.Value = string.Format(CultureInfo.InvariantCulture, "昵称：{0}", str);
    }

    public void SetGold(int num)
    {
        // Kept even when there is no label to show it.
        Gold = num;
        if (TxtGold is not null) TxtGold.Value = string.Format(CultureInfo.InvariantCulture, "金币：{0}", num);
    }

    public void SetHead(string head)
    {
        // Only a head of up to three characters changes the picture: "12" is looked up, "1234"
        // leaves the current one.
        if (head.Length < 4 && ImgHead is not null) ImgHead.Sprite = Context.GetUserHead(head);
    }
}
