using Engine;

/// <summary>
/// Free objects cloned from one template. <see cref="MaxCount"/> bounds only how many free objects are
/// kept; obtaining never stops making copies.
/// </summary>
public class ObjectPool<T> where T : Component
{
    private readonly object _gate = new();

    public ObjectPool()
    {
        AllObject = new Queue<T>(16);
    }

    /// <summary>The template copies are made from: a component or its scene object.</summary>
    public object? Prefab { get; set; }

    public int MaxCount { get; set; }

    public Queue<T> AllObject { get; private set; }

    /// <summary>Starts a new empty queue (the free objects held so far are let go) and sets the template and the cap.</summary>
    public void SetData(object? prefab, int maxcount)
    {
        AllObject = new Queue<T>(16);
        Prefab = prefab;
        MaxCount = maxcount;
    }

    /// <summary>The oldest free object, or a new copy of the template; handed out as it was freed or cloned.</summary>
    public T Obtain()
    {
        lock (_gate)
        {
            if (AllObject.Count > 0) return AllObject.Dequeue();
            var copy = SceneObject.Instantiate(TemplateObject());
            return copy.GetComponent<T>()
                ?? throw new InvalidOperationException($"the copy of {copy.Name} has no {typeof(T).Name}");
        }
    }

    /// <summary>The oldest free object, or the template itself when none is free.</summary>
    public T MyObtain()
    {
        lock (_gate)
        {
            if (AllObject.Count > 0) return AllObject.Dequeue();
            return Prefab as T
                ?? TemplateObject().GetComponent<T>()
                ?? throw new InvalidOperationException($"the template of the pool has no {typeof(T).Name}");
        }
    }

    /// <summary>Keeps the object while fewer than <see cref="MaxCount"/> are free, else destroys its scene object.</summary>
    public void Free(T? obj)
    {
        lock (_gate)
        {
            if (!IsAlive(obj)) throw new ArgumentException("对象不能为空");
            if (AllObject.Count < MaxCount) AllObject.Enqueue(obj!);
            else SceneObject.Destroy(obj!.Object);
        }
    }

    /// <summary>Frees each object in order; a failure stops the walk and keeps those already freed.</summary>
    public void Free(List<T>? objs)
    {
        if (objs is null) throw new ArgumentException("object cannot be null.");
        foreach (var obj in objs) Free(obj);
    }

    /// <summary>Destroys the pooled component of every free object; the template and the cap stay.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            while (AllObject.Count > 0) SceneObject.Destroy(AllObject.Dequeue());
        }
    }

    /// <summary>The engine's object test: a destroyed object counts as none.</summary>
    internal static bool IsAlive(object? obj) => obj switch
    {
        null => false,
        Component c => !c.IsDestroyed && c.Object is { IsDestroyed: false },
        SceneObject o => !o.IsDestroyed,
        _ => true,
    };

    private SceneObject TemplateObject() => Prefab switch
    {
        Component c when IsAlive(c) => c.Object,
        SceneObject o when IsAlive(o) => o,
        _ => throw new InvalidOperationException("the pool has no template to copy"),
    };
}
