using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The coin piles beside the Fenla seats: a paid kill raises a pile with its score that slides into a
/// short row (at most four a seat, the oldest first), and the piles expire one at a time on a shared 2 s
/// timer that runs down once per pile per frame.
/// </summary>
public sealed class Fenla_CoinPiles : ITableModule<Fenla_FishController, Fenla_Bullet>
{
    /// <summary>Seconds a pile takes to slide to its place.</summary>
    public float moveTime = 0.5f;

    /// <summary>The pile expiry timer, shared by all seats.</summary>
    public float timetime = 2;

    /// <summary>The piles of each seat, oldest first.</summary>
    public readonly List<List<Fenla_JinBiObj>> moveCoinList = new();

    /// <summary>How many piles each seat has had at this table.</summary>
    public readonly List<int> time = new();

    private readonly FenlaTable _table;

    public Fenla_CoinPiles(FenlaTable table) => _table = table;

    public void Started()
    {
        moveCoinList.Clear();
        time.Clear();
        for (var seat = 0; seat < FishTableRules.Seats; seat++)
        {
            moveCoinList.Add(new List<Fenla_JinBiObj>());
            time.Add(0);
        }
    }

    /// <summary>
    /// A pile for seat <paramref name="num"/> under <paramref name="tra"/> with the kill's score: the seat's
    /// oldest pile goes when it has four, the new pile's height follows the kill's multiple. A failure
    /// while making it leaves the kill going on.
    /// </summary>
    public void CreateJinBi(Transform? tra, int num, long fenshus, int multiple)
    {
        try
        {
            if (num < 0 || num >= moveCoinList.Count) throw new FormatException($"seat {num} is not a seat of the table (0 to 3)");
            var piles = moveCoinList[num];
            if (piles.Count > 3) piles[0].StopAndDestory();
            var pile = _table.Spawn<Fenla_JinBiObj>(FenlaTable.JinBiPool, null);
            if (tra is not null) pile.Object.SetParent(tra.Object, true);
            Place(pile.Transform, new Vector3(-40 * piles.Count - 40, 0, 0));
            pile.Transform.LocalRotation = Quaternion.Identity;
            time[num] += 1;
            piles.Add(pile);
            pile.InitJinBi(Height(multiple), time[num], fenshus, piles.Count, num);
            setJinBiListTra();
        }
        catch (Exception ex)
        {
            Log.Warning("[Fenla] coin pile: " + ex.Message);
        }
    }

    /// <summary>The coins of a pile: 2 and one more per 10 of the multiple up to 200, then one more per 100.</summary>
    public static int Height(int multiple) => multiple <= 200 ? multiple / 10 + 2 : (multiple - 200) / 100 + 22;

    /// <summary>Every pile slides to its place in its seat's row, the oldest at 0.</summary>
    public void setJinBiListTra()
    {
        foreach (var piles in moveCoinList)
        {
            for (var j = 0; j < piles.Count; j++)
            {
                var t = piles[j].Transform;
                Tweens.Kill(t);
                var end = new Vector3(-40 * j, 0, t.LocalPosition.Z);
                if (t is RectTransform rt) rt.DOAnchorPos(new Vector2(end.X, end.Y), moveTime).SetTarget(t);
                else t.DOLocalMove(end, moveTime).SetTarget(t);
            }
        }
    }

    /// <summary>A pile leaves its seat's row (it ended itself or expired).</summary>
    public void Remove(Fenla_JinBiObj pile)
    {
        foreach (var piles in moveCoinList)
        {
            if (piles.Remove(pile)) break;
        }
    }

    /// <summary>The pile expiry of a loop step.</summary>
    public void AfterSpecialFish(float dt)
    {
        for (var seat = 0; seat < moveCoinList.Count; seat++)
        {
            var piles = moveCoinList[seat];
            for (var k = 0; k < piles.Count; k++)
            {
                timetime -= dt;
                if (timetime > 0) continue;
                timetime = 2;
                piles[0].StopAndDestory();
            }
        }
    }

    private static void Place(Transform t, Vector3 at)
    {
        if (t is RectTransform rt) rt.AnchoredPosition = new Vector2(at.X, at.Y);
        else t.LocalPosition = at;
    }
}
