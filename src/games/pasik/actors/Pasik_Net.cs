using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>The net where a bullet hit: its four frames cycle for 0.4 s, it shrinks away in 0.1 s and goes back to "netPool".</summary>
public class Pasik_Net : TableNetActor
{
    protected override FishGameKit Kit => PasikKit.Instance;

    protected override float FrameTime => 0.04f;

    protected override void Open() => StartRoutine(Play());

    /// <summary>The net's life: its frames cycle for 0.4 s, it shrinks away in 0.1 s and goes back to the pool.</summary>
    public IEnumerator Play()
    {
        IsPlayAnim = true;
        Transform.LocalScale = Vector3.One;
        yield return Wait.Seconds(0.4);
        Transform.DOScale(0f, 0.1f);
        yield return Wait.Seconds(0.1);
        IsPlayAnim = false;
        FishGameKit.Return(PoolName, this);
    }

    protected override void FixedUpdate()
    {
        if (!IsPlayAnim || Net.Count == 0) return;
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= FrameTime) return;
        ChangeTime = 0;
        Now = (Now + 1) % Net.Count;
        if (Img_Net is not null) Img_Net.Sprite = Net[Now];
    }
}
