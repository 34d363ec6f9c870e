using Game_Pasik.GameManager.Gdx;
using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// The report lists every fish under the net, swimming or not, in the order of the fish list (their
/// shapes as the hit test last placed them); a net over no fish reports the empty text.
/// </summary>
public sealed class NetCoverReport<TFish, TBullet, TNet> : IHitReport<TFish, TBullet, TNet>
    where TFish : ITableFish
    where TNet : ITableNet<TBullet>
{
    public JToken FishCodes(TBullet bullet, TFish fish, TNet net, IReadOnlyList<TFish> allFish)
    {
        net.NetPolygonPointsMove(bullet);
        var codes = new JArray();
        if (net.Shape is { } cover)
        {
            foreach (var f in allFish)
            {
                if (f.Shape is { } shape && Intersector.OverlapConvexPolygons(shape, cover)) codes.Add(f.Code);
            }
        }
        return codes.Count == 0 ? new JValue("") : codes;
    }
}
