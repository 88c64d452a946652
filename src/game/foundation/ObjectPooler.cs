using Duskhand.Platform;

/// <summary>One pool: the template its copies are made from, how many are made up front, and whether it may grow.</summary>
[Serializable]
public class ObjectPoolItem
{
    internal SceneObject? objectToPool;
    internal int amountToPool;
    internal bool shouldExpand = true;

    /// <summary>Copies made up front for the pool to grow into, so that growing in play makes no copy then.</summary>
    internal int reserve;

    /// <summary>An item as entered in the scene: taken as it is, without the minimum of two copies.</summary>
    public ObjectPoolItem()
    {
    }

    /// <summary>A pool that starts with at least two copies.</summary>
    public ObjectPoolItem(SceneObject obj, int amt, bool exp)
    {
        objectToPool = obj;
        amountToPool = Math.Max(amt, 2);
        shouldExpand = exp;
    }
}

/// <summary>
/// Ready-made, inactive copies of templates, in pools addressed by the order they were added in. A copy is handed out
/// inactive; the caller places and activates it, and it is free again once it is no longer active in the scene.
/// The search never hands out the slot it reused last: it tries the other slots in turn from the one after it, and a
/// growable pool with none free gets one more copy, taken from its reserve while that lasts. Copies belong to the scene
/// and are never destroyed by the pooler.
/// </summary>
public class ObjectPooler : Behaviour
{
    /// <summary>The pooler created last.</summary>
    public static ObjectPooler? SharedInstance;

    static ObjectPooler() => StaticResets.Register(static () => SharedInstance = null);

    /// <summary>Set in the scene: pools built at creation, before any pool added by code.</summary>
    internal List<ObjectPoolItem> itemsToPool = new();

    [NonSerialized] internal List<List<SceneObject>> pooledObjectsList = new();
    [NonSerialized] internal List<SceneObject> pooledObjects = new();
    [NonSerialized] internal List<int> positions = new();
    [NonSerialized] internal List<Stack<SceneObject>> reserves = new();

    protected override void OnCreate()
    {
        SharedInstance = this;
        pooledObjectsList = new List<List<SceneObject>>();
        pooledObjects = new List<SceneObject>();
        positions = new List<int>();
        reserves = new List<Stack<SceneObject>>();
        for (var k = 0; k < itemsToPool.Count; k++) ObjectPoolItemToPooledObject(k);
    }

    /// <summary>Adds a pool of at least two copies and returns its index.</summary>
    public int AddObject(SceneObject GO, int amt, bool exp) => AddObject(GO, amt, exp, 0);

    /// <summary>
    /// Adds a pool of at least two copies that grows into <paramref name="reserve"/> copies made now, and returns its
    /// index. The pool hands out copies exactly as one without a reserve does; only the making of them moves here.
    /// </summary>
    public int AddObject(SceneObject GO, int amt, bool exp, int reserve)
    {
        itemsToPool.Add(new ObjectPoolItem(GO, amt, exp) { reserve = exp ? Math.Max(0, reserve) : 0 });
        var index = itemsToPool.Count - 1;
        ObjectPoolItemToPooledObject(index);
        return index;
    }

    /// <summary>A free copy of pool <paramref name="index"/>, inactive and where it last was; null when none is free and the pool may not grow.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No pool has that index.</exception>
    public SceneObject? GetPooledObject(int index)
    {
        var copies = pooledObjectsList[index];
        var count = copies.Count;
        var last = positions[index];
        for (var i = last + 1; i < last + count; i++)
        {
            var slot = i % count;
            var copy = copies[slot];
            if (copy.IsLive() && !copy.ActiveInHierarchy)
            {
                positions[index] = slot;
                return copy;
            }
        }
        var item = itemsToPool[index];
        if (!item.shouldExpand) return null;
        var spare = reserves[index];
        SceneObject? grown = null;
        while (spare.Count > 0 && !grown.IsLive()) grown = spare.Pop();
        if (!grown.IsLive()) grown = MakeCopy(item.objectToPool!);
        copies.Add(grown);
        return grown;
    }

    /// <summary>The copy list of the pool itself, not a copy of it.</summary>
    public List<SceneObject> GetAllPooledObjects(int index) => pooledObjectsList[index];

    /// <summary>Forgets every pool; existing copies stay in the scene and are never handed out again.</summary>
    public void ClearPool()
    {
        itemsToPool.Clear();
        pooledObjectsList.Clear();
        positions.Clear();
        reserves.Clear();
        pooledObjects.Clear();
    }

    public void ObjectPoolItemToPooledObject(int index)
    {
        var item = itemsToPool[index];
        // Room for the reserve too, so growing into it never grows the list.
        pooledObjects = new List<SceneObject>(Math.Max(item.amountToPool, 0) + Math.Max(item.reserve, 0));
        for (var i = 0; i < item.amountToPool; i++) pooledObjects.Add(MakeCopy(item.objectToPool!));
        pooledObjectsList.Add(pooledObjects);
        positions.Add(0);
        var spare = new Stack<SceneObject>(item.reserve);
        for (var i = 0; i < item.reserve; i++) spare.Push(MakeCopy(item.objectToPool!));
        reserves.Add(spare);
    }

    // A copy of a template is born inactive, so none of its steps (a sound on enabling, say) runs before it is handed out.
    private SceneObject MakeCopy(SceneObject template)
    {
        SceneObject copy;
        if (template.IsTemplate && template.ActiveSelf)
        {
            template.SetActive(false);
            try
            {
                copy = Objects.Instantiate(template, Transform);
            }
            finally
            {
                template.SetActive(true);
            }
        }
        else
        {
            copy = Objects.Instantiate(template, Transform);
            copy.SetActive(false);
        }
        return copy;
    }
}
