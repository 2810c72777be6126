using System.CodeDom.Compiler;
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace PassBreaker.Game.Tests;

/// <summary>
/// Finds the static fields of a set of types that hold state a new world could see: every static field
/// that is not a constant and not a read-only field whose value can never change.
/// </summary>
public static class StaticStateCheck
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>"Type.member" for each state-holding field; a static auto-property is named by its property.</summary>
    public static IEnumerable<string> StateFields(IEnumerable<Type> types) =>
        // the compiler's and the JSON generator's own types (cached lambdas, encoded names) are theirs, not the game's
        types.Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.IsDefined(typeof(GeneratedCodeAttribute), false))
            .SelectMany(t => t.GetFields(Statics))
            .Where(HoldsState)
            .Select(f => NameOf(f.DeclaringType!) + "." + MemberName(f));

    /// <summary>The state-holding fields that <paramref name="listed"/> does not name.</summary>
    public static IEnumerable<string> Unlisted(IEnumerable<Type> types, IEnumerable<string> listed) =>
        StateFields(types).Except(listed, StringComparer.Ordinal).Order(StringComparer.Ordinal);

    public static string NameOf(Type t) => t.FullName!.Replace('+', '.');

    private static string MemberName(FieldInfo f)
    {
        // "<Name>k__BackingField" is the property Name's value
        var n = f.Name;
        return n.StartsWith('<') && n.EndsWith(">k__BackingField", StringComparison.Ordinal) ? n[1..n.IndexOf('>', StringComparison.Ordinal)] : n;
    }

    private static bool HoldsState(FieldInfo f)
    {
        if (f.IsLiteral)
        {
            return false;
        }

        // of the compiler's own fields, a static property's value and a static event's handlers are state
        if (f.IsDefined(typeof(CompilerGeneratedAttribute), false) && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)
            && f.DeclaringType!.GetEvent(f.Name, Statics) == null)
        {
            return false;
        }

        if (!f.IsInitOnly)
        {
            return true;
        }

        // a read-only field is fixed; it holds state when what it points at can change (an open generic type has
        // no value to look at, only the declared type)
        return !IsImmutable(f.FieldType) && (f.DeclaringType!.ContainsGenericParameters || !IsImmutableValue(f.GetValue(null)));
    }

    private static bool IsImmutableValue(object? value) => value switch
    {
        null => true,
        JsonSerializerOptions o => o.IsReadOnly,
        _ => IsImmutable(value.GetType()),
    };

    private static bool IsImmutable(Type t) => IsImmutable(t, new HashSet<Type>());

    private static bool IsImmutable(Type t, HashSet<Type> seen)
    {
        if (!seen.Add(t) || t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime)
            || t == typeof(TimeSpan) || t == typeof(Guid) || typeof(Delegate).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t))
        {
            return true;
        }

        if (t.IsGenericType && IsImmutableCollection(t.GetGenericTypeDefinition()))
        {
            return t.GetGenericArguments().All(a => IsImmutable(a, seen));
        }

        if (t.IsArray || t.IsInterface || t.IsAbstract || t.IsPointer)
        {
            return false;
        }

        // a value type is copied out of a read-only field; a sealed class is fixed when all its fields are
        if (!t.IsValueType && !t.IsSealed)
        {
            return false;
        }

        for (var c = t; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
        {
            foreach (var field in c.GetFields(Instance | BindingFlags.DeclaredOnly))
            {
                if ((!t.IsValueType && !field.IsInitOnly) || !IsImmutable(field.FieldType, seen))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool IsImmutableCollection(Type generic) =>
        generic.Namespace == typeof(ImmutableArray).Namespace || generic.Namespace == typeof(FrozenSet).Namespace
        || generic == typeof(Nullable<>);
}
