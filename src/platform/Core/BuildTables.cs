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

/// <summary>
/// What the assemblies registered about their own types as they loaded, looked up by the type itself, then by its
/// full name (types the generated code can't name, such as private nested ones, are registered by name). A type's
/// answer, found or not, is kept, so each type is looked up once.
/// </summary>
internal sealed class TypeTable<T>
{
    private static readonly ConcurrentDictionary<System.Reflection.Module, bool> Initialized = new();

    private readonly ConcurrentDictionary<Type, T> _byType = new();
    private readonly ConcurrentDictionary<string, T> _byName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, (bool Found, T Value)> _answers = new();

    public void Add(Type type, T value) => _byType[type] = value;

    public void Add(string fullName, T value) => _byName[fullName] = value;

    public bool TryFind(Type type, out T value)
    {
        if (!_answers.TryGetValue(type, out var answer))
        {
            var found = TryRegistered(type, out var registered);
            // A miss first makes sure the type's assembly has registered (its module initializer may not have run yet).
            if (!found && Initialized.TryAdd(type.Module, true))
            {
                RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
                found = TryRegistered(type, out registered);
            }
            answer = (found, registered);
            _answers[type] = answer;
        }
        value = answer.Value;
        return answer.Found;
    }

    private bool TryRegistered(Type type, out T value) =>
        _byType.TryGetValue(type, out value!) || type.FullName is { } name && _byName.TryGetValue(name, out value!);
}

/// <summary>The operations each behaviour type declares, registered by the code generated into its assembly.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class OperationTable
{
    internal readonly record struct Declared(string[] Names, Operation[] Operations);

    private static readonly TypeTable<Declared> Table = new();
    private static readonly Declared Nothing = new([], []);

    /// <summary>Every operation name the type declares, and those of them that can be called by name.</summary>
    public static void Register(Type type, string[] names, Operation[] operations) => Table.Add(type, new Declared(names, operations));

    public static void Register(string fullName, string[] names, Operation[] operations) => Table.Add(fullName, new Declared(names, operations));

    /// <summary>What the type itself declares (not its base types); nothing for a type its assembly didn't register.</summary>
    internal static Declared DeclaredBy(Type type) => Table.TryFind(type, out var declared) ? declared : Nothing;
}

/// <summary>How each component type and [Serializable] class is made and copied, registered by its assembly's generated code.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class CopyTable
{
    internal readonly record struct SerializableCopy(Func<object>? Create, Action<object, object, ObjectRemap, int> CopyFields);

    private static readonly TypeTable<Action<object, object, ObjectRemap>> ComponentCopies = new();
    private static readonly TypeTable<Func<object>> Factories = new();
    private static readonly TypeTable<SerializableCopy> Serializables = new();

    /// <summary>Copies the fields the type itself declares, from the first component to the second.</summary>
    public static void RegisterComponentCopy(Type type, Action<object, object, ObjectRemap> copy) => ComponentCopies.Add(type, copy);

    public static void RegisterComponentCopy(string fullName, Action<object, object, ObjectRemap> copy) => ComponentCopies.Add(fullName, copy);

    public static void RegisterComponentFactory(Type type, Func<object> create) => Factories.Add(type, create);

    public static void RegisterComponentFactory(string fullName, Func<object> create) => Factories.Add(fullName, create);

    /// <summary>A [Serializable] class: how to make an empty one (null when it can't be made) and how to copy all its fields.</summary>
    public static void RegisterSerializable(Type type, Func<object>? create, Action<object, object, ObjectRemap, int> copyFields) =>
        Serializables.Add(type, new SerializableCopy(create, copyFields));

    public static void RegisterSerializable(string fullName, Func<object>? create, Action<object, object, ObjectRemap, int> copyFields) =>
        Serializables.Add(fullName, new SerializableCopy(create, copyFields));

    internal static Action<object, object, ObjectRemap>? ComponentCopyOf(Type type) =>
        ComponentCopies.TryFind(type, out var copy) ? copy : null;

    /// <summary>A fresh component of the type, or null when its assembly registered no way to make one.</summary>
    internal static Component? Create(Type type) =>
        Factories.TryFind(type, out var create) ? create() as Component : null;

    internal static bool TryFindSerializable(Type type, out SerializableCopy copy) =>
        Serializables.TryFind(type, out copy);
}
