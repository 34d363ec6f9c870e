using Engine;
using Engine.Platform;
using Game_Orbak.Client;

namespace Bench.Scenes;

/// <summary>
/// The animal-wheel cabinet scene of the built packs at 1366x768 showing draw after draw: each the wheel's whole
/// draw chain of a result without a special prize (the wheel opened, the spin of the disc and the counter-turning
/// middle, the winning figure's hop, the camera's close-up and back, the lights shuffled, the disc reset), the
/// next one started as soon as the last has ended.
/// </summary>
public sealed class OrbakDrawScene : BenchScene
{
    private Routine? _draw;
    private int _draws;

    /// <summary>Draw chains started so far.</summary>
    public int Draws => _draws;

    public override void Open()
    {
        World.Reset();
        Log.RemoveConsole();
        Platform.UseFakes();
        Screen.SetSize(1366, 768);
        var packs = global::Content.Orbak.OrbakPacks.Build();
        GameItem_Orbak._bundles[GameItem_Orbak.PART_CONTENT] = Pack.LoadFromMemory(packs[0].ToBytes(), "11_0.p");
        GameItem_Orbak._bundles[GameItem_Orbak.PART_SCENE] = Pack.LoadFromMemory(packs[1].ToBytes(), "11_1.p");
        if (!OrbakScene.Populate()) throw new InvalidOperationException("the cabinet scene could not be made");
        for (var i = 0; i < 3; i++) Frame();
    }

    public override void Frame()
    {
        if (_draw is not { IsRunning: true }) StartDraw();
        Drawn.Run(DeltaTime);
    }

    private void StartDraw()
    {
        var res = OrbakFeed.CurrentRes;
        Array.Fill(res, -1);
        res[0] = (_draws * 5 + 4) % 12;
        _draws++;
        var wheel = 转盘.Instance ?? throw new InvalidOperationException("no wheel");
        _draw = wheel.StartRoutine(wheel.旋转到奖品());
    }

    public override void Dispose()
    {
        GameItem_Orbak.ForgetBundles();
        base.Dispose();
    }
}
