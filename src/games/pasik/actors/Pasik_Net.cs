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

    /// <summary>Seconds the net's frames cycle before it shrinks.</summary>
    public const double OpenTime = 0.4;

    /// <summary>Seconds it takes to shrink away; then it goes back to the pool.</summary>
    public const double ShrinkTime = 0.1;

    // the net's life runs in its frame calls, not in a routine with a tween: a net opens at every hit, and so it makes nothing
    [NonCloned] private bool _living;
    [NonCloned] private double _openedAt;

    protected override void Open() => Play();

    /// <summary>
    /// The net's life: its frames cycle for 0.4 s, then it shrinks to nothing in 0.1 s (the default ease of a value
    /// animation) and goes back to the pool, followed in its frame calls.
    /// </summary>
    public void Play()
    {
        IsPlayAnim = true;
        Transform.LocalScale = Vector3.One;
        _openedAt = Time.Elapsed;
        _living = true;
    }

    protected override void Update()
    {
        if (!_living) return;
        var t = Time.Elapsed - _openedAt + 1e-9;
        if (t >= OpenTime + ShrinkTime)
        {
            _living = false;
            IsPlayAnim = false;
            FishGameKit.Return(PoolName, this);
        }
        else if (t >= OpenTime)
        {
            Transform.LocalScale = new Vector3(1 - EaseMath.Evaluate(Tweens.DefaultEase, (float)((t - OpenTime) / ShrinkTime)));
        }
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
