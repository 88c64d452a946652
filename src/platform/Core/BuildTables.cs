using System.Collections.Concurrent;
using System.ComponentModel;
using System.Runtime.CompilerServices;

namespace Duskhand.Platform;

/// <summary>What the single parameter of an operation called by name takes.</summary>
public enum OperationParameter
{
    None,
    Bool,
    Int,
    Float,
    Text,
    Reference,
}

/// <summary>
/// One operation a behaviour type declares, as written into its assembly at build time. <see cref="Call"/> is an
/// <c>Action&lt;Behaviour&gt;</c>, or an <c>Action&lt;Behaviour, T&gt;</c> with T the parameter's bool, int, float,
/// string or object (a reference parameter receives the argument only when it is of the parameter's type).
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class Operation(string name, OperationParameter parameter, bool calledByName, Delegate call)
{
    public string Name { get; } = name;
    public OperationParameter Parameter { get; } = parameter;
    public bool CalledByName { get; } = calledByName;
    public Delegate Call { get; } = call;
}

/// <summary>Finds what each assembly registered about its own types as it loaded.</summary>
internal static class TypeTables
{
    private static readonly ConcurrentDictionary<System.Reflection.Module, bool> Initialized = new();

    /// <summary>
    /// Looks a type up by itself, then by its full name (types the generated code can't name, such as private nested
    /// ones, are registered by name). A miss first makes sure the type's assembly has registered.
    /// </summary>
    public static bool TryFind<T>(ConcurrentDictionary<Type, T> byType, ConcurrentDictionary<string, T> byName, Type type, out T value)
    {
        if (byType.TryGetValue(type, out value!)) return true;
        if (type.FullName is { } name && byName.TryGetValue(name, out value!)) return true;
        if (!Initialized.TryAdd(type.Module, true)) return false;
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        return byType.TryGetValue(type, out value!) || type.FullName is { } again && byName.TryGetValue(again, out value!);
    }
}

/// <summary>The operations each behaviour type declares, registered by the code generated into its assembly.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class OperationTable
{
    internal readonly record struct Declared(string[] Names, Operation[] Operations);

    private static readonly ConcurrentDictionary<Type, Declared> ByType = new();
    private static readonly ConcurrentDictionary<string, Declared> ByName = new(StringComparer.Ordinal);
    private static readonly Declared Nothing = new([], []);

    /// <summary>Every operation name the type declares, and those of them that can be called by name.</summary>
    public static void Register(Type type, string[] names, Operation[] operations) => ByType[type] = new(names, operations);

    public static void Register(string fullName, string[] names, Operation[] operations) => ByName[fullName] = new(names, operations);

    /// <summary>What the type itself declares (not its base types); nothing for a type its assembly didn't register.</summary>
    internal static Declared DeclaredBy(Type type) => TypeTables.TryFind(ByType, ByName, type, out var declared) ? declared : Nothing;
}

/// <summary>How each component type and [Serializable] class is made and copied, registered by its assembly's generated code.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class CopyTable
{
    internal readonly record struct SerializableCopy(Func<object>? Create, Action<object, object, ObjectRemap, int> CopyFields);

    private static readonly ConcurrentDictionary<Type, Action<object, object, ObjectRemap>> ComponentCopies = new();
    private static readonly ConcurrentDictionary<string, Action<object, object, ObjectRemap>> ComponentCopiesByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, Func<object>> Factories = new();
    private static readonly ConcurrentDictionary<string, Func<object>> FactoriesByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, SerializableCopy> Serializables = new();
    private static readonly ConcurrentDictionary<string, SerializableCopy> SerializablesByName = new(StringComparer.Ordinal);

    /// <summary>Copies the fields the type itself declares, from the first component to the second.</summary>
    public static void RegisterComponentCopy(Type type, Action<object, object, ObjectRemap> copy) => ComponentCopies[type] = copy;

    public static void RegisterComponentCopy(string fullName, Action<object, object, ObjectRemap> copy) => ComponentCopiesByName[fullName] = copy;

    public static void RegisterComponentFactory(Type type, Func<object> create) => Factories[type] = create;

    public static void RegisterComponentFactory(string fullName, Func<object> create) => FactoriesByName[fullName] = create;

    /// <summary>A [Serializable] class: how to make an empty one (null when it can't be made) and how to copy all its fields.</summary>
    public static void RegisterSerializable(Type type, Func<object>? create, Action<object, object, ObjectRemap, int> copyFields) =>
        Serializables[type] = new(create, copyFields);

    public static void RegisterSerializable(string fullName, Func<object>? create, Action<object, object, ObjectRemap, int> copyFields) =>
        SerializablesByName[fullName] = new(create, copyFields);

    internal static Action<object, object, ObjectRemap>? ComponentCopyOf(Type type) =>
        TypeTables.TryFind(ComponentCopies, ComponentCopiesByName, type, out var copy) ? copy : null;

    /// <summary>A fresh component of the type, or null when its assembly registered no way to make one.</summary>
    internal static Component? Create(Type type) =>
        TypeTables.TryFind(Factories, FactoriesByName, type, out var create) ? create() as Component : null;

    internal static bool TryFindSerializable(Type type, out SerializableCopy copy) =>
        TypeTables.TryFind(Serializables, SerializablesByName, type, out copy);
}
