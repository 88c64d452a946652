using System.ComponentModel;

namespace Duskhand.Platform;

/// <summary>Originals and their copies during one instantiate, and the component pairs whose fields still need copying.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class ObjectRemap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Target)> _pending = new();

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    internal void Add(Component original, Component copy, Component source)
    {
        _map[original] = copy;
        _pending.Add((source, copy));
    }

    /// <summary>The copy made of an engine object inside the copied hierarchy; anything else as it is.</summary>
    public object? Map(object? value) =>
        value is EngineObject obj && _map.TryGetValue(obj, out var copy) ? copy : value;

    internal void CopyAllFields()
    {
        foreach (var (source, target) in _pending) source.CopyFieldsTo(target, this);
    }

    // A level's load copies hundreds of templates; one table per thread, emptied after each copy, keeps the room it grew
    // to instead of growing a new one from nothing every time.
    [ThreadStatic] private static ObjectRemap? _spare;

    /// <summary>An empty remap: the thread's spare one when it is free (copies made while one is under way get their own).</summary>
    internal static ObjectRemap Rent()
    {
        var remap = _spare ?? new ObjectRemap();
        _spare = null;
        return remap;
    }

    /// <summary>Empties the remap and keeps it for the next copy on this thread.</summary>
    internal static void Return(ObjectRemap remap)
    {
        remap._map.Clear();
        remap._pending.Clear();
        _spare = remap;
    }
}

/// <summary>
/// A value that makes its own copy when the component holding it is copied: a generic [Serializable] class, whose
/// fields the copies written at build time can't reach. Engine references inside it are remapped through <c>remap</c>.
/// </summary>
public interface ICopiedWithHolder
{
    object CopyForHolder(ObjectRemap remap, int depth);
}

/// <summary>
/// Copies the saved fields of a component through the copies generated into each assembly at build time: engine
/// references inside the copied hierarchy are remapped, arrays, lists, dictionaries, sets and [Serializable] classes
/// are copied, everything else (assets, text, delegates) is shared. Fields marked [NonSerialized] and the engine's own
/// bookkeeping are left at their fresh values.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class FieldCopier
{
    // Cycles through [Serializable] objects stop here and share what lies deeper.
    private const int DeepestCopy = 16;

    internal static void Copy(Component source, Component target, ObjectRemap remap)
    {
        for (var type = source.GetType(); type is not null && !IsEngineRoot(type); type = type.BaseType)
            CopyTable.ComponentCopyOf(type)?.Invoke(source, target, remap);
    }

    private static bool IsEngineRoot(Type type) =>
        type == typeof(Behaviour) || type == typeof(Component) || type == typeof(EngineObject) || type == typeof(object);

    /// <summary>A value whose kind is known only as it runs (a field of a base class or interface type).</summary>
    public static object? CopyValue(object? value, ObjectRemap remap, int depth)
    {
        if (value is null || depth > DeepestCopy) return value;
        if (value is EngineObject) return remap.Map(value);
        if (value is string || value is Delegate || value is ValueType) return value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            var element = array.GetType().GetElementType();
            if (element is null || element.IsPrimitive || element.IsEnum || element == typeof(string) || array.Rank != 1) return copy;
            for (var i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), remap, depth + 1), i);
            return copy;
        }
        if (value is ICopiedWithHolder own) return own.CopyForHolder(remap, depth + 1);
        if (!CopyTable.TryFindSerializable(value.GetType(), out var serializable) || serializable.Create is null) return value;
        var made = serializable.Create();
        serializable.CopyFields(value, made, remap, depth + 1);
        return made;
    }

    public static T[]? CloneArray<T>(T[]? array, int depth) =>
        array is null || depth > DeepestCopy ? array : (T[])array.Clone();

    public static T[]? CopyArray<T>(T[]? array, ObjectRemap remap, int depth, Func<T, ObjectRemap, int, T> copyElement)
    {
        if (array is null || depth > DeepestCopy) return array;
        var copy = new T[array.Length];
        for (var i = 0; i < array.Length; i++) copy[i] = copyElement(array[i], remap, depth + 1);
        return copy;
    }

    public static List<T>? CloneList<T>(List<T>? list, int depth) =>
        list is null || depth > DeepestCopy ? list : new List<T>(list);

    public static List<T>? CopyList<T>(List<T>? list, ObjectRemap remap, int depth, Func<T, ObjectRemap, int, T> copyElement)
    {
        if (list is null || depth > DeepestCopy) return list;
        var copy = new List<T>(list.Count);
        foreach (var item in list) copy.Add(copyElement(item, remap, depth + 1));
        return copy;
    }

    // Keys and values are shared, as a field-by-field copy of the table's entries would share them.
    public static Dictionary<TKey, TValue>? CloneDictionary<TKey, TValue>(Dictionary<TKey, TValue>? table, int depth) where TKey : notnull =>
        table is null || depth > DeepestCopy ? table : new Dictionary<TKey, TValue>(table, table.Comparer);

    public static HashSet<T>? CloneSet<T>(HashSet<T>? set, int depth) =>
        set is null || depth > DeepestCopy ? set : new HashSet<T>(set, set.Comparer);
}
