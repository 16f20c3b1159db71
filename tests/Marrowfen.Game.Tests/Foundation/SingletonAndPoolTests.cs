/*
 * Tests the plain building blocks that need no engine: Singleton, the object and list pools, and
 * the read-only dictionary wrapper. Two small nested singletons provide the special cases, one
 * that asks for its own instance during start-up and one whose constructor is public. The pools
 * and the wrapper are used directly, and their results are compared by identity, count or
 * exception message.
 */
namespace Marrowfen.Game.Tests.Foundation;

public class SingletonAndPoolTests
{
    private sealed class Reentrant : Singleton<Reentrant>
    {
        /// <summary>
        /// Static, so it counts starts over the whole process; a single test touches this type,
        /// which keeps the expected value at 1.
        /// </summary>
        public static int Inits;
        public Reentrant? SeenDuringInit;

        private Reentrant() { }

        protected override void InitSingleton()
        {
            Inits++;
            // Reads the instance before start-up has finished. The base class must therefore have
            // stored it before calling this method, or the read would start a second one.
            SeenDuringInit = Instance;
        }
    }

    private sealed class PublicOnly : Singleton<PublicOnly>
    {
        public PublicOnly() { }
    }

    [Fact]
    public void A_manager_that_asks_for_itself_while_starting_gets_itself_and_starts_once()
    {
        var first = Reentrant.Instance;
        Assert.Same(first, Reentrant.Instance);
        Assert.Same(first, first.SeenDuringInit);
        Assert.Equal(1, Reentrant.Inits);
    }

    [Fact]
    public void A_manager_without_a_hidden_constructor_fails_every_time()
    {
        // The second pass shows that a failed first access is not remembered as something else:
        // the same exception type and message come back.
        for (var i = 0; i < 2; i++)
            Assert.Equal(
                "没有私有的构造方法",
                Assert.Throws<InvalidOperationException>(() => PublicOnly.Instance).Message
            );
    }

    [Fact]
    public void The_pool_hands_back_the_last_released_item_and_counts_what_it_made()
    {
        var pool = new ObjectPool<List<int>>();
        var first = pool.Get();
        var second = pool.Get();
        pool.Release(first);
        pool.Release(second);

        Assert.Same(second, pool.Get());
        // Two lists were made and both released; taking one out again leaves one active and one
        // inactive.
        Assert.Equal((2, 1, 1), (pool.countAll, pool.countActive, pool.countInactive));
    }

    [Fact]
    public void A_pooled_list_comes_back_empty()
    {
        var list = ListPool<string>.Get();
        list.Add("used");
        ListPool<string>.Release(list);
        Assert.Empty(ListPool<string>.Get());
    }

    [Fact]
    public void The_read_only_view_refuses_every_write_and_leaves_the_map_alone()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        var view = new dictionary<string, int>(map);
        // Covers both the key-and-value forms and the pair forms, since each is a separate way in
        // to the map.
        Action[] writes =
        [
            () => view.Add("b", 2),
            () => view.Remove("a"),
            () => view["a"] = 3,
            () => view.Add(new KeyValuePair<string, int>("b", 2)),
            () => view.Remove(new KeyValuePair<string, int>("a", 1)),
            view.Clear,
        ];
        foreach (var write in writes)
            Assert.Equal(
                "This dictionary is read-only",
                Assert.Throws<NotSupportedException>(write).Message
            );
        // Compared with a fresh copy of the starting content, so a write that threw only after
        // changing the map would still be caught.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, map);
        Assert.Equal(1, view["a"]);
    }
}
