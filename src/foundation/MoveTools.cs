using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Timed moves, turns, scales and waits of scene objects with completion callbacks, stepped once a
/// frame at a constant speed. A job whose time is up is snapped to its end and completed in the
/// following pass, so its callback runs one frame after the time has run out. Main thread only.
/// </summary>
public sealed class MoveTools : Component
{
    /// <summary>One pending job.</summary>
    public sealed class Item
    {
        /// <summary>0 local position, 1 local rotation (Euler degrees), 2 wait, 3 anchored position, 4 local scale.</summary>
        public int type;

        /// <summary>The rectangle transform moved; none for a wait.</summary>
        public RectTransform? rt;

        public Vector3 end;
        public float speed;
        public float time;
        public Action? callBackMethod;
    }

    private const int MovePosition = 0;
    private const int Turn = 1;
    private const int Pause = 2;
    private const int MoveAnchored = 3;
    private const int Resize = 4;

    private readonly object _lock = new();

    public List<Item> items = [];

    /// <summary>The tool of the current scene: the last one that woke.</summary>
    public static MoveTools? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    // ---- adding jobs ---------------------------------------------------------------------------

    /// <summary>
    /// Moves the anchored position of <paramref name="go"/>'s rectangle transform from
    /// <paramref name="startPos"/> to <paramref name="endPos"/> in <paramref name="time"/> seconds,
    /// after <paramref name="delay"/> seconds. Adds nothing, silently, when the object or its
    /// rectangle transform is missing.
    /// </summary>
    public void MoveGameObject(SceneObject? go, Vector2 startPos, Vector2 endPos, float time, Action? callBackMethod, float delay)
    {
        if (Deferred(delay, () => MoveGameObject(go, startPos, endPos, time, callBackMethod, 0))) return;
        // a 2D move that cannot start is dropped without a word, as its callers expect
        if (go is null || go.IsDestroyed || go.Transform is not RectTransform rt) return;
        rt.AnchoredPosition = startPos;
        go.SetActive(true);
        Add(MoveAnchored, rt, new Vector3(endPos, 0), MathF.Abs(Vector2.Distance(startPos, endPos) / time), time, callBackMethod);
    }

    /// <summary>Moves the local position from <paramref name="startPos"/> to <paramref name="endPos"/> in <paramref name="time"/> seconds.</summary>
    public void MoveGameObject(SceneObject go, Vector3 startPos, Vector3 endPos, float time, Action? callBackMethod, float delay)
    {
        if (Deferred(delay, () => MoveGameObject(go, startPos, endPos, time, callBackMethod, 0))) return;
        var t = Begin(go, static (t, v) => t.LocalPosition = v, startPos);
        Add(MovePosition, t, endPos, MathF.Abs(Vector3.Distance(startPos, endPos) / time), time, callBackMethod);
    }

    /// <summary>Moves the local position at <paramref name="speed"/> units a second.</summary>
    public void MoveGameObject(SceneObject go, Vector3 startPos, Vector3 endPos, int speed, Action? callBackMethod, float delay)
    {
        if (Deferred(delay, () => MoveGameObject(go, startPos, endPos, speed, callBackMethod, 0))) return;
        var t = Begin(go, static (t, v) => t.LocalPosition = v, startPos);
        Add(MovePosition, t, endPos, Math.Abs(speed), Vector3.Distance(startPos, endPos) / speed, callBackMethod);
    }

    /// <summary>Turns from the current local Euler angles to <paramref name="endRotate"/> in <paramref name="time"/> seconds.</summary>
    public void RotateGameObject(SceneObject go, Vector3 endRotate, float time, Action? callBackMethod)
    {
        var t = Live(go);
        var current = t.LocalEulerAngles;
        Add(Turn, t, endRotate, MathF.Abs(Vector3.Distance(current, endRotate) / time), time, callBackMethod);
    }

    public void ScaleGameObject(SceneObject go, Vector3 startScale, Vector3 endScale, float time, Action? callBackMethod, float delay)
    {
        if (Deferred(delay, () => ScaleGameObject(go, startScale, endScale, time, callBackMethod, 0))) return;
        var t = Begin(go, static (t, v) => t.LocalScale = v, startScale);
        Add(Resize, t, endScale, MathF.Abs(Vector3.Distance(startScale, endScale) / time), time, callBackMethod);
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="delay"/> seconds have passed.</summary>
    public void WaitExecute(Action? action, float delay) => Add(Pause, null, Vector3.Zero, 0, delay, action);

    /// <summary>Drops every pending job without snapping it and without callbacks.</summary>
    public void ClearData()
    {
        lock (_lock) items = [];
    }

    /// <summary>Finishes every pending job now, newest first (snapped, callback run), then drops all jobs.</summary>
    public void RemoveData()
    {
        lock (_lock)
        {
            var list = items;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count) continue;
                var item = list[i];
                if (item.type != Pause && IsGone(item))
                {
                    list.RemoveAt(i);
                    continue;
                }
                Complete(list, i, item);
            }
            items = [];
        }
    }

    // ---- the frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var list = items;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var item = list[i];
            if (item.type != Pause && IsGone(item))
            {
                list.RemoveAt(i);
                continue;
            }
            if (item.time <= 0)
            {
                Complete(list, i, item); // a failing callback ends this pass; the job completes again next frame
                continue;
            }
            item.time -= dt;
            Advance(item, item.speed * dt);
        }
    }

    private void Add(int type, RectTransform? rt, Vector3 end, float speed, float time, Action? callBackMethod) =>
        items.Add(new Item { type = type, rt = rt, end = end, speed = speed, time = time, callBackMethod = callBackMethod });

    /// <summary>With a delay other than 0, adds a wait that makes the call again without one.</summary>
    private bool Deferred(float delay, Action again)
    {
        if (delay == 0) return false;
        WaitExecute(again, delay);
        return true;
    }

    /// <summary>Puts the object at its start value and activates it.</summary>
    private static RectTransform Begin(SceneObject go, Action<Transform, Vector3> place, Vector3 start)
    {
        var t = Live(go);
        place(t, start);
        go.SetActive(true);
        return t;
    }

    /// <summary>The object's rectangle transform; a missing object or rectangle transform fails to the caller.</summary>
    private static RectTransform Live(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.IsDestroyed) throw new InvalidOperationException($"{go.Name} was destroyed");
        return go.Transform as RectTransform
            ?? throw new InvalidOperationException($"{go.Name} has no RectTransform to move");
    }

    /// <summary>Snaps the job to its end, runs its callback, then removes it.</summary>
    private static void Complete(List<Item> list, int index, Item item)
    {
        Snap(item);
        item.callBackMethod?.Invoke();
        if (index < list.Count && list[index] == item) list.RemoveAt(index);
    }

    private static bool IsGone(Item item) => item.rt is null || item.rt.IsDestroyed || item.rt.Object.IsDestroyed;

    private static void Snap(Item item)
    {
        switch (item.type)
        {
            case MovePosition:
                item.rt!.LocalPosition = item.end;
                break;
            case Turn:
                item.rt!.LocalEulerAngles = item.end;
                break;
            case MoveAnchored:
                item.rt!.AnchoredPosition = new Vector2(item.end.X, item.end.Y);
                break;
            case Resize:
                item.rt!.LocalScale = item.end;
                break;
        }
    }

    private static void Advance(Item item, float step)
    {
        switch (item.type)
        {
            case MovePosition:
                item.rt!.LocalPosition = MoveTowards(item.rt.LocalPosition, item.end, step);
                break;
            case Turn:
                item.rt!.LocalEulerAngles = MoveTowards(item.rt.LocalEulerAngles, item.end, step);
                break;
            case MoveAnchored:
                var rect = item.rt!;
                var moved = MoveTowards(new Vector3(rect.AnchoredPosition, 0), new Vector3(item.end.X, item.end.Y, 0), step);
                rect.AnchoredPosition = new Vector2(moved.X, moved.Y);
                break;
            case Resize:
                item.rt!.LocalScale = MoveTowards(item.rt.LocalScale, item.end, step);
                break;
        }
    }

    /// <summary>Steps <paramref name="current"/> toward <paramref name="target"/>; a negative step moves away.</summary>
    internal static Vector3 MoveTowards(Vector3 current, Vector3 target, float step)
    {
        var d = Vector3.Distance(current, target);
        if (d == 0 || (step >= 0 && d <= step)) return target;
        return current + (target - current) / d * step;
    }
}
