using System.Collections.Concurrent;
using System.Globalization;

namespace Duskhand.Platform;

/// <summary>
/// Calls operations by name with zero or one argument, through the table of operations written into each assembly at
/// build time. Each (type, name, argument kind) is resolved once into a direct call, so repeated calls cost nothing
/// but the call and allocate nothing.
/// A method taking the argument's type wins; a text argument also reaches a bool, int or float parameter;
/// failing both, a parameterless method of that name is called.
/// </summary>
public static class MethodCalls
{
    private delegate void Invoker(Behaviour target, EventArgument argument);

    private static readonly ConcurrentDictionary<(Type, string, ArgumentKind), Invoker?> Cache = new();
    private static readonly ConcurrentDictionary<Type, HashSet<string>> NamesByType = new();

    /// <summary>Calls the operation; false (and nothing happens) when the behaviour has no operation that fits.</summary>
    public static bool TryCall(Behaviour target, string methodName, EventArgument argument = default)
    {
        // A behaviour that joined a scene has its operations' names known: one without the name is passed over at once.
        if (NamesByType.TryGetValue(target.GetType(), out var names) && !names.Contains(methodName)) return false;
        var invoker = Resolve(target.GetType(), methodName, argument.Kind);
        if (invoker is null) return false;
        invoker(target, argument);
        return true;
    }

    /// <summary>True when the behaviour's type has an operation of that name taking no argument.</summary>
    public static bool HasParameterless(Type type, string methodName) => Resolve(type, methodName, ArgumentKind.None) is not null;

    /// <summary>Calls the operation on every live behaviour of the object; returns how many answered.</summary>
    public static int CallOnObject(SceneObject target, string methodName, EventArgument argument = default)
    {
        var answered = 0;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.Destroyed && TryCall(b, methodName, argument)) answered++;
        }
        return answered;
    }

    /// <summary>
    /// Resolves the operation for every behaviour on the object ahead of its first call, so the first call in play
    /// resolves nothing. Resolving is all it does: nothing is called.
    /// </summary>
    public static void Prepare(SceneObject target, string methodName, ArgumentKind kind)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.Destroyed) Resolve(b.GetType(), methodName, kind);
    }

    /// <summary>Resolves the operation of <paramref name="target"/>'s type ahead of its first call.</summary>
    public static void Prepare(Behaviour target, string methodName, ArgumentKind kind) => Resolve(target.GetType(), methodName, kind);

    /// <summary>
    /// Once per behaviour type, as its first behaviour joins a scene: notes the names of its operations, and resolves
    /// those marked <see cref="CalledByNameAttribute"/> (a parameterless one as such, one with a parameter for the
    /// argument kind that reaches it).
    /// </summary>
    public static void PrepareType(Type type)
    {
        if (NamesByType.ContainsKey(type)) return;
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var declaring = type; declaring is not null && declaring != typeof(object); declaring = declaring.BaseType)
        {
            var declared = OperationTable.DeclaredBy(declaring);
            names.UnionWith(declared.Names);
            foreach (var operation in declared.Operations)
                if (operation.CalledByName) Resolve(type, operation.Name, KindReaching(operation.Parameter));
        }
        NamesByType.TryAdd(type, names);
    }

    /// <summary>True when the type or a base type below <paramref name="root"/> declares an operation of that name.</summary>
    internal static bool DeclaresBelow(Type type, Type root, string name)
    {
        for (var t = type; t is not null && t != root && t != typeof(object); t = t.BaseType)
            if (Array.IndexOf(OperationTable.DeclaredBy(t).Names, name) >= 0) return true;
        return false;
    }

    private static ArgumentKind KindReaching(OperationParameter parameter) => parameter switch
    {
        OperationParameter.None => ArgumentKind.None,
        OperationParameter.Bool => ArgumentKind.Bool,
        OperationParameter.Int => ArgumentKind.Int,
        OperationParameter.Float => ArgumentKind.Float,
        OperationParameter.Text => ArgumentKind.Text,
        _ => ArgumentKind.Object,
    };

    private static Invoker? Resolve(Type type, string name, ArgumentKind kind) =>
        Cache.GetOrAdd((type, name, kind), static key => Build(key.Item1, key.Item2, key.Item3));

    // The most derived declaration comes first; among one type's, the order they are written in.
    private static Invoker? Build(Type type, string name, ArgumentKind kind)
    {
        var operations = new List<Operation>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var operation in OperationTable.DeclaredBy(t).Operations)
                if (operation.Name == name) operations.Add(operation);

        if (kind != ArgumentKind.None)
        {
            foreach (var operation in operations)
            {
                if (operation.Parameter == OperationParameter.None) continue;
                var invoker = WithArgument(operation, kind);
                if (invoker is not null) return invoker;
            }
        }
        foreach (var operation in operations)
        {
            if (operation.Parameter != OperationParameter.None) continue;
            var call = (Action<Behaviour>)operation.Call;
            return (target, _) => call(target);
        }
        return null;
    }

    /// <summary>
    /// The call of a one-parameter operation with an argument of <paramref name="kind"/>, or null when the argument
    /// can't reach the parameter: a number reaches a float, text reaches a bool, int or float by parsing, an object
    /// reaches any reference parameter (as null when it is of another type).
    /// </summary>
    private static Invoker? WithArgument(Operation operation, ArgumentKind kind)
    {
        switch (kind, operation.Parameter)
        {
            case (ArgumentKind.Bool, OperationParameter.Bool):
            {
                var call = (Action<Behaviour, bool>)operation.Call;
                return (target, argument) => call(target, argument.Bool);
            }
            case (ArgumentKind.Int, OperationParameter.Int):
            {
                var call = (Action<Behaviour, int>)operation.Call;
                return (target, argument) => call(target, argument.Int);
            }
            case (ArgumentKind.Int, OperationParameter.Float):
            {
                var call = (Action<Behaviour, float>)operation.Call;
                return (target, argument) => call(target, argument.Int);
            }
            case (ArgumentKind.Float, OperationParameter.Float):
            {
                var call = (Action<Behaviour, float>)operation.Call;
                return (target, argument) => call(target, argument.Float);
            }
            case (ArgumentKind.Text, OperationParameter.Text):
            {
                var call = (Action<Behaviour, string?>)operation.Call;
                return (target, argument) => call(target, argument.Text);
            }
            case (ArgumentKind.Text, OperationParameter.Bool):
            {
                var call = (Action<Behaviour, bool>)operation.Call;
                return (target, argument) => call(target, ParseBool(argument.Text));
            }
            case (ArgumentKind.Text, OperationParameter.Int):
            {
                var call = (Action<Behaviour, int>)operation.Call;
                return (target, argument) => call(target, ParseInt(argument.Text));
            }
            case (ArgumentKind.Text, OperationParameter.Float):
            {
                var call = (Action<Behaviour, float>)operation.Call;
                return (target, argument) => call(target, ParseFloat(argument.Text));
            }
            case (ArgumentKind.Object, OperationParameter.Reference):
            {
                var call = (Action<Behaviour, object?>)operation.Call;
                return (target, argument) => call(target, argument.Object);
            }
            default:
                return null;
        }
    }

    private static bool ParseBool(string? text) => bool.TryParse(text, out var b) && b;

    private static int ParseInt(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    private static float ParseFloat(string? text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
}
