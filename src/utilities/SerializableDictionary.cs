using System.Collections;

namespace TALMOR;

/// <summary>Marks the serializable dictionaries.</summary>
[Serializable]
public class SerializableDictionary
{
}

/// <summary>
/// A dictionary whose only stored content is the ordered list of its pairs, so it is saved with the object that holds it.
/// Lookups go through an index from key to list position, built on first use and thrown away when the list is
/// replaced by loading. Should the stored list hold a key twice, lookups find its last position.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : SerializableDictionary, IDictionary<TKey, TValue>, ICopiedWithHolder where TKey : notnull
{
    private const string DuplicateKeyMessage = "An element with the same key already exists in the dictionary.";

    [Serializable]
    public struct SerializableKeyValuePair
    {
        public TKey Key;
        public TValue Value;

        public SerializableKeyValuePair(TKey key, TValue value)
        {
            Key = key;
            Value = value;
        }

        public void SetValue(TValue value) => Value = value;
    }

    internal List<SerializableKeyValuePair> list = new();

    [NonSerialized] private Lazy<Dictionary<TKey, uint>> _keyPositions;

    public SerializableDictionary()
    {
        _keyPositions = new Lazy<Dictionary<TKey, uint>>(MakeKeyPositions);
    }

    private Dictionary<TKey, uint> KeyPositions => _keyPositions.Value;

    private Dictionary<TKey, uint> MakeKeyPositions()
    {
        var positions = new Dictionary<TKey, uint>(list.Count);
        for (var p = 0; p < list.Count; p++) positions[list[p].Key] = (uint)p;
        return positions;
    }

    /// <summary>A copy with its own list of the same pairs (keys and values shared), for a copied holder.</summary>
    object ICopiedWithHolder.CopyForHolder(ObjectRemap remap, int depth)
    {
        var copy = (SerializableDictionary<TKey, TValue>)MemberwiseClone();
        copy.list = new List<SerializableKeyValuePair>(list);
        copy._keyPositions = new Lazy<Dictionary<TKey, uint>>(copy.MakeKeyPositions);
        return copy;
    }

    /// <summary>Called before the holder is saved; the list already is the stored form.</summary>
    public void OnBeforeSerialize()
    {
    }

    /// <summary>Called after the list was loaded: the index is rebuilt on the next lookup.</summary>
    public void OnAfterDeserialize() => _keyPositions = new Lazy<Dictionary<TKey, uint>>(MakeKeyPositions);

    public TValue this[TKey key]
    {
        get => list[(int)KeyPositions[key]].Value;
        set
        {
            if (KeyPositions.TryGetValue(key, out var position))
            {
                var pair = list[(int)position];
                pair.SetValue(value);
                list[(int)position] = pair;
            }
            else
            {
                Append(key, value);
            }
        }
    }

    /// <summary>A snapshot of the keys in list order.</summary>
    public ICollection<TKey> Keys
    {
        get
        {
            var keys = new TKey[list.Count];
            for (var i = 0; i < keys.Length; i++) keys[i] = list[i].Key;
            return keys;
        }
    }

    /// <summary>A snapshot of the values in list order.</summary>
    public ICollection<TValue> Values
    {
        get
        {
            var values = new TValue[list.Count];
            for (var i = 0; i < values.Length; i++) values[i] = list[i].Value;
            return values;
        }
    }

    public int Count => list.Count;

    public bool IsReadOnly => false;

    public void Add(TKey key, TValue value)
    {
        if (KeyPositions.ContainsKey(key)) throw new ArgumentException(DuplicateKeyMessage);
        Append(key, value);
    }

    private void Append(TKey key, TValue value)
    {
        KeyPositions[key] = (uint)list.Count;
        list.Add(new SerializableKeyValuePair(key, value));
    }

    public bool ContainsKey(TKey key) => KeyPositions.ContainsKey(key);

    /// <summary>
    /// Removes the key. A stored list that holds the key more than once loses every pair with it, so no pair is left
    /// behind that could be listed but not found.
    /// </summary>
    public bool Remove(TKey key)
    {
        if (!KeyPositions.TryGetValue(key, out var position)) return false;
        var positions = KeyPositions;
        positions.Remove(key);
        var first = (int)position;
        list.RemoveAt(first);
        // The index sends a key to its last position, so any other copy lies before it.
        var comparer = EqualityComparer<TKey>.Default;
        for (var i = first - 1; i >= 0; i--)
        {
            if (!comparer.Equals(list[i].Key, key)) continue;
            list.RemoveAt(i);
            first = i;
        }
        for (var i = first; i < list.Count; i++) positions[list[i].Key] = (uint)i;
        return true;
    }

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (KeyPositions.TryGetValue(key, out var position))
        {
            value = list[(int)position].Value;
            return true;
        }
        value = default!;
        return false;
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public void Clear()
    {
        list.Clear();
        _keyPositions = new Lazy<Dictionary<TKey, uint>>(MakeKeyPositions);
    }

    /// <summary>True when the key is present; the pair's value is not compared.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) => ContainsKey(item.Key);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (array.Length - arrayIndex < list.Count) throw new ArgumentException("arrayIndex");
        for (var i = 0; i < list.Count; i++) array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(list[i].Key, list[i].Value);
    }

    /// <summary>Removes the key; the pair's value is not compared.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        for (var i = 0; i < list.Count; i++) yield return new KeyValuePair<TKey, TValue>(list[i].Key, list[i].Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
