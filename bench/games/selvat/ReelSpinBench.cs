using System.Numerics;
using Assets.Scritp.Game_Selvat;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench.Games.Selvat;

/// <summary>
/// One frame of the slot table's fifteen reel cells: "Spinning" scrolls every cell's two strips, "Idle"
/// is the same frame with the cells standing still. The difference is the cost of the scrolling; the
/// goal is that spinning allocates nothing beyond the idle frame.
/// </summary>
[MemoryDiagnoser]
public class ReelSpinBench
{
    private Selvat_MoveItemManager _reels = null!;

    [Params(false, true)]
    public bool Spinning { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        var row = RectTransform.Create("MoveItems");
        for (var i = 0; i < 15; i++)
        {
            var cell = RectTransform.Create("Item" + i, row);
            for (var s = 0; s < 2; s++)
            {
                var strip = RectTransform.Create("MoveImage", cell);
                strip.SizeDelta = new Vector2(140, 1400);
                strip.LocalPosition = new Vector3(0, s * 1400, 0);
                strip.Object.AddComponent<Image>();
            }
            RectTransform.Create("NowImg", cell).Object.AddComponent<Image>();
            cell.Object.AddComponent<Selvat_GameMoveItem>();
        }
        _reels = row.Object.AddComponent<Selvat_MoveItemManager>();
        _reels.InitComponent();
        World.Current.Step(1f / 60);
        if (Spinning)
        {
            _reels.StartMove();
            World.Current.Step(1f / 60, 60); // past the start drop, so only the scrolling is left
        }
    }

    [Benchmark]
    public void Frame() => World.Current.Step(1f / 60);
}
