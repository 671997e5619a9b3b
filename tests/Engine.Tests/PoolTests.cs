/*
 * Uses a pool limited to one idle object to check that a returned object is handed out again, a
 * second return throws and a surplus object is destroyed.
 */
using Engine.Pooling;

namespace Engine.Tests;

public class PoolTests
{
    [Fact]
    public void Items_are_reused_and_double_release_is_refused()
    {
        int made = 0, destroyed = 0;
        var pool = new ObjectPool<object>(() => { made++; return new object(); }, onDestroy: _ => destroyed++, maxSize: 1);
        var a = pool.Get();
        pool.Release(a);
        Assert.Same(a, pool.Get());
        pool.Release(a);
        Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        var b = pool.Get();
        // The line above took the only idle object, so this one is newly made.
        var c = pool.Get();
        pool.Release(b);
        pool.Release(c); // beyond the maximum: discarded
        Assert.Equal(1, destroyed);
        Assert.Equal(1, pool.CountInactive);
    }
}
