/*
 * Checks ObjectPooler through its public calls: how pools are built, in which order copies are
 * handed out, when a pool grows or answers null, and what clearing leaves behind. Each test gets a
 * fresh world and a template carrying Spark, makes a pooler with MakePooler, and adds pools in
 * code or passes items that are pooled on activation. Slots turns a run of requests into slot
 * numbers. The expected orders follow one rule: the search starts behind the slot reused last,
 * wraps round, and leaves that slot itself out.
 */
using Duskhand.Platform;

namespace Game.Tests;

/// <summary>Counts how often copies of it start, to show that pooled copies are born asleep.</summary>
public sealed class Spark : Behaviour
{
    /// <summary>
    /// Static, so the count outlives a test instance; the test constructor sets it back to zero
    /// before each test.
    /// </summary>
    public static int Starts;

    protected override void OnEnabled() => Starts++;
}

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which the static state used here
/// (Spark.Starts, ObjectPooler.SharedInstance) depends on.
/// </summary>
[Collection("Engine")]
public sealed class ObjectPoolerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly SceneObject _template;

    public ObjectPoolerTests()
    {
        Spark.Starts = 0;
        _template = SceneObject.Template("spark");
        _template.Add<Spark>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object is switched off while the component is added and its items are filled in, so the
    /// pooler first wakes with the list complete. The pools of those items exist on return: a test
    /// can read pool 0 straight away.
    /// </summary>
    private static ObjectPooler MakePooler(params ObjectPoolItem[] items)
    {
        var obj = new SceneObject("pooler");
        obj.SetActive(false);
        var pooler = obj.Add<ObjectPooler>();
        pooler.itemsToPool.AddRange(items);
        obj.SetActive(true);
        return pooler;
    }

    private ObjectPoolItem EditorItem(int amount, bool expand = true) =>
        new() { objectToPool = _template, amountToPool = amount, shouldExpand = expand };

    /// <summary>Takes copies one after another, giving each back (deactivating it) before the next when asked to.</summary>
    private static List<int> Slots(ObjectPooler pooler, int pool, int requests, bool giveBack)
    {
        var copies = pooler.GetAllPooledObjects(pool);
        var slots = new List<int>();
        for (var i = 0; i < requests; i++)
        {
            // A null answer would fail on the next line, so callers may only ask as often as the
            // pool can serve.
            var copy = pooler.GetPooledObject(pool)!;
            Assert.False(copy.ActiveSelf);
            slots.Add(copies.IndexOf(copy));
            copy.SetActive(true);
            if (giveBack) copy.SetActive(false);
        }
        return slots;
    }

    /// <summary>
    /// The position starts at slot 0, so the first search begins at 1; with three copies it then
    /// runs 1, 2, 0 and round again. Each copy is free again before the next request, hence no
    /// growth.
    /// </summary>
    [Fact]
    public void Copies_given_back_are_handed_out_in_turn_from_slot_one_and_the_pool_never_grows()
    {
        var pooler = MakePooler();
        var pool = pooler.AddObject(_template, 3, true);

        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0, 1 }, Slots(pooler, pool, 7, giveBack: true));
        Assert.Equal(3, pooler.GetAllPooledObjects(pool).Count);
    }

    [Fact]
    public void Copies_are_inactive_children_of_the_pooler_that_ran_no_step_until_handed_out()
    {
        var pooler = MakePooler();
        pooler.AddObject(_template, 3, true);

        var copies = pooler.GetAllPooledObjects(0);
        Assert.All(copies, c => Assert.Same(pooler.Transform, c.Transform.Parent));
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        // Still zero after three copies were built: neither they nor the template ran OnEnabled,
        // though the template itself counts as active.
        Assert.Equal(0, Spark.Starts);
        Assert.True(_template.ActiveSelf);

        pooler.GetPooledObject(0)!.SetActive(true);
        Assert.Equal(1, Spark.Starts);
    }

    /// <summary>
    /// Two copies: slot 1, then slot 0, both kept busy. The third request finds slot 1 taken and
    /// appends slot 2.
    /// </summary>
    [Fact]
    public void With_every_other_copy_busy_the_pool_grows_by_one_at_the_end()
    {
        var pooler = MakePooler();
        pooler.AddObject(_template, 2, true);

        Assert.Equal(new[] { 1, 0, 2 }, Slots(pooler, 0, 3, giveBack: false));
        Assert.Equal(3, pooler.GetAllPooledObjects(0).Count);
    }

    [Fact]
    public void A_pool_whose_only_free_copy_is_the_one_reused_last_grows_instead_of_reusing_it()
    {
        var pooler = MakePooler();
        pooler.AddObject(_template, 2, true);
        // This is the pool's own list, not a snapshot, so the copy added below shows up in its
        // Count.
        var copies = pooler.GetAllPooledObjects(0);
        copies[0].SetActive(true);
        Assert.Same(copies[1], pooler.GetPooledObject(0));

        // Slot 1 was handed out but not activated, so it is free; being the slot reused last, it
        // is passed over. Slot 0 is busy, so slot 2 is added.
        var next = pooler.GetPooledObject(0);

        Assert.False(copies[1].ActiveSelf);
        Assert.Equal(3, copies.Count);
        Assert.Same(copies[2], next);
    }

    /// <summary>
    /// Growing hands out the new copy without moving the position. From one copy: slot 0 is left
    /// out, slot 1 is added and returned; the next search starts again from 0 and returns slot 1,
    /// then 0, then 1. From none: slot 0 is added, then slot 1, and only then does reuse begin.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 1, 0, 1 }, new[] { 2, 2, 2, 2 })]
    [InlineData(0, new[] { 0, 1, 1, 0 }, new[] { 1, 2, 2, 2 })]
    public void Editor_items_are_taken_as_entered_and_small_pools_grow_before_reusing(int amount, int[] slots, int[] sizes)
    {
        var pooler = MakePooler(EditorItem(amount));
        Assert.Equal(amount, pooler.GetAllPooledObjects(0).Count);

        var copies = pooler.GetAllPooledObjects(0);
        for (var i = 0; i < slots.Length; i++)
        {
            var copy = pooler.GetPooledObject(0)!;
            Assert.Equal(slots[i], copies.IndexOf(copy));
            Assert.Equal(sizes[i], copies.Count);
        }
    }

    /// <summary>
    /// Unlike editor items, amounts below two are raised to two here, negative ones included,
    /// whereas 5 stays 5. The returned index is 0 for the first pool.
    /// </summary>
    [Theory]
    [InlineData(1, true, 2)]
    [InlineData(-4, true, 2)]
    [InlineData(5, false, 5)]
    public void Added_pools_start_with_at_least_two_copies(int amount, bool expand, int built)
    {
        var pooler = MakePooler();
        Assert.Equal(0, pooler.AddObject(_template, amount, expand));
        Assert.Equal(built, pooler.GetAllPooledObjects(0).Count);
    }

    [Fact]
    public void A_pool_that_may_not_grow_answers_none_when_every_candidate_is_busy()
    {
        var pooler = MakePooler();
        pooler.AddObject(_template, 5, false);

        var taken = Slots(pooler, 0, 5, giveBack: false);

        // All five slots get used, slot 0 last because the search wraps round to it.
        Assert.Equal(new[] { 1, 2, 3, 4, 0 }, taken);
        Assert.Null(pooler.GetPooledObject(0));
        Assert.Equal(5, pooler.GetAllPooledObjects(0).Count);
    }

    [Fact]
    public void After_clearing_new_pools_count_from_zero_and_old_copies_stay_in_the_scene()
    {
        var pooler = MakePooler(EditorItem(3));
        var old = pooler.GetPooledObject(0)!;
        old.SetActive(true);

        pooler.ClearPool();
        // ToArray makes the five AddObject calls once, here; left lazy, each later pass over the
        // indices would add five more pools.
        var indices = Enumerable.Range(0, 5).Select(_ => pooler.AddObject(_template, 3, true)).ToArray();

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, indices);
        // Each new pool answers with its own slot 1 first, so positions are kept per pool and do
        // not carry over from before the clearing.
        Assert.All(indices, i => Assert.Same(pooler.GetAllPooledObjects(i)[1], pooler.GetPooledObject(i)));
        Assert.True(old.IsLive());
        Assert.True(old.ActiveInHierarchy);
        // Three old copies plus five pools of three: clearing forgets the old ones but leaves them
        // as children.
        Assert.Equal(3 + 15, pooler.Transform.ChildCount);
        Assert.Same(pooler.pooledObjectsList[4], pooler.pooledObjects);
    }

    /// <summary>
    /// Free means inactive in the hierarchy, not switched off itself: the copies keep their own
    /// active flag, but an inactive parent makes them count as free.
    /// </summary>
    [Fact]
    public void A_deactivated_pooler_makes_every_copy_free()
    {
        var pooler = MakePooler();
        pooler.AddObject(_template, 2, false);
        foreach (var copy in pooler.GetAllPooledObjects(0)) copy.SetActive(true);
        Assert.Null(pooler.GetPooledObject(0));

        pooler.Owner.SetActive(false);

        Assert.NotNull(pooler.GetPooledObject(0));
    }

    [Fact]
    public void An_unknown_pool_index_is_an_error_and_changes_nothing()
    {
        var pooler = MakePooler();
        pooler.AddObject(_template, 2, true);

        Assert.Throws<ArgumentOutOfRangeException>(() => pooler.GetPooledObject(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => pooler.GetPooledObject(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => pooler.GetAllPooledObjects(1));
        // The failed lookups neither added a pool nor made the existing one grow.
        Assert.Single(pooler.pooledObjectsList);
        Assert.Equal(2, pooler.GetAllPooledObjects(0).Count);
    }

    [Fact]
    public void The_pooler_created_last_is_the_shared_one()
    {
        var first = MakePooler();
        Assert.Same(first, ObjectPooler.SharedInstance);
        var second = MakePooler();
        Assert.Same(second, ObjectPooler.SharedInstance);
    }

    [Fact]
    public void Handing_out_a_free_copy_allocates_nothing()
    {
        var pooler = MakePooler();
        pooler.AddObject(_template, 3, true);
        // One round through all three slots first keeps one-time costs of a first call out of the
        // measurement.
        Slots(pooler, 0, 3, giveBack: true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The copies are never activated, so each request finds a free one and the pool has no
        // reason to grow, which would allocate.
        for (var i = 0; i < 1000; i++) pooler.GetPooledObject(0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
