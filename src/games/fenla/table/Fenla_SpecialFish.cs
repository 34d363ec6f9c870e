using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The special kills of the Fenla table, one sequence per queued entry (seat, hit entry, fish), at most
/// one at a time for each seat. The crocodile (kind 26) dies at once and pays its coins from where it died
/// after its cut scene, 30 s at most; kind 21 first swims to the middle of the field and turns to the
/// killer's side; every kind but 20 and 26 shows the win in the killer's rainbow banner; every kind but 26
/// dies, pays its coins from the fish and shows a floating score.
/// </summary>
public sealed class Fenla_SpecialFish(FenlaTable table) : ISpecialFish
{
    /// <summary>Seconds the crocodile's seat waits at most for its cut scene.</summary>
    public const float CrocodileGuard = 30;

    /// <summary>Seconds kind 21 takes to reach the middle of the field.</summary>
    public const float MoveTime = 0.3f;

    /// <summary>Seconds kind 21 turns toward the killer's side.</summary>
    public const float TurnTime = 0.2f;

    /// <summary>Seconds kind 21's seat waits at most for the fish to arrive, whatever holds it back.</summary>
    public const float ArriveLimit = 1;

    /// <summary>Where kind 21 goes before it dies.</summary>
    public static readonly Vector2 Middle = new(683, 384);

    public IEnumerator HandleSpecialFish(object?[] entry)
    {
        var seat = entry.Length > 0 && entry[0] is int s ? s : -1;
        try
        {
            if (entry.Length > 2 && entry[1] is HitEntry hit && entry[2] is Fenla_FishController fish && seat is >= 0 and < FishTableRules.Seats)
            {
                var sequence = Sequence(seat, hit.SC, fish);
                while (Next(sequence)) yield return sequence.Current;
            }
        }
        finally
        {
            if (seat is >= 0 and < FishTableRules.Seats) table.IsHandleSpecialFish[seat] = false;
        }
    }

    /// <summary>One step of a sequence; a failure ends it with its reason in the log.</summary>
    private static bool Next(IEnumerator sequence)
    {
        try
        {
            return sequence.MoveNext();
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            Log.Error("[HandleSpecialFish] " + ex.Message);
            return false;
        }
    }

    private IEnumerator Sequence(int seat, int win, Fenla_FishController fish)
    {
        var cannon = table.SeatCannon(seat);
        var kind = fish.ID;
        var place = new Vector2(fish.X, fish.Y);
        if (Gone(fish)) yield break;
        if (kind == 26)
        {
            table.Owner.StartRoutine(fish.FishDeath(cannon, win));
            var guard = CrocodileGuard;
            while (table.CutScenes.IsPlaying(26) && guard > 0)
            {
                yield return null;
                guard -= Time.DeltaTime;
            }
        }
        fish.isRun = false;
        if (kind == 21)
        {
            Tweens.To(() => new Vector2(fish.X, fish.Y), p => { if (!Gone(fish)) fish.SetPosition(p.X, p.Y); }, Middle, MoveTime).SetTarget(fish);
            fish.IsNeedChangeAngle = false;
            fish.Transform.DOLocalRotate(new Vector3(0, 0, cannon.OrderID is 1 or 2 ? 180 : 0), TurnTime);
            var limit = ArriveLimit;
            while (!Gone(fish) && Vector2.Distance(new Vector2(fish.X, fish.Y), Middle) >= 1 && limit > 0)
            {
                yield return null;
                limit -= Time.DeltaTime;
            }
            if (Gone(fish)) yield break;
            if (limit <= 0) fish.SetPosition(Middle.X, Middle.Y);
        }
        if (kind is not 20 and not 26) cannon.ShowRainbow(win);
        if (kind != 26)
        {
            if (Gone(fish)) yield break;
            table.Owner.StartRoutine(fish.FishDeath(cannon, win));
            table.Coins.CreatCoins(cannon, kind, fish.X, fish.Y);
            table.Coins.ShowScore(win, seat, fish.X, fish.Y);
        }
        else
        {
            table.Coins.CreatCoins(cannon, 26, place.X, place.Y);
        }
    }

    private static bool Gone(Fenla_FishController fish) => fish.IsDestroyed || fish.Object.IsDestroyed;
}

/// <summary>The cut scenes that the screen bomb kinds 25 and 26 start.</summary>
public interface IFenlaCutScenes
{
    void Play(int kind, int seat, long total, Fenla_Battery cannon);

    /// <summary>The cut scene of that kind is still showing (a seat's sequence may wait for it).</summary>
    bool IsPlaying(int kind) => false;
}

/// <summary>No cut scenes: nothing shows and the table goes on at once.</summary>
public sealed class NoCutScenes : IFenlaCutScenes
{
    public static readonly NoCutScenes Instance = new();

    public void Play(int kind, int seat, long total, Fenla_Battery cannon) { }
}
