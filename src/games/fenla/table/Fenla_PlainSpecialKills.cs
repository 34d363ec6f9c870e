using System.Collections;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The special kills of the Fenla table while no sequence of its own is attached: the fish of a queued
/// special kill dies as a plain kill for its seat, so that no killed fish is left waiting on the table.
/// </summary>
public sealed class Fenla_PlainSpecialKills(FenlaTable table) : ISpecialFish
{
    public IEnumerator HandleSpecialFish(object?[] entry)
    {
        var seat = entry[0] is int s ? s : -1;
        try
        {
            if (entry.Length > 2 && entry[1] is HitEntry hit && entry[2] is Fenla_FishController { IsDestroyed: false } fish)
                table.Coins.PlainDeath(fish, seat, hit.SC);
        }
        finally
        {
            if (seat is >= 0 and < FishTableRules.Seats) table.IsHandleSpecialFish[seat] = false;
        }
        yield break;
    }
}
