using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The floating score over a dead fish, upright for the seat that won it, for 1.5 s.</summary>
public class Fenla_Score : Actor2D, ITableScore
{
    public const string PoolName = "scorePool";

    protected override void MyInit() { }

    public void Init(long score, int orderID, float x, float y)
    {
        Rotation = orderID is 1 or 2 ? 180 : 0;
        SetPosition(x + 100, y + 100);
        if (GetComponent<Text>() is { } text) text.Value = score.ToString(CultureInfo.InvariantCulture);
        StartRoutine(Delete());
    }

    /// <summary>Back to "scorePool" after 1.5 s.</summary>
    public IEnumerator Delete()
    {
        yield return Wait.Seconds(1.5);
        if (!IsDestroyed && !Object.IsDestroyed) SingletonInit<InitPool>.Instance?.Despawner(PoolName, Transform);
    }
}
