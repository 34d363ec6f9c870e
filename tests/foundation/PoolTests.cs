/*
 * Checks object pooling at two levels, plus the lookup of a scene's single component. Instance
 * tests build an ObjectPool through Pool, hand out clones of _template, free them, and then
 * inspect AllObject and the destroyed flags. Other tests go through PoolManager, whose static
 * members hold one pool per component type, so what one test registers is not tied to that test's
 * instance. The last tests drive SingletonInit across destruction and a world reset. World.Step is
 * called wherever a destroy has to take effect before it is checked.
 */
using Engine;
using Tests.Engine;

namespace Tests.Foundation;

public class PoolTests : EngineTest
{
    /// <summary>
    /// Shots is the plain data that shows whether a clone carries its template's values.
    /// </summary>
    public sealed class Bullet : Component
    {
        public int Shots;
    }

    /// <summary>
    /// Has a type of its own so that registering it and killing its template leaves the Bullet pool
    /// alone.
    /// </summary>
    public sealed class Coin : Component;

    /// <summary>
    /// No test may register this type: the registration would sit in static state and break the
    /// check for calls made before registering.
    /// </summary>
    public sealed class NeverRegistered : Component;

    /// <summary>
    /// Its full name is spelled out in Warning, so renaming or moving it means changing that text
    /// too.
    /// </summary>
    public sealed class SceneRegistry : Component;

    private readonly Bullet _template;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with a live template of
    /// its own.
    /// </summary>
    public PoolTests()
    {
        _template = new SceneObject("bullet").AddComponent<Bullet>();
    }

    private ObjectPool<Bullet> Pool(int max)
    {
        var pool = new ObjectPool<Bullet>();
        pool.SetData(_template, max);
        return pool;
    }

    [Fact]
    public void A_new_pool_has_no_template_and_keeps_nothing()
    {
        var pool = new ObjectPool<Bullet>();
        Assert.Null(pool.Prefab);
        Assert.Equal(0, pool.MaxCount);
        Assert.Empty(pool.AllObject);
        Assert.Throws<InvalidOperationException>(() => pool.Obtain());
    }

    /// <summary>
    /// With a cap of 2 and three objects freed, the first two stay and the third is destroyed. A
    /// cap of 0 is accepted here and keeps nothing, while PoolManager refuses it.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(5, 3, 3)]
    public void Freed_objects_are_kept_up_to_the_cap_and_the_rest_destroyed(int max, int freed, int kept)
    {
        var pool = Pool(max);
        // ToList makes all the clones before the first Free. Left lazy, the query would obtain
        // other objects each time it was enumerated.
        var objects = Enumerable.Range(0, freed).Select(_ => pool.Obtain()).ToList();
        foreach (var o in objects) pool.Free(o);
        World.Step(Frame);

        Assert.Equal(kept, pool.AllObject.Count);
        // For kept = 2 of 3 the expected flags are false, false, true, so it is the latest freed
        // object that goes, not the oldest.
        Assert.Equal(objects.Select((_, i) => i >= kept), objects.Select(o => o.Object.IsDestroyed));
        // handed out again oldest first, as they were freed
        for (var i = 0; i < kept; i++) Assert.Same(objects[i], pool.Obtain());
    }

    [Fact]
    public void Obtain_clones_the_template_each_time_and_MyObtain_gives_the_template_itself()
    {
        var pool = Pool(4);
        // Set before the first Obtain, because the value is taken over when the clone is made.
        _template.Shots = 7;
        var a = pool.Obtain();
        var b = pool.Obtain();
        Assert.NotSame(a, b);
        Assert.NotSame(_template, a);
        Assert.Equal(7, a.Shots);
        Assert.Equal("bullet", a.Object.Name);
        // With nothing queued, MyObtain returns the template itself and does so repeatedly, so
        // callers share one object. Once b is free, it is preferred over the template.
        Assert.Same(_template, pool.MyObtain());
        Assert.Same(_template, pool.MyObtain());

        pool.Free(b);
        Assert.Same(b, pool.MyObtain());
    }

    [Fact]
    public void A_template_given_as_its_scene_object_works_the_same()
    {
        var pool = new ObjectPool<Bullet>();
        pool.SetData(_template.Object, 2);
        Assert.NotSame(_template, pool.Obtain());
        Assert.Same(_template, pool.MyObtain());
    }

    [Fact]
    public void An_object_is_handed_out_as_it_was_freed()
    {
        var pool = Pool(2);
        var a = pool.Obtain();
        // The pool resets nothing: active state and position come back as they were left, so
        // whoever obtains an object must set it up again.
        a.Object.SetActive(false);
        a.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);
        pool.Free(a);
        var again = pool.Obtain();
        Assert.False(again.Object.ActiveSelf);
        Assert.Equal(3, again.Transform.LocalPosition.X);
    }

    [Fact]
    public void Freeing_none_or_a_destroyed_object_fails_and_leaves_the_queue()
    {
        var pool = Pool(4);
        var kept = pool.Obtain();
        pool.Free(kept);
        // The queue holds kept, so this takes the same object back out and leaves the queue empty.
        // The next Obtain therefore makes a separate clone.
        var gone = pool.Obtain();
        SceneObject.DestroyImmediate(pool.Obtain().Object);
        SceneObject.DestroyImmediate(gone.Object);

        // Assert.Throws wants exactly ArgumentException, not a subclass, and the whole message is
        // compared, so adding a parameter name to the exception would fail here.
        Assert.Equal("对象不能为空", Assert.Throws<ArgumentException>(() => pool.Free(gone)).Message);
        // The cast picks the overload for one object over the one taking a list.
        Assert.Equal("对象不能为空", Assert.Throws<ArgumentException>(() => pool.Free((Bullet?)null)).Message);
        Assert.Empty(pool.AllObject);
    }

    [Fact]
    public void Freeing_a_list_stops_at_the_first_bad_element()
    {
        var pool = Pool(5);
        var a = pool.Obtain();
        var dead = pool.Obtain();
        var c = pool.Obtain();
        SceneObject.DestroyImmediate(dead.Object);
        // The elements are freed in order without rollback: a is already queued when dead throws,
        // and c is never reached.
        Assert.Throws<ArgumentException>(() => pool.Free([a, dead, c]));
        Assert.Equal([a], pool.AllObject);
        Assert.Equal("object cannot be null.",
            Assert.Throws<ArgumentException>(() => pool.Free((List<Bullet>?)null)).Message);
    }

    [Fact]
    public void Dispose_destroys_the_free_components_and_keeps_template_and_cap()
    {
        var pool = Pool(3);
        var a = pool.Obtain();
        pool.Free(a);
        pool.Dispose();
        World.Step(Frame);
        Assert.Empty(pool.AllObject);
        // Dispose destroys only the component and leaves its scene object alive, whereas freeing
        // beyond the cap destroys the scene object.
        Assert.True(a.IsDestroyed);
        Assert.False(a.Object.IsDestroyed);
        Assert.Same(_template, pool.Prefab);
        Assert.Equal(3, pool.MaxCount);
    }

    [Fact]
    public void SetData_lets_go_of_the_free_objects_without_destroying_them()
    {
        var pool = Pool(3);
        var a = pool.Obtain();
        pool.Free(a);
        // After this the pool no longer tracks a, which lives on, so destroying it is up to
        // whoever still holds it.
        pool.SetData(_template, 4);
        World.Step(Frame);
        Assert.Empty(pool.AllObject);
        Assert.False(a.IsDestroyed);
        Assert.Equal(4, pool.MaxCount);
    }

    /// <summary>
    /// The smallest accepted cap is 2.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(30, true)]
    public void Registering_needs_a_cap_above_one(int maxCount, bool accepted)
    {
        if (accepted)
        {
            PoolManager<Bullet>.Register(_template, maxCount);
            Assert.Equal(maxCount, PoolManager<Bullet>.TypePools.MaxCount);
            Assert.NotSame(_template, PoolManager<Bullet>.Obtain());
        }
        else
        {
            var ex = Assert.Throws<ArgumentException>(() => PoolManager<Bullet>.Register(_template, maxCount));
            Assert.Equal("maxCount必须大于1", ex.Message);
        }
    }

    [Fact]
    public void Registering_needs_a_live_template()
    {
        Assert.Equal("prefab不能为空", Assert.Throws<ArgumentException>(() => PoolManager<Bullet>.Register(null, 5)).Message);
        // A destroyed template is refused with the same message as null, though the reference
        // itself is not null.
        SceneObject.DestroyImmediate(_template.Object);
        Assert.Equal("prefab不能为空", Assert.Throws<ArgumentException>(() => PoolManager<Bullet>.Register(_template, 5)).Message);
    }

    /// <summary>
    /// Each name must match a case in Call. An unmatched name would call nothing, and the expected
    /// exception would not come.
    /// </summary>
    public static TheoryData<string> Calls => new() { "Obtain", "MyObtain", "Free", "FreeList", "Dispose" };

    private static void Call<T>(string call, T obj) where T : Component
    {
        switch (call)
        {
            case "Obtain": PoolManager<T>.Obtain(); break;
            case "MyObtain": PoolManager<T>.MyObtain(); break;
            case "Free": PoolManager<T>.Free(obj); break;
            case "FreeList": PoolManager<T>.Free([obj]); break;
            case "Dispose": PoolManager<T>.Dispose(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Every_call_before_registering_or_after_the_template_died_fails(string call)
    {
        var never = new SceneObject("never").AddComponent<NeverRegistered>();
        var ex = Assert.Throws<InvalidOperationException>(() => Call(call, never));
        Assert.Equal("对象池没有注册", ex.Message);

        var coin = new SceneObject("coin").AddComponent<Coin>();
        PoolManager<Coin>.Register(coin, 3);
        var other = PoolManager<Coin>.Obtain();
        // The same call succeeds while coin lives, which ties the later failure to the template's
        // death. The clone other is still alive then, so it cannot be the cause.
        Call(call, other);
        SceneObject.DestroyImmediate(coin.Object);
        ex = Assert.Throws<InvalidOperationException>(() => Call(call, other));
        Assert.Equal("对象池没有注册", ex.Message);
    }

    [Fact]
    public void Registering_again_replaces_template_and_cap_and_empties_the_queue()
    {
        PoolManager<Bullet>.Register(_template, 3);
        // Leaves one free object queued, without which the check for an empty queue would prove
        // nothing.
        PoolManager<Bullet>.Free(PoolManager<Bullet>.Obtain());
        var second = new SceneObject("big bullet").AddComponent<Bullet>();
        PoolManager<Bullet>.Register(second, 2);
        Assert.Empty(PoolManager<Bullet>.TypePools.AllObject);
        Assert.Equal("big bullet", PoolManager<Bullet>.Obtain().Object.Name);
        Assert.Same(second, PoolManager<Bullet>.MyObtain());
    }

    /// <summary>
    /// The plus sign is how .NET writes a nested type's full name.
    /// </summary>
    private const string Warning = "An instance of Tests.Foundation.PoolTests+SceneRegistry is needed in the scene, but there is none.";

    [Fact]
    public void The_scene_singleton_warns_while_missing_keeps_the_first_found_and_looks_again_after_destroy()
    {
        using var log = new LogCapture();
        Assert.Null(SingletonInit<SceneRegistry>.Instance);
        Assert.Null(SingletonInit<SceneRegistry>.Instance);
        // Two lookups give two warnings, so a missing instance is not remembered. Filtering by
        // text keeps unrelated log lines out of the comparison.
        Assert.Equal([(LogLevel.Warning, Warning), (LogLevel.Warning, Warning)], log.Lines.Where(l => l.Text == Warning));

        var first = new SceneObject("pools").AddComponent<SceneRegistry>();
        var second = new SceneObject("more pools").AddComponent<SceneRegistry>();
        Assert.Same(first, SingletonInit<SceneRegistry>.Instance);
        second.Object.SetSiblingIndex(0); // the query would now answer the second one first
        Assert.Same(first, SingletonInit<SceneRegistry>.Instance);

        SceneObject.Destroy(first.Object);
        World.Step(Frame);
        Assert.Same(second, SingletonInit<SceneRegistry>.Instance);
        // Still two: finding the second component after the first was destroyed adds no warning.
        // The failed lookup below makes it three.
        Assert.Equal(2, log.Texts.Count(t => t == Warning));

        SceneObject.Destroy(second.Object);
        World.Step(Frame);
        Assert.Null(SingletonInit<SceneRegistry>.Instance);
        Assert.Equal(3, log.Texts.Count(t => t == Warning));
    }

    [Fact]
    public void The_scene_singleton_of_a_replaced_world_is_looked_up_again()
    {
        var old = new SceneObject("pools").AddComponent<SceneRegistry>();
        Assert.Same(old, SingletonInit<SceneRegistry>.Instance);
        // From inside the Tests namespace, plain Engine would mean Tests.Engine, hence the global
        // prefix. Nothing destroys old explicitly, so the reset alone has to end its use as the
        // remembered instance.
        global::Engine.World.Reset();
        var fresh = new SceneObject("pools").AddComponent<SceneRegistry>();
        Assert.Same(fresh, SingletonInit<SceneRegistry>.Instance);
    }
}
