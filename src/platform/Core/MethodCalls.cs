using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Duskhand.Platform;

/// <summary>
/// Calls operations by name with zero or one argument. Each (type, name, argument kind) is resolved once and compiled
/// into a direct call, so repeated calls cost no reflection and no allocation.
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
    /// compiles nothing. Resolving is all it does: nothing is called.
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
            foreach (var m in declaring.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                names.Add(m.Name);
                if (!m.IsDefined(typeof(CalledByNameAttribute), inherit: true)) continue;
                var parameters = m.GetParameters();
                Resolve(type, m.Name, parameters.Length == 1 ? KindReaching(parameters[0].ParameterType) : ArgumentKind.None);
            }
        }
        NamesByType.TryAdd(type, names);
    }

    private static ArgumentKind KindReaching(Type parameter) =>
        parameter == typeof(bool) ? ArgumentKind.Bool
        : parameter == typeof(int) ? ArgumentKind.Int
        : parameter == typeof(float) ? ArgumentKind.Float
        : parameter == typeof(string) ? ArgumentKind.Text
        : ArgumentKind.Object;

    private static Invoker? Resolve(Type type, string name, ArgumentKind kind) =>
        Cache.GetOrAdd((type, name, kind), static key => Build(key.Item1, key.Item2, key.Item3));

    private static Invoker? Build(Type type, string name, ArgumentKind kind)
    {
        var methods = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition) methods.Add(m);

        var target = Expression.Parameter(typeof(Behaviour), "target");
        var argument = Expression.Parameter(typeof(EventArgument), "argument");
        var typed = Expression.Convert(target, type);

        if (kind != ArgumentKind.None)
        {
            foreach (var m in methods)
            {
                var parameters = m.GetParameters();
                if (parameters.Length != 1) continue;
                var converted = ConvertArgument(argument, kind, parameters[0].ParameterType);
                if (converted is null) continue;
                return Compile(Expression.Call(typed, m, converted), target, argument);
            }
        }
        foreach (var m in methods)
        {
            if (m.GetParameters().Length == 0) return Compile(Expression.Call(typed, m), target, argument);
        }
        return null;
    }

    private static Invoker Compile(Expression call, ParameterExpression target, ParameterExpression argument) =>
        Expression.Lambda<Invoker>(call, target, argument).Compile();

    private static Expression? ConvertArgument(ParameterExpression argument, ArgumentKind kind, Type parameterType)
    {
        switch (kind)
        {
            case ArgumentKind.Bool when parameterType == typeof(bool):
                return Expression.Property(argument, nameof(EventArgument.Bool));
            case ArgumentKind.Int when parameterType == typeof(int):
                return Expression.Property(argument, nameof(EventArgument.Int));
            case ArgumentKind.Int when parameterType == typeof(float):
                return Expression.Convert(Expression.Property(argument, nameof(EventArgument.Int)), typeof(float));
            case ArgumentKind.Float when parameterType == typeof(float):
                return Expression.Property(argument, nameof(EventArgument.Float));
            case ArgumentKind.Text when parameterType == typeof(string):
                return Expression.Property(argument, nameof(EventArgument.Text));
            case ArgumentKind.Text when parameterType == typeof(bool) || parameterType == typeof(int) || parameterType == typeof(float):
                return Expression.Call(typeof(MethodCalls).GetMethod(
                        parameterType == typeof(bool) ? nameof(ParseBool) : parameterType == typeof(int) ? nameof(ParseInt) : nameof(ParseFloat),
                        BindingFlags.NonPublic | BindingFlags.Static)!,
                    Expression.Property(argument, nameof(EventArgument.Text)));
            case ArgumentKind.Object when !parameterType.IsValueType:
                return Expression.TypeAs(Expression.Property(argument, nameof(EventArgument.Object)), parameterType);
            default:
                return null;
        }
    }

    private static bool ParseBool(string? text) => bool.TryParse(text, out var b) && b;

    private static int ParseInt(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    private static float ParseFloat(string? text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
}
