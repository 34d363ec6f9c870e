using Engine;

/// <summary>
/// The template entry of a <see cref="SpawnPool"/>: one template, its options and its instances,
/// shown (handed out, oldest first) and hidden (returned, earliest first).
/// </summary>
public sealed class PrefabPool
{
    public PrefabPool(SceneObject prefab) => this.prefab = prefab;

    public SceneObject prefab { get; }

    /// <summary>Instances created, hidden, when the pool is set up.</summary>
    public int preloadAmountNum;

    /// <summary>Caps the instances (shown plus hidden) at <see cref="limitAmountNum"/>.</summary>
    public bool islimitInstances;

    /// <summary>At the cap, a spawn first takes back the oldest shown instance.</summary>
    public bool islimitFIFO;

    public int limitAmountNum;

    /// <summary>Destroys surplus hidden instances over time.</summary>
    public bool isCullDespawned;

    /// <summary>Culling goes on while the pool holds more instances than this.</summary>
    public int cullAboveNum;

    /// <summary>Seconds before each culling pass.</summary>
    public int cullDelayTime;

    /// <summary>Hidden instances destroyed at most per pass.</summary>
    public int cullMaxPerPassNum;

    internal readonly List<SceneObject> spawned = [];
    internal readonly List<SceneObject> despawned = [];
    internal bool culling;

    /// <summary>Shown instances, oldest first.</summary>
    public IReadOnlyList<SceneObject> Spawned => spawned;

    /// <summary>Hidden instances, earliest returned first.</summary>
    public IReadOnlyList<SceneObject> Despawned => despawned;

    /// <summary>Shown plus hidden instances.</summary>
    public int TotalCount => spawned.Count + despawned.Count;

    /// <summary>Drops instances that something else destroyed.</summary>
    internal void ForgetDestroyed()
    {
        spawned.RemoveAll(static o => o.IsDestroyed);
        despawned.RemoveAll(static o => o.IsDestroyed);
    }
}
