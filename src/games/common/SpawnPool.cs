using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The pooled object spawner of one named pool: it lives on the pool's scene object, creates
/// instances of its templates under it, hands them out shown and takes them back hidden, recycles
/// the oldest shown instance at a FIFO cap and culls surplus hidden instances over time.
/// </summary>
public sealed class SpawnPool : Component
{
    private readonly List<PrefabPool> _prefabPools = [];

    public string poolName = "";

    public IReadOnlyList<PrefabPool> PrefabPools => _prefabPools;

    /// <summary>Registers a template entry and preloads its hidden instances.</summary>
    public void CreatePrefabPool(PrefabPool prefabPool)
    {
        if (FindPrefabPool(prefabPool.prefab) is not null) return;
        _prefabPools.Add(prefabPool);
        for (var i = 0; i < prefabPool.preloadAmountNum; i++)
        {
            if (prefabPool.islimitInstances && prefabPool.TotalCount >= prefabPool.limitAmountNum) break;
            var instance = CreateInstance(prefabPool);
            instance.SetActive(false);
            prefabPool.despawned.Add(instance);
        }
    }

    /// <summary>
    /// An instance of the template, shown, at the origin with no turn, a child of the pool's object;
    /// none when the cap is on without FIFO and every allowed instance is shown.
    /// </summary>
    public SceneObject? Spawn(Transform template)
    {
        var prefabPool = FindPrefabPool(template.Object);
        if (prefabPool is null)
        {
            prefabPool = new PrefabPool(template.Object);
            CreatePrefabPool(prefabPool);
        }
        prefabPool.ForgetDestroyed();

        if (prefabPool.islimitInstances && prefabPool.islimitFIFO && prefabPool.spawned.Count > 0 &&
            prefabPool.spawned.Count >= prefabPool.limitAmountNum)
        {
            Despawn(prefabPool, prefabPool.spawned[0]);
        }

        SceneObject instance;
        if (prefabPool.despawned.Count > 0)
        {
            instance = prefabPool.despawned[0];
            prefabPool.despawned.RemoveAt(0);
        }
        else
        {
            if (prefabPool.islimitInstances && prefabPool.TotalCount >= prefabPool.limitAmountNum)
            {
                Log.Warning($"[{poolName}] pool limit of {prefabPool.limitAmountNum} reached for {template.Object.Name}");
                return null;
            }
            instance = CreateInstance(prefabPool);
        }

        prefabPool.spawned.Add(instance);
        if (instance.Parent != Object) instance.SetParent(Object, false);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Returns a shown instance at once: hidden, back under the pool's object, kept for reuse.</summary>
    public void Despawn(Transform instance)
    {
        foreach (var prefabPool in _prefabPools)
        {
            if (prefabPool.spawned.Contains(instance.Object))
            {
                Despawn(prefabPool, instance.Object);
                return;
            }
        }
        Log.Warning($"[{poolName}] {instance.Object.Name} is not a shown instance of this pool");
    }

    /// <summary>Returns every shown instance.</summary>
    public void DespawnAll()
    {
        foreach (var prefabPool in _prefabPools)
        {
            foreach (var instance in prefabPool.spawned.ToArray()) Despawn(prefabPool, instance);
        }
    }

    public PrefabPool? FindPrefabPool(SceneObject template)
    {
        foreach (var p in _prefabPools)
        {
            if (p.prefab == template) return p;
        }
        return null;
    }

    private SceneObject CreateInstance(PrefabPool prefabPool)
    {
        var instance = SceneObject.Instantiate(prefabPool.prefab, Object);
        instance.Name = prefabPool.prefab.Name;
        if (!instance.ActiveSelf) instance.SetActive(true);
        return instance;
    }

    private void Despawn(PrefabPool prefabPool, SceneObject instance)
    {
        prefabPool.spawned.Remove(instance);
        if (instance.IsDestroyed) return;
        prefabPool.despawned.Add(instance);
        instance.SetActive(false);
        if (instance.Parent != Object) instance.SetParent(Object, false);

        if (prefabPool.isCullDespawned && !prefabPool.culling && prefabPool.TotalCount > prefabPool.cullAboveNum &&
            Object.ActiveInHierarchy && !IsDestroyed)
        {
            prefabPool.culling = true;
            StartRoutine(Cull(prefabPool));
        }
    }

    /// <summary>Destroys surplus hidden instances, earliest first, a limited number per pass.</summary>
    private static IEnumerator Cull(PrefabPool prefabPool)
    {
        try
        {
            yield return Wait.Seconds(prefabPool.cullDelayTime);
            while (true)
            {
                prefabPool.ForgetDestroyed();
                if (prefabPool.TotalCount <= prefabPool.cullAboveNum) break;
                for (var i = 0; i < prefabPool.cullMaxPerPassNum; i++)
                {
                    if (prefabPool.TotalCount <= prefabPool.cullAboveNum || prefabPool.despawned.Count == 0) break;
                    var victim = prefabPool.despawned[0];
                    prefabPool.despawned.RemoveAt(0);
                    SceneObject.Destroy(victim);
                }
                yield return Wait.Seconds(prefabPool.cullDelayTime);
            }
        }
        finally
        {
            prefabPool.culling = false;
        }
    }
}
