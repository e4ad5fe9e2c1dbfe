/*
 * Checks GameObjectPool, which lends out copies of a named template and takes them back when they
 * are switched off. There is no return call: Get looks through managed_list for an inactive entry
 * and makes a new copy only if it finds none. Pools are built in a scene whose host knows one
 * template, "Puff", and logs to memory so that errors can be read back.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Frame;

public class GameObjectPoolTests
{
    private readonly MemoryLog _log = new();
    private readonly GameHost _host;
    private readonly Scene _scene;

    public GameObjectPoolTests()
    {
        _host = new GameHost(_log);
        _host.Templates.Add(new ObjectTemplate { Name = "Puff" });
        _scene = _host.CreateScene("t");
    }

    [Fact]
    public void Requests_make_new_copies_until_some_are_free_and_then_reuse_those_in_list_order()
    {
        var pool = NewPool(preload: 0);
        // ToList makes the ten requests happen once; a lazy sequence would call Get again at each
        // use.
        var first = Enumerable.Range(0, 10).Select(_ => pool.Get()!).ToList();
        Assert.Equal(10, first.Distinct().Count());

        // Freed out of order on purpose: reuse comes back as 1, 3, 5, 7, 9, so list position
        // decides and not the time of release.
        foreach (int i in new[] { 7, 1, 5, 3, 9 })
        {
            first[i].SetActive(false);
        }

        var reused = Enumerable.Range(0, 5).Select(_ => pool.Get()!).ToList();

        Assert.Equal([first[1], first[3], first[5], first[7], first[9]], reused);
        Assert.Equal(10, pool.managed_list.Count);
        // All ten are active again by now, so this request has to grow the list to eleven.
        Assert.NotSame(pool.Get(), first[0]);
        Assert.Equal(11, pool.managed_list.Count);
    }

    [Fact]
    public void Preloaded_copies_wait_switched_off_and_are_handed_out_first()
    {
        var pool = NewPool(preload: 3);
        Assert.Equal(3, pool.managed_list.Count);
        Assert.All(pool.managed_list, o => Assert.False(o.ActiveSelf));

        var got = pool.Get()!;

        Assert.Same(pool.managed_list[0], got);
        Assert.True(got.ActiveInHierarchy);
    }

    [Fact]
    public void An_adopted_object_is_recycled_like_the_others_and_is_adopted_once()
    {
        var pool = NewPool(preload: 0);
        var placed = _scene.CreateObject("PlacedCustomer");
        pool.AddExisting(placed);
        pool.AddExisting(placed);
        Assert.Single(pool.managed_list);

        // Switching it off is what makes it available, even though it was never copied from the
        // pool's template.
        placed.SetActive(false);

        Assert.Same(placed, pool.Get());
    }

    [Fact]
    public void Destroying_the_pool_destroys_every_entry_still_there()
    {
        var pool = NewPool(preload: 2);
        // Leaves one entry lent out and one waiting, so both kinds are covered.
        var inUse = pool.Get()!;

        pool.Object.Destroy();

        Assert.True(inUse.IsDestroyed);
        Assert.All(pool.managed_list, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void A_pool_whose_template_is_missing_logs_it_and_hands_out_nothing()
    {
        // Adding the pool doesn't throw, even though it is asked to preload two copies it can't
        // make.
        var pool = _scene.CreateObject("Pool").AddComponent(new GameObjectPool { prefab = "Ghost", preloadAmount = 2 });

        Assert.Null(pool.Get());
        Assert.True(_log.Has(LogLevel.Error, "template 'Ghost' is missing"));
    }

    /// <summary>
    /// Preloading happens as the component is added, so the copies can be counted straight away.
    /// </summary>
    private GameObjectPool NewPool(int preload) =>
        _scene.CreateObject("Pool").AddComponent(new GameObjectPool { prefab = "Puff", preloadAmount = preload });
}
