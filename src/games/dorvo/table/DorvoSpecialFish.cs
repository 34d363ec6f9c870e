using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>
/// The special kills of the Dorvo table, one at a time per seat: the bomb and the screen bomb glide to the
/// middle of the field first (the screen bomb turned upright for the killer), the ingot fish holds its
/// ingot for <see cref="Dorvo_GameLayout.waitScond"/> seconds; then the killer's rainbow bar shows the
/// win, the fish dies, its coins fly and its score floats.
/// </summary>
public sealed class DorvoSpecialFish(DorvoTable table) : ISpecialFish
{
    /// <summary>The middle of the 1366 by 768 field.</summary>
    public static readonly Vector2 Middle = new(683, 384);

    public IEnumerator HandleSpecialFish(object?[] entry)
    {
        var seat = entry.Length > 0 && entry[0] is int s ? s : -1;
        try
        {
            if (entry.Length < 3 || entry[1] is not HitEntry hit || entry[2] is not Dorvo_FishController fish) yield break;
            fish.isRun = false;
            if (fish.ID is Dorvo_FishController.BombKind or Dorvo_FishController.ScreenBombKind)
            {
                if (fish.Transform is RectTransform rt) rt.DOAnchorPos(Middle, 0.3f).SetTarget(rt);
                if (fish.ID == Dorvo_FishController.ScreenBombKind)
                {
                    fish.IsNeedChangeAngle = false;
                    var to = seat is 1 or 2 ? 180f : 0f;
                    var t = fish.Transform;
                    Tweens.To(() => fish.Rotation, r => fish.Rotation = r, to, 0.2f).SetTarget(t);
                }
                while (!fish.IsDestroyed && Vector2.Distance(new Vector2(fish.X, fish.Y), Middle) > 1) yield return null;
            }
            if (fish.ID == Dorvo_FishController.IngotKind && entry.Length > 3 && entry[3] is Dorvo_Sycee ingot)
            {
                yield return Wait.Seconds(table.Layout.waitScond);
                ingot.Delete();
            }
            var cannon = table.SeatCannon(hit.O);
            table.SeatCannon(seat).ShowRainbow(hit.SC);
            table.Owner.StartRoutine(fish.FishDeath(cannon, hit.SC));
            table.Coins.CreatCoins(cannon, fish.ID, fish.X, fish.Y);
            table.Coins.ShowScore(hit.SC, seat, fish.X, fish.Y);
        }
        finally
        {
            if (seat is >= 0 and < FishTableRules.Seats) table.IsHandleSpecialFish[seat] = false;
        }
    }
}
