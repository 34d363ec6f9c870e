/*
 * Tests a pool that resets objects on return and hands them out again in the order they came back,
 * plus the static pool kept for each item type. The Item class counts its resets, so a test can
 * tell a returned object that was kept from one that was dropped.
 */
namespace Tests.Games.Common;

// Imported inside the namespace so that these pools win over the foundation's scene-object pool.
using Game_Pasik.GameManager.Gdx;

public class ObjectPoolTests
{
    private sealed class Item : IObjectPool
    {
        public int Resets;
        public void Reset() => Resets++;
    }

    [Fact]
    public void Keeps_at_most_Max_free_objects_and_resets_all()
    {
        var pool = new ObjectPool<Item>(4, 1);
        Item a = new(), b = new();
        pool.Free(a);
        // The second constructor argument is the limit of 1, already used up by a. So b is still
        // reset but not kept, and the second Obtain yields some other object.
        pool.Free(b);
        Assert.Equal((1, 1), (a.Resets, b.Resets));
        Assert.Same(a, pool.Obtain());
        Assert.NotSame(b, pool.Obtain());
        Assert.Equal(int.MaxValue, new ObjectPool<Item>().Max);
    }

    [Fact]
    public void Hands_out_the_oldest_free_object_first()
    {
        var pool = new ObjectPool<Item>();
        Item a = new(), b = new();
        pool.Free([a, b]);
        Assert.Same(a, pool.Obtain());
        Assert.Same(b, pool.Obtain());
        Assert.Empty(pool.allObject);
    }

    [Fact]
    public void Refuses_missing_objects()
    {
        var pool = new ObjectPool<Item>();
        Assert.Equal("对象不能为空", Assert.Throws<ArgumentException>(() => pool.Free((Item)null!)).Message);
        Assert.Equal("object cannot be null.", Assert.Throws<ArgumentException>(() => pool.Free((List<Item>)null!)).Message);
    }

    [Fact]
    public void The_shared_pools_are_one_per_type()
    {
        // Item is private to this class, so no other test class can put objects into its shared
        // pool, and the item just freed is the one returned.
        var item = new Item();
        ObjectPools<Item>.Free(item);
        Assert.Same(item, ObjectPools<Item>.Obtain());
        Assert.Same(ObjectPools<Item>.typePools, ObjectPools<Item>.typePools);
    }
}
