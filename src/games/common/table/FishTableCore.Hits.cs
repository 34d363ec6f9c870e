using Engine;

namespace Game.FishTable;

public abstract partial class FishTableCore<TFish, TBullet, TCannon, TNet>
{
    /// <summary>
    /// One hit test over every bullet in flight, the last first. The running fish's shapes are placed
    /// once for the whole test and filed in the broad-phase grid; a bullet that a module aims (a locked
    /// bullet) touches what the module says, every other bullet the first fish in list order whose shape
    /// overlaps its own. A touch opens a net, reports an own bullet's hit and takes the bullet out of
    /// flight. While the table is stopped no fish can be hit.
    /// </summary>
    public void Conston()
    {
        if (AllBullet.Count == 0) return;
        var fish = AllFish;
        for (var i = 0; i < fish.Count; i++)
        {
            if (fish[i].Running) fish[i].PlaceShape();
        }
        _grid.Rebuild(fish);
        for (var b = AllBullet.Count - 1; b >= 0; b--)
        {
            if (b >= AllBullet.Count) continue;
            var bullet = AllBullet[b];
            bullet.PlaceShape();
            TFish? touched = null;
            var aimed = false;
            foreach (var m in Modules)
            {
                if (m.Targets(bullet, out touched))
                {
                    aimed = true;
                    break;
                }
            }
            if (!aimed && !EndGame && bullet.Shape is { } shape)
            {
                var index = _grid.FirstTouched(shape);
                touched = index < 0 ? null : fish[index];
            }
            if (touched is null || EndGame) continue;
            try
            {
                CreateNet(bullet, touched);
            }
            catch (Exception ex) when (NetFailed(bullet, touched, ex))
            {
                // the game logged it: the bullet still leaves flight and the test goes on
            }
            bullet.Release();
            AllBullet.RemoveAt(b);
            if (bullet.IsSelf && OwnCannon is { } own) own.InFlight -= 1;
        }
    }

    /// <summary>A net or its hit report failed; true when the game takes it (the test goes on), false lets it end the test.</summary>
    protected virtual bool NetFailed(TBullet bullet, TFish fish, Exception ex) => false;

    /// <summary>The net of a hit, and for an own bullet the hit report.</summary>
    public void CreateNet(TBullet bullet, TFish fish)
    {
        var net = Spawn<TNet>(NetPool, NetParent);
        foreach (var m in Modules) m.BeforeNet(bullet, fish);
        net.Init(bullet);
        if (bullet.IsSelf) SendHit(bullet, HitReport.FishCodes(bullet, fish, net, AllFish));
    }

    /// <summary>The first fish of that code, or none.</summary>
    public TFish? FindFish(int code)
    {
        foreach (var f in AllFish)
        {
            if (f.Code == code) return f;
        }
        return null;
    }

    /// <summary>The first bullet in flight of that code, or none.</summary>
    public TBullet? FindBullet(int code)
    {
        foreach (var b in AllBullet)
        {
            if (b.Code == code) return b;
        }
        return null;
    }

    /// <summary>Takes a fish out of play: nothing aims at it any more and no message or hit finds it.</summary>
    public void TakeOutOfPlay(TFish fish)
    {
        foreach (var m in Modules) m.FishLeaves(fish);
        AllFish.Remove(fish);
    }

    /// <summary>Returns a fish to the pool (or destroys a fish that came from no pool).</summary>
    public void ReleaseFish(TFish fish)
    {
        if (fish.IsDestroyed || fish.Object.IsDestroyed) return;
        if (IsPooled(fish)) Pools.Despawner(FishPool, fish.Transform);
        else SceneObject.Destroy(fish.Object);
    }

    /// <summary>A ring fish gets a ring from the ring pool (once: a fish that carries one keeps it).</summary>
    public void AttachRing(TFish fish)
    {
        if (fish.RingObject is { IsDestroyed: false } ring && ring.ActiveSelf) return;
        fish.AttachRing(Spawn(CirclePool, CircleParent));
    }
}
