namespace Content.Selvat;

/// <summary>
/// Which of the two reel slot games a pack set is built for: the slot game Selvat, or its jackpot twin,
/// which has no bonus round and shows a jackpot pool over the reels.
/// </summary>
public sealed record SlotGame(int GameId, string MainPath, SelvatTypes Types, bool HasBonus, bool HasPool)
{
    public static readonly SlotGame Selvat = new(0, "Assets/UIAssets/Game_Selvat/", SelvatTypes.Selvat, HasBonus: true, HasPool: false);

    public static readonly SlotGame SelvatHandsel =
        new(12, "Assets/UIAssets/Game_SelvatHandsel/", SelvatTypes.SelvatHandsel, HasBonus: false, HasPool: true);
}
