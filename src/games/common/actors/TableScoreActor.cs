using System.Collections;
using Engine;
using Engine.UI;

namespace Game.FishTable;

/// <summary>The floating score over a dead fish, upright for the seat that won it, for 1.5 s.</summary>
public abstract class TableScoreActor : Actor2D, ITableScore
{
    public const string PoolName = "scorePool";

    /// <summary>The label's text of a win.</summary>
    protected abstract string LabelOf(long score);

    protected override void MyInit() { }

    public void Init(long score, int orderID, float x, float y)
    {
        Rotation = orderID is 1 or 2 ? 180 : 0;
        SetPosition(x + 100, y + 100);
        if (GetComponent<Text>() is { } text) text.Value = LabelOf(score);
        StartRoutine(Delete());
    }

    /// <summary>Back to "scorePool" after 1.5 s.</summary>
    public IEnumerator Delete()
    {
        yield return Wait.Seconds(1.5);
        FishGameKit.Return(PoolName, this);
    }
}
