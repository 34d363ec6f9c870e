using System.Collections;
using Engine;

namespace Game.FishTable;

/// <summary>The explosion that moves to a cannon after 4 s and goes back to "explodePool" a second later.</summary>
public abstract class TableExplosionActor : Actor2D
{
    public const string PoolName = "explodePool";

    protected override void MyInit() { }

    public IEnumerator Init(int orderID, TableCannonActor battery)
    {
        yield return Wait.Seconds(4);
        Rotation = orderID is 1 or 2 ? 180 : 0;
        SetPosition(battery.X, battery.Y);
        StartRoutine(Delete());
    }

    public IEnumerator Delete()
    {
        yield return Wait.Seconds(1);
        FishGameKit.Return(PoolName, this);
    }
}
