using Engine;

/// <summary>
/// The fish table's registry of named spawn pools ("fishPool", "bulletPool", ...): each name is set
/// up once from a template and its limits; instances are then spawned from it and returned to it.
/// One lives in each fish-table scene, inside the table's user interface.
/// </summary>
public class InitPool : Component
{
    /// <summary>One pool: its spawner and its template entry.</summary>
    public sealed class PoolController
    {
        public PoolController(SpawnPool spawnPool, PrefabPool refabPool)
        {
            this.spawnPool = spawnPool;
            this.refabPool = refabPool;
        }

        public SpawnPool spawnPool;
        public PrefabPool refabPool;
    }

    /// <summary>The pools by name (compared exactly).</summary>
    public Dictionary<string, PoolController> poolDic = new();

    /// <summary>
    /// Sets up the named pool once: a child object of that name with a spawner for the template,
    /// preloaded with hidden instances. A name already set up keeps its first template and options.
    /// </summary>
    public void Init(string poolName, SceneObject template, int preloadAmountNum, bool islimitInstances,
        bool islimitFIFO, int limitAmountNum, bool isCullDespawned, int cullAboveNum, int cullDelayTime,
        int cullMaxPerPassNum)
    {
        if (poolDic.ContainsKey(poolName)) return;

        var poolObject = new SceneObject(poolName, Object);
        var spawner = poolObject.AddComponent<SpawnPool>();
        spawner.poolName = poolName;
        var entry = new PrefabPool(template);
        poolDic.Add(poolName, new PoolController(spawner, entry));

        entry.preloadAmountNum = preloadAmountNum;
        entry.islimitInstances = islimitInstances;
        entry.islimitFIFO = islimitFIFO;
        entry.limitAmountNum = limitAmountNum;
        entry.isCullDespawned = isCullDespawned;
        entry.cullAboveNum = cullAboveNum;
        entry.cullDelayTime = cullDelayTime;
        entry.cullMaxPerPassNum = cullMaxPerPassNum;
        spawner.CreatePrefabPool(entry);
    }

    /// <summary>
    /// An instance of the template from the named pool: shown, at the origin with no turn, a child of
    /// the pool's object. The caller places it and runs its set-up. An unknown name fails.
    /// </summary>
    public SceneObject? GetPrefab(string poolName, Transform template) => poolDic[poolName].spawnPool.Spawn(template);

    /// <summary>Returns the instance to the named pool at once (hidden, kept for reuse).</summary>
    public void Despawner(string poolName, Transform instance) => poolDic[poolName].spawnPool.Despawn(instance);

    /// <summary>Returns every shown instance of the named pool.</summary>
    public void ClearPool(string poolName) => poolDic[poolName].spawnPool.DespawnAll();
}
