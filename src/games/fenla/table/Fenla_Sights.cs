using System.Globalization;
using System.Numerics;
using Engine;

namespace Assets.Code.Fenla;

/// <summary>
/// The four seats' sights: each seat's sight is made from the table's sight template the first time the
/// seat locks a fish and then reused; it hangs under the fish it marks, and the seat's cannon shows that
/// fish's picture meanwhile.
/// </summary>
public sealed class Fenla_Sights(FenlaTable table) : IFenlaSights
{
    /// <summary>The sight of each seat, made on first use.</summary>
    public readonly ZXScript?[] sights = new ZXScript?[Game.FishTable.FishTableRules.Seats];

    public void FoundSight(Fenla_FishController? fish, int order)
    {
        if (fish is null || order < 0 || order >= sights.Length) return;
        var sight = sights[order];
        if (sight is null || sight.IsDestroyed)
        {
            if (table.Layout.ZXPre is not { } template) return;
            var made = SceneObject.Instantiate(template, fish.Object);
            made.Name = "Sight_" + order.ToString(CultureInfo.InvariantCulture);
            sight = made.GetComponent<ZXScript>() ?? made.AddComponent<ZXScript>();
            sight.InitZX(order);
            sights[order] = sight;
        }
        sight.Object.SetParent(fish.Object, false);
        sight.Transform.LocalPosition = Vector3.Zero;
        sight.Transform.LocalScale = new Vector3(0.75f, 0.75f, 0.75f);
        sight.Object.SetActive(true);
        table.Battery[order]?.showLockFishImg(fish.ID);
    }

    public void DestroySight(int order)
    {
        if (order < 0 || order >= sights.Length || sights[order] is not { IsDestroyed: false } sight) return;
        sight.Object.SetActive(false);
        table.Battery[order]?.unShowLockFish();
    }

    public void DestroySight(Fenla_FishController fish)
    {
        for (var order = 0; order < sights.Length; order++)
        {
            if (sights[order] is not { IsDestroyed: false } sight || sight.Transform.Parent != fish.Transform) continue;
            sight.Object.SetActive(false);
            table.Battery[order]?.unShowLockFish();
        }
    }
}
