using Engine;

namespace Game.FishTable;

/// <summary>
/// A plain kill shown with coins: the fish plays its death, coins burst from it in a rising trail and fly
/// to the killer's seat, and the win floats over it for a moment (the kill presentation of the games
/// whose kills pay in coins).
/// </summary>
public sealed class CoinKills<TFish, TBullet, TCannon, TNet> : IKillPresentation<TFish>
    where TFish : Component, ITableFish
    where TBullet : Component, ITableBullet
    where TCannon : Component, ITableCannon
    where TNet : Component, ITableNet<TBullet>
{
    private readonly FishTableCore<TFish, TBullet, TCannon, TNet> _table;

    public CoinKills(FishTableCore<TFish, TBullet, TCannon, TNet> table) => _table = table;

    /// <summary>Coins per kill by fish kind: 2 below kind 5, 5 up to kind 9, 10 up to kind 14, 15 above.</summary>
    public static int CoinCount(int kind) => kind > 14 ? 15 : kind >= 10 ? 10 : kind < 5 ? 2 : 5;

    public void PlainDeath(TFish fish, int seat, long win)
    {
        var cannon = _table.SeatCannon(seat);
        _table.Owner.StartRoutine(fish.Death(cannon, win));
        CreatCoins(cannon, fish.Kind, fish.X, fish.Y);
        ShowScore(win, seat, fish.X, fish.Y);
    }

    /// <summary>The floating score of a win near (x, y).</summary>
    public void ShowScore(long win, int seat, float x, float y)
    {
        var label = _table.Spawn(FishTableCore<TFish, TBullet, TCannon, TNet>.ScorePool, _table.DeadFishParent);
        foreach (var c in label.Components)
        {
            if (c is ITableScore score)
            {
                score.Init(win, seat, x, y);
                return;
            }
        }
    }

    /// <summary>
    /// The coins of a kill of <paramref name="fishId"/> at (x, y): each coin starts a random 20 to 79 units
    /// further right and up than the one before, hidden until its flight shows it.
    /// </summary>
    public void CreatCoins(TCannon cannon, int fishId, float x, float y)
    {
        var count = CoinCount(fishId);
        for (var i = 0; i < count; i++)
        {
            x += Brisk_MathUtil.Random(20, 80);
            y += Brisk_MathUtil.Random(20, 80);
            var coin = _table.Spawn(FishTableCore<TFish, TBullet, TCannon, TNet>.CoinPool, _table.DeadFishParent);
            coin.SetActive(false);
            foreach (var c in coin.Components)
            {
                if (c is ITableCoin flying)
                {
                    flying.Fly(cannon, x, y);
                    break;
                }
            }
        }
    }
}
