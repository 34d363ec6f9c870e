using System.Collections;
using System.Numerics;

namespace Game_Orbak.Client;

/// <summary>
/// Moves the cabinet's camera rig (its four child cameras, always together) to a close-up of the wheel and
/// back during a draw show, 1.5 s each way, always between the two poses it records on its first frame. A
/// scene singleton kept across scenes; the scene controller destroys it with the game scene.
/// </summary>
public sealed class 运镜 : CabinetSingleton<运镜>
{
    public const int 相机数 = 4;

    /// <summary>Seconds of one move.</summary>
    public const float 时长 = 1.5f;

    public static readonly Vector3 近景位置 = new(-0.13f, 6.9f, 7.57f);
    public const float 近景俯角 = 22f;

    /// <summary>The close-up: local position and pitch (degrees).</summary>
    public Vector3 目标位置;
    public float 目标旋转X;

    /// <summary>Child 0's local position and world pitch on the first frame.</summary>
    public Vector3 起始位置;
    public float 起始旋转X;

    protected override void Start()
    {
        目标位置 = 近景位置;
        目标旋转X = 近景俯角;
        if (Object.ChildCount == 0) return;
        var first = Object.GetChild(0).Transform;
        起始位置 = first.LocalPosition;
        起始旋转X = first.EulerAngles.X;
    }

    /// <summary>The rig to the close-up, from the start pose.</summary>
    public IEnumerator 靠近() => 移动(起始位置, 起始旋转X, 目标位置, 目标旋转X);

    /// <summary>The rig back to the start pose, from the close-up.</summary>
    public IEnumerator 恢复() => 移动(目标位置, 目标旋转X, 起始位置, 起始旋转X);

    private IEnumerator 移动(Vector3 from, float pitchFrom, Vector3 to, float pitchTo)
    {
        var step = 转盘.最短差(pitchFrom, pitchTo);
        var elapsed = 0f;
        while (elapsed < 时长)
        {
            elapsed += Engine.Time.DeltaTime;
            var t = Math.Clamp(elapsed / 时长, 0f, 1f);
            Place(from + t * (to - from), pitchFrom + t * step);
            if (elapsed >= 时长) break;
            yield return null;
        }
        Place(to, pitchTo);
    }

    private void Place(Vector3 position, float pitch)
    {
        for (var i = 0; i < 相机数 && i < Object.ChildCount; i++)
        {
            var camera = Object.GetChild(i).Transform;
            var euler = camera.EulerAngles;
            camera.LocalPosition = position;
            camera.EulerAngles = new Vector3(pitch, euler.Y, euler.Z);
        }
    }
}
