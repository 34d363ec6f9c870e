/*
 * Checks that a named object pool hands out, takes back, limits and culls scene instances. Each
 * test starts from the constructor's empty pool component and inactive template, registers a name
 * through Setup, then calls GetPrefab, Despawner or ClearPool and reads the effect on the
 * instances and on the entry in poolDic. A name must be registered before it is used. The last
 * test also advances the engine's World, because culling depends on elapsed time.
 */
using System.Numerics;
using Engine;
using Tests.Engine;

namespace Tests.Games.Common;

public class InitPoolTests : EngineTest
{
    /// <summary>A pooled actor that counts its wakes.</summary>
    private sealed class Counted : Component
    {
        public int Wakes;
        protected internal override void Awake() => Wakes++;
    }

    /// <summary>
    /// Starts with no pools registered; a test that needs one calls Setup first.
    /// </summary>
    private readonly InitPool _pools;
    private readonly SceneObject _template;

    public InitPoolTests()
    {
        var table = new SceneObject("Table");
        _pools = new SceneObject("Pools", table).AddComponent<InitPool>();
        _template = new SceneObject("Fish");
        _template.SetActive(false); // before the component, so that the template itself never wakes
        _template.AddComponent<Counted>();
    }

    /// <summary>
    /// The defaults keep the cap and the cull threshold at 100, far above what most tests spawn, so
    /// a test names only the setting it is about. The literal true is the switch that makes the cap
    /// count; it is read back as islimitInstances.
    /// </summary>
    private void Setup(string name, int preload = 0, int cap = 100, bool fifo = true, bool cull = true, int cullAbove = 100,
        int cullDelay = 1, int perPass = 1) =>
        _pools.Init(name, _template, preload, true, fifo, cap, cull, cullAbove, cullDelay, perPass);

    private SceneObject PoolObject(string name) => _pools.poolDic[name].spawnPool.Object;

    [Fact]
    public void Spawn_shows_an_instance_at_the_origin_under_the_pool()
    {
        Setup("fishPool");
        var fish = _pools.GetPrefab("fishPool", _template.Transform)!;
        Assert.True(fish.ActiveInHierarchy);
        Assert.Same(PoolObject("fishPool"), fish.Parent);
        Assert.Equal("fishPool", PoolObject("fishPool").Name);
        Assert.Same(_pools.Object, PoolObject("fishPool").Parent);
        Assert.Equal("Fish", fish.Name);

        // Position, rotation and parent are all changed before the return. Without this the checks
        // further down would pass even if the pool reset nothing.
        fish.Transform.LocalPosition = new Vector3(5, 6, 0);
        fish.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
        var elsewhere = new SceneObject("Layer");
        fish.SetParent(elsewhere);
        _pools.Despawner("fishPool", fish.Transform);
        Assert.False(fish.ActiveSelf);
        Assert.Same(PoolObject("fishPool"), fish.Parent);

        var again = _pools.GetPrefab("fishPool", _template.Transform)!;
        Assert.Same(fish, again);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, again.Transform.LocalRotation);
        // One wake over two hand-outs shows that the object was hidden and shown again, not
        // rebuilt, so a component must not rely on Awake for per-use setup.
        Assert.Equal(1, again.GetComponent<Counted>()!.Wakes);
    }

    [Fact]
    public void The_table_reaches_its_pools_through_the_scene_lookup() =>
        Assert.Same(_pools, SingletonInit<InitPool>.Instance);

    [Fact]
    public void A_second_init_of_a_name_changes_nothing()
    {
        Setup("netPool", preload: 2, cap: 5);
        var other = new SceneObject("Other");
        // The values read back below (template, preload, cap and limit switch) all differ here
        // from the first call, so an overwrite of any of them would show. The single child proves
        // that no second pool object was made either.
        _pools.Init("netPool", other, 9, false, false, 1, false, 0, 0, 0);
        var entry = _pools.poolDic["netPool"].refabPool;
        Assert.Same(_template, entry.prefab);
        Assert.Equal((2, 5, true), (entry.TotalCount, entry.limitAmountNum, entry.islimitInstances));
        Assert.Single(_pools.Object.Children);
    }

    [Fact]
    public void Preloaded_instances_wait_hidden()
    {
        Setup("coinPool", preload: 30);
        var entry = _pools.poolDic["coinPool"].refabPool;
        Assert.Equal(30, entry.Despawned.Count);
        Assert.Empty(entry.Spawned);
        Assert.All(PoolObject("coinPool").Children, c => Assert.False(c.ActiveSelf));
        // Hidden instances are taken from the front of the list. The child count staying at 30
        // shows that the request used up a waiting instance and created none.
        var first = entry.Despawned[0];
        Assert.Same(first, _pools.GetPrefab("coinPool", _template.Transform));
        Assert.Equal(30, PoolObject("coinPool").ChildCount);
    }

    [Fact]
    public void At_a_FIFO_cap_the_oldest_shown_instance_is_handed_out_again()
    {
        Setup("bulletPool", cap: 2);
        var a = _pools.GetPrefab("bulletPool", _template.Transform)!;
        var b = _pools.GetPrefab("bulletPool", _template.Transform)!;
        a.Transform.LocalPosition = new Vector3(9, 9, 0);
        // With a and b shown at a cap of 2, the third request takes a from the front of Spawned
        // and puts it at the back, giving b, a. The fourth request therefore gets b.
        var c = _pools.GetPrefab("bulletPool", _template.Transform)!;
        Assert.Same(a, c);
        Assert.True(c.ActiveSelf);
        Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
        Assert.Equal([b, a], _pools.poolDic["bulletPool"].refabPool.Spawned);
        Assert.Same(b, _pools.GetPrefab("bulletPool", _template.Transform));
        Assert.Equal(2, PoolObject("bulletPool").ChildCount);
    }

    [Fact]
    public void Without_FIFO_a_full_pool_refuses()
    {
        Setup("flowerPool", cap: 1, fifo: false);
        Assert.NotNull(_pools.GetPrefab("flowerPool", _template.Transform));
        // Refusal is a null result and not an exception, so callers of a pool without FIFO have to
        // check for it.
        Assert.Null(_pools.GetPrefab("flowerPool", _template.Transform));
    }

    [Fact]
    public void Clear_returns_every_shown_instance()
    {
        Setup("scorePool");
        // ToArray runs the spawns once. Left lazy, each later enumeration of shown would request
        // four more instances.
        var shown = Enumerable.Range(0, 4).Select(_ => _pools.GetPrefab("scorePool", _template.Transform)!).ToArray();
        _pools.ClearPool("scorePool");
        Assert.All(shown, s => Assert.False(s.ActiveSelf));
        Assert.Empty(_pools.poolDic["scorePool"].refabPool.Spawned);
        Assert.Equal(4, _pools.poolDic["scorePool"].refabPool.Despawned.Count);
    }

    [Fact]
    public void Unknown_names_fail()
    {
        Assert.Throws<KeyNotFoundException>(() => _pools.GetPrefab("nope", _template.Transform));
        Assert.Throws<KeyNotFoundException>(() => _pools.Despawner("nope", _template.Transform));
        Assert.Throws<KeyNotFoundException>(() => _pools.ClearPool("nope"));
    }

    [Fact]
    public void Surplus_hidden_instances_are_culled_over_time()
    {
        Setup("fishPool", preload: 0, cullAbove: 2, cullDelay: 1, perPass: 2);
        var shown = Enumerable.Range(0, 7).Select(_ => _pools.GetPrefab("fishPool", _template.Transform)!).ToArray();
        var entry = _pools.poolDic["fishPool"].refabPool;
        // The order of return decides the order of culling. Afterwards six instances are hidden
        // and one is shown, and TotalCount counts both kinds.
        foreach (var s in shown.Take(6)) _pools.Despawner("fishPool", s.Transform);
        Assert.Equal(7, entry.TotalCount);

        World.Run(0.9);
        Assert.Equal(7, entry.TotalCount);
        World.Run(0.2); // first pass after one second: two hidden instances, the earliest returned first
        Assert.Equal(5, entry.TotalCount);
        Assert.True(shown[0].IsDestroyed);
        Assert.True(shown[1].IsDestroyed);
        Assert.False(shown[2].IsDestroyed);
        // Passes come one second apart, and this one takes the total from 5 to 3. The next removes
        // just one although perPass is 2, because the total may not fall below cullAbove.
        World.Run(1.0);
        Assert.Equal(3, entry.TotalCount);
        World.Run(1.0); // down to the threshold: one more
        Assert.Equal(2, entry.TotalCount);
        World.Run(3.0);
        Assert.Equal(2, entry.TotalCount);
        Assert.False(shown[6].IsDestroyed); // the shown instance is never culled
        // The two survivors are the shown instance and the hidden one that was returned last.
        Assert.Equal([shown[5]], entry.Despawned);
    }
}
