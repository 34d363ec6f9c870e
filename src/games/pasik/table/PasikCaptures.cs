using System.Collections;
using Engine;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// How the Pasik table shows a capture: the fish and a bubble fly into the seat's bubble spot and the
/// value floats over the fish; a special capture waits in its seat's queue under a big bubble (an ingot
/// for kind 19, nothing for kind 14) and then plays the prize box and the colour bar before the fish
/// flies; a ring kill is pulled in by an arrow.
/// </summary>
public sealed class PasikCaptures(PasikTable table) : IKillPresentation<Pasik_FishController>, ISpecialFish
{
    public const int IngotKind = 19;

    /// <summary>A plain capture: the fish's capture routine, its bubble (not for kind 14) and the floating value.</summary>
    public void PlainDeath(Pasik_FishController fish, int seat, long win)
    {
        var cannon = table.SeatCannon(seat);
        table.Owner.StartRoutine(fish.FishDeath(cannon, win));
        if (fish.ID != Pasik_FishController.DyingKind) Bubble(cannon, fish);
        Score(fish, seat, win, "boomScore");
    }

    /// <summary>The seat's catch text shows a value whose fish is not on the table.</summary>
    public void ShowCatch(Pasik_Battery cannon, long win)
    {
        if (cannon.Txt_FishScore is { } text) text.Value = PasikKit.Money(win);
    }

    /// <summary>A special capture waits: the fish stops, gets its cover and joins the queue of its seat.</summary>
    public void Queue(int seat, HitEntry entry, Pasik_FishController fish)
    {
        fish.isRun = false;
        switch (fish.ID)
        {
            case Pasik_FishController.DyingKind:
                table.SpecialFishList.Add([seat, entry, fish]);
                break;
            case IngotKind:
                var ingot = table.Spawn<Pasik_Sycee>(PasikTable.SyceePool, table.DeadFishParent);
                ingot.Init(fish);
                table.SpecialFishList.Add([seat, entry, fish, ingot]);
                break;
            default:
                var bubble = table.Spawn<Pasik_BigFishBubble>(PasikTable.BigFishBubblePool, table.DeadFishParent);
                bubble.Init(fish);
                table.SpecialFishList.Add([seat, entry, fish, bubble]);
                break;
        }
    }

    /// <summary>
    /// One queued special capture of a seat: kind 14 starts its dying set with the prize box (then the
    /// colour bar 2 s later) or the colour bar at once; the other kinds show the box, wait, show the bar,
    /// wait, drop their cover and fly into the bubble. The value floats last and the seat is free again.
    /// </summary>
    public IEnumerator HandleSpecialFish(object?[] entry)
    {
        var seat = entry[0] is int s ? s : -1;
        var hit = (HitEntry)entry[1]!;
        var fish = (Pasik_FishController)entry[2]!;
        var cannon = table.SeatCannon(seat);
        var win = hit.SC;
        var wait = table.Layout.waitScond;
        if (fish.ID == Pasik_FishController.DyingKind)
        {
            table.Owner.StartRoutine(fish.FishDeath(cannon, win));
            if (hit.ICH)
            {
                cannon.StartRoutine(cannon.ShowBox(hit.M));
                yield return Wait.Seconds(2);
            }
            cannon.StartRoutine(cannon.ShowRainbow(win));
        }
        else
        {
            if (hit.ICH)
            {
                cannon.StartRoutine(cannon.ShowBox(hit.M));
                yield return Wait.Seconds(wait);
            }
            cannon.StartRoutine(cannon.ShowRainbow(win));
            yield return Wait.Seconds(wait);
            if (entry.Length > 3)
            {
                if (entry[3] is Pasik_Sycee ingot) ingot.Delete();
                else if (entry[3] is Pasik_BigFishBubble cover) cover.Delete();
            }
            table.Owner.StartRoutine(fish.FishDeath(cannon, win));
            Bubble(cannon, fish);
        }
        try
        {
            Score(fish, seat, win, "tbScore");
        }
        catch (Exception)
        {
            // the floating value is decoration: the seat must be freed all the same
        }
        if (seat is >= 0 and < FishTableRules.Seats) table.IsHandleSpecialFish[seat] = false;
        Resources.UnloadUnusedAssets();
    }

    /// <summary>A ring kill: an arrow pulls the fish in (its ring with it) and the value floats over it.</summary>
    public void PullIn(Pasik_Battery cannon, Pasik_FishController fish, HitEntry entry)
    {
        var arrow = table.Spawn<Pasik_Arrow>(PasikTable.ArrowPool, table.BulletParent);
        table.Owner.StartRoutine(arrow.Init(cannon, fish, entry.SC));
        var label = table.Spawn<Pasik_Score>(FishTableCore<Pasik_FishController, Pasik_Bullet, Pasik_Battery, Pasik_Net>.ScorePool, table.DeadFishParent);
        label.Object.Name = "qqyScore";
        if (fish.IsHaveCircle && fish.Circle is { } ring && table.DeadFishParent is { } dead) ring.Object.SetParent(dead.Object, false);
        label.Init(entry.SC, entry.O, fish.X, fish.Y);
    }

    private void Bubble(Pasik_Battery cannon, Pasik_FishController fish)
    {
        var bubble = table.Spawn<Pasik_Bubble>(PasikTable.BubblePool, table.DeadFishParent);
        bubble.Init(cannon, fish);
    }

    private void Score(Pasik_FishController fish, int seat, long win, string name)
    {
        var label = table.Spawn<Pasik_Score>(FishTableCore<Pasik_FishController, Pasik_Bullet, Pasik_Battery, Pasik_Net>.ScorePool, table.DeadFishParent);
        label.Object.Name = name;
        label.Init(win, seat, fish.X, fish.Y);
    }
}
