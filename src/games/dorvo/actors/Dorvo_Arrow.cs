using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The pulling beam at the Dorvo table: the catcher shows the catch as money, and the beam goes back to "arrowPool" at the end.</summary>
public class Dorvo_Arrow : TableBeamActor
{
    protected override void Catching(TableCannonActor battery, long score)
    {
        if (battery is Dorvo_Battery cannon) cannon.ShowCatch(score);
    }

    protected override void Done() => FishGameKit.Return(PoolName, this);
}
