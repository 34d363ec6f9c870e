using System.Numerics;
using Engine;

namespace Game_Orbak.Client;

/// <summary>
/// The fixed pose permutation of the wheel's 24 figures, applied on the first frame, and the table of angle
/// offsets by animal and marker that the spin turns the middle by. A scene singleton kept across scenes; the
/// scene controller destroys it with the game scene.
/// </summary>
public sealed class 映射变换 : CabinetSingleton<映射变换>
{
    public const int 数量 = 24;

    /// <summary>The 24 objects whose poses are permuted (set with the scene).</summary>
    public SceneObject?[] Obj = new SceneObject?[数量];

    /// <summary>Entry <c>map[i]</c> takes the pose entry i had.</summary>
    public int[] map = [9, 6, 3, 0, 19, 16, 13, 10, 7, 4, 1, 22, 20, 17, 14, 11, 21, 18, 15, 12, 8, 5, 2, 23];

    /// <summary>The middle's angle offsets in degrees by animal and marker.</summary>
    [NonSerialized]
    public readonly Dictionary<(转盘.动物类型 动物, int 标识), List<float>> 动物角度偏移 = new()
    {
        [(转盘.动物类型.兔子, 0)] = [45, 105, 225, 285],
        [(转盘.动物类型.兔子, 1)] = [165],
        [(转盘.动物类型.兔子, 2)] = [345],
        [(转盘.动物类型.猴子, 0)] = [30, 90, 210, 270],
        [(转盘.动物类型.猴子, 1)] = [150],
        [(转盘.动物类型.猴子, 2)] = [330],
        [(转盘.动物类型.熊猫, 0)] = [15, 75, 195, 255],
        [(转盘.动物类型.熊猫, 1)] = [135],
        [(转盘.动物类型.熊猫, 2)] = [315],
        [(转盘.动物类型.狮子, 0)] = [0, 60, 180, 240],
        [(转盘.动物类型.狮子, 1)] = [120],
        [(转盘.动物类型.狮子, 2)] = [300],
    };

    /// <summary>The offsets of an animal and marker; none for a pair without an entry.</summary>
    public List<float>? 偏移(int 动物, int 标识) =>
        动物角度偏移.TryGetValue(((转盘.动物类型)动物, 标识), out var list) ? list : null;

    protected override void Start()
    {
        var n = Math.Min(Obj.Length, 数量);
        var positions = new Vector3[n];
        var angles = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            if (Obj[i] is not { IsDestroyed: false } o) continue;
            positions[i] = o.Transform.LocalPosition;
            angles[i] = o.Transform.EulerAngles;
        }
        for (var i = 0; i < n && i < map.Length; i++)
        {
            var j = map[i];
            if (Obj[i] is not { IsDestroyed: false } || j < 0 || j >= n || Obj[j] is not { IsDestroyed: false } target) continue;
            target.Transform.LocalPosition = positions[i];
            target.Transform.EulerAngles = angles[i];
        }
    }
}
