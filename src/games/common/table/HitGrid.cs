using System.Numerics;
using Game_Pasik.GameManager.Gdx;

namespace Game.FishTable;

/// <summary>
/// The broad phase of the hit test: rebuilt each tick from the running fish, it files every fish's
/// bounding box in the cells of a coarse grid over the field (fish beyond an edge go to the edge cells),
/// so a bullet is tested with the convex overlap test only against the fish whose boxes meet its own,
/// in list order. It finds the same first fish as testing every fish in list order: overlapping convex
/// shapes always have overlapping boxes. Nothing is allocated once its arrays have grown to the table.
/// </summary>
public sealed class HitGrid
{
    /// <summary>The side of a grid cell in table units.</summary>
    public const float DefaultCell = 128;

    private readonly float _cell;
    private readonly int _cols;
    private readonly int _rows;
    private readonly int[] _cellStart;
    private readonly int[] _cellFill;
    private int[] _entries = new int[256];
    private float[] _minX = new float[64];
    private float[] _minY = new float[64];
    private float[] _maxX = new float[64];
    private float[] _maxY = new float[64];
    private int[] _range = new int[256];
    private Polygon?[] _shapes = new Polygon?[64];
    private int[] _stamp = new int[64];
    private int[] _candidates = new int[64];
    private int _count;
    private int _query;

    public HitGrid(Vector2 field, float cell = DefaultCell)
    {
        if (!(cell > 0)) throw new ArgumentOutOfRangeException(nameof(cell), cell, "a grid cell needs a positive size");
        _cell = cell;
        _cols = Math.Max(1, (int)MathF.Ceiling(field.X / cell));
        _rows = Math.Max(1, (int)MathF.Ceiling(field.Y / cell));
        _cellStart = new int[_cols * _rows + 1];
        _cellFill = new int[_cols * _rows];
    }

    /// <summary>
    /// Files the running fish with a shape, in list order; their shapes must be placed already.
    /// </summary>
    public void Rebuild<TFish>(IReadOnlyList<TFish> fish) where TFish : IHitTarget
    {
        _count = fish.Count;
        Grow(_count);
        Array.Clear(_cellStart);
        for (var i = 0; i < _count; i++)
        {
            var f = fish[i];
            var shape = f.Running ? f.Shape : null;
            _shapes[i] = shape;
            if (shape is null) continue;
            Box(shape.getTransformedVertices(), out _minX[i], out _minY[i], out _maxX[i], out _maxY[i]);
            Cells(_minX[i], _minY[i], _maxX[i], _maxY[i], out var c0, out var r0, out var c1, out var r1);
            _range[4 * i] = c0;
            _range[4 * i + 1] = r0;
            _range[4 * i + 2] = c1;
            _range[4 * i + 3] = r1;
            for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                _cellStart[r * _cols + c + 1]++;
        }
        for (var k = 1; k < _cellStart.Length; k++) _cellStart[k] += _cellStart[k - 1];
        if (_entries.Length < _cellStart[^1]) _entries = new int[Math.Max(_cellStart[^1], _entries.Length * 2)];
        Array.Copy(_cellStart, _cellFill, _cellFill.Length);
        for (var i = 0; i < _count; i++)
        {
            if (_shapes[i] is null) continue;
            int c0 = _range[4 * i], r0 = _range[4 * i + 1], c1 = _range[4 * i + 2], r1 = _range[4 * i + 3];
            for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                _entries[_cellFill[r * _cols + c]++] = i;
        }
    }

    /// <summary>The index of the first filed fish in list order whose shape overlaps <paramref name="bullet"/>'s (placed) shape; -1 for none.</summary>
    public int FirstTouched(Polygon bullet)
    {
        if (_count == 0) return -1;
        Box(bullet.getTransformedVertices(), out var minX, out var minY, out var maxX, out var maxY);
        Cells(minX, minY, maxX, maxY, out var c0, out var r0, out var c1, out var r1);
        if (++_query == int.MaxValue)
        {
            Array.Clear(_stamp);
            _query = 1;
        }
        var found = 0;
        for (var r = r0; r <= r1; r++)
        for (var c = c0; c <= c1; c++)
        {
            var cell = r * _cols + c;
            for (var e = _cellStart[cell]; e < _cellStart[cell + 1]; e++)
            {
                var i = _entries[e];
                if (_stamp[i] == _query) continue;
                _stamp[i] = _query;
                // boxes that touch count, as touching shapes do
                if (_minX[i] > maxX || _maxX[i] < minX || _minY[i] > maxY || _maxY[i] < minY) continue;
                _candidates[found++] = i;
            }
        }
        // the first fish in list order wins: test the few candidates in ascending order
        for (var k = 1; k < found; k++)
        {
            var v = _candidates[k];
            var j = k - 1;
            while (j >= 0 && _candidates[j] > v)
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = v;
        }
        for (var k = 0; k < found; k++)
        {
            var i = _candidates[k];
            if (Intersector.OverlapConvexPolygons(bullet, _shapes[i]!)) return i;
        }
        return -1;
    }

    /// <summary>The same answer by testing every running fish in list order (the reference for the grid).</summary>
    public static int FirstTouchedByScan<TFish>(Polygon bullet, IReadOnlyList<TFish> fish) where TFish : IHitTarget
    {
        for (var i = 0; i < fish.Count; i++)
        {
            var f = fish[i];
            if (f.Running && f.Shape is { } shape && Intersector.OverlapConvexPolygons(bullet, shape)) return i;
        }
        return -1;
    }

    private void Grow(int count)
    {
        if (_minX.Length >= count) return;
        var size = Math.Max(count, _minX.Length * 2);
        Array.Resize(ref _minX, size);
        Array.Resize(ref _minY, size);
        Array.Resize(ref _maxX, size);
        Array.Resize(ref _maxY, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _stamp, size);
        Array.Resize(ref _candidates, size);
        Array.Resize(ref _range, size * 4);
    }

    private static void Box(float[] v, out float minX, out float minY, out float maxX, out float maxY)
    {
        minX = maxX = v[0];
        minY = maxY = v[1];
        for (var j = 2; j + 1 < v.Length; j += 2)
        {
            var x = v[j];
            var y = v[j + 1];
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
    }

    private void Cells(float minX, float minY, float maxX, float maxY, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Clamp(minX, _cols);
        c1 = Clamp(maxX, _cols);
        r0 = Clamp(minY, _rows);
        r1 = Clamp(maxY, _rows);
        if (c1 < c0) (c0, c1) = (c1, c0);
        if (r1 < r0) (r0, r1) = (r1, r0);
    }

    private int Clamp(float at, int count)
    {
        var index = at / _cell;
        // not a number, or far off the field: the edge cells
        if (!(index >= 0)) return 0;
        return index >= count ? count - 1 : (int)index;
    }
}
