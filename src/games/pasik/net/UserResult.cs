/*
 * Carries a player's nick, order, desk and gold; the constructor stores them as given, and the
 * public fields stay writable afterwards.
 */
namespace Assets.Code.Pasik;

/// <summary>One seated player.</summary>
public class UserResult
{
    public string Nick;
    public int OrderID;
    public int DeskID;
    public int Gold;

    public UserResult(string nick, int orderID, int deskID, int gold)
    {
        Nick = nick;
        OrderID = orderID;
        DeskID = deskID;
        Gold = gold;
    }
}
