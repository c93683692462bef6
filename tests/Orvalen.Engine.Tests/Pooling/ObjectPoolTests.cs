/*
 * Checks the object pool, first with plain objects and then with scene components. Take hands out
 * the free object that has waited longest and calls the factory when none is free, while Return
 * puts an object back. For scene components a holder object keeps the free ones inactive, and
 * parenting decides when they wake.
 */
namespace Orvalen.Engine.Tests.Pooling;

public class ObjectPoolTests
{
    [Fact]
    public void Free_objects_come_back_first_in_first_out_with_their_clean_ups()
    {
        var made = 0;
        var log = new List<string>();
        // The factory numbers its lists 1, 2, 3, so the number in a log entry tells which object
        // was handled and whether a new one was made.
        var pool = new ObjectPool<List<int>>(() => [++made], l => log.Add($"take {l[0]}"), l => log.Add($"return {l[0]}"));
        var a = pool.Take();
        var b = pool.Take();
        pool.Return(a);
        pool.Return(b);
        // Returning null is ignored: the free count stays at 2 and the return callback is not run.
        pool.Return(null);
        Assert.Equal(2, pool.FreeCount);
        Assert.Same(a, pool.Take());
        Assert.Same(b, pool.Take());
        Assert.Equal(3, pool.Take()[0]);
        Assert.Equal(["take 1", "take 2", "return 1", "return 2", "take 1", "take 2", "take 3"], log);
    }

    [Fact]
    public void Returning_a_free_object_again_throws()
    {
        var pool = new ObjectPool<object>(() => new object());
        var item = pool.Take();
        pool.Return(item);
        // Accepting the same object twice would let two later callers share it, so the second
        // return throws and the count stays at 1.
        Assert.Throws<InvalidOperationException>(() => pool.Return(item));
        Assert.Equal(1, pool.FreeCount);
    }

    [Fact]
    public void Scene_objects_wait_under_an_inactive_holder_and_wake_under_an_active_parent()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var holder = ObjectPool<Tracer>.CreateHolder("pool");
        Assert.False(holder.ActiveSelf);
        Assert.True(holder.Scene.IsPersistent);
        var pool = new ObjectPool<Tracer>(() => new SceneObject("piece").AddComponent(new Tracer { Trace = trace }), holder: holder);
        var table = new SceneObject("table");

        var piece = pool.Take();
        piece.Transform.SetParent(table.Transform, keepWorldPose: false);
        pool.Return(piece);
        Assert.Same(holder.Transform, piece.Transform.Parent);
        Assert.False(piece.SceneObject.ActiveInHierarchy);
        var again = pool.Take();
        Assert.Same(piece, again);
        again.Transform.SetParent(table.Transform, keepWorldPose: false);
        // The entries for creation and enabling come once, at the first move under the active
        // table. Return disables the piece through its inactive holder, and the next move under
        // the table enables it again.
        Assert.Equal(["t:created", "t:enabled", "t:disabled", "t:enabled"], trace);

        pool.Return(again);
        // Destroyed while it waits in the pool, so the next Take must pass over it and supply
        // another object.
        SceneObject.Destroy(again.SceneObject);
        Assert.NotSame(again, pool.Take());
    }
}
