using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Duskhand.Platform;

/// <summary>Originals and their copies during one instantiate, and the component pairs whose fields still need copying.</summary>
internal sealed class ObjectRemap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Target)> _pending = new();

    public void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    public void Add(Component original, Component copy, Component source)
    {
        _map[original] = copy;
        _pending.Add((source, copy));
    }

    public object? Map(object? value) =>
        value is EngineObject obj && _map.TryGetValue(obj, out var copy) ? copy : value;

    public void CopyAllFields()
    {
        foreach (var (source, target) in _pending) source.CopyFieldsTo(target, this);
    }
}

/// <summary>
/// Copies the saved fields of a component: engine references inside the copied hierarchy are remapped, arrays, lists and
/// [Serializable] classes are copied deeply, everything else (assets, text, delegates) is shared.
/// Fields marked [NonSerialized] and the engine's own bookkeeping are left at their fresh values.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> DeepFieldsByType = new();

    public static void Copy(object source, object target, ObjectRemap remap)
    {
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source), remap, 0));
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component) && current != typeof(EngineObject) && current != typeof(object); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static object? CopyValue(object? value, ObjectRemap remap, int depth)
    {
        if (value is null || depth > 16) return value;
        if (value is EngineObject) return remap.Map(value);
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is Delegate) return value;
        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            if (elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string)) return array.Clone();
            var copy = Array.CreateInstance(elementType, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, remap, depth + 1));
            return copy;
        }
        if (type.IsValueType) return value;
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            object copy;
            try
            {
                copy = Activator.CreateInstance(type, true)!;
            }
            catch (MissingMethodException)
            {
                return value;
            }
            foreach (var field in DeepFieldsOf(type))
                field.SetValue(copy, CopyValue(field.GetValue(value), remap, depth + 1));
            return copy;
        }
        return value;
    }

    private static FieldInfo[] DeepFieldsOf(Type type) => DeepFieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) fields.Add(f);
        return fields.ToArray();
    });
}
