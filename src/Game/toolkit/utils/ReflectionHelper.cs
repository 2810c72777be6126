using System.Reflection;
using PassBreaker.Engine;

namespace Kestrine.Helpers;

public static class ReflectionHelper
{
    /// <summary>The fields of the type and its bases, the most basic type's first.</summary>
    public static IEnumerable<FieldInfo> GetAllFields(this Type type, BindingFlags flags)
    {
        if (type == typeof(object))
        {
            return Enumerable.Empty<FieldInfo>();
        }

        var own = type.GetFields(flags | BindingFlags.DeclaredOnly);
        return type.BaseType == null ? own : GetAllFields(type.BaseType, flags).Concat(own);
    }

    public static T DeepCopy<T>(T obj)
    {
        if (obj == null)
        {
            throw new ArgumentNullException("Object cannot be null", (Exception?)null);
        }

        return (T)DoCopy(obj)!;
    }

    /// <summary>
    /// A copy of plain records; values, strings and the engine's own objects are kept as they are.
    /// </summary>
    public static object? DoCopy(object? obj) => DoCopy(obj, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    private static object? DoCopy(object? obj, Dictionary<object, object> copies)
    {
        if (obj == null)
        {
            return null;
        }

        var type = obj.GetType();
        if (type.IsValueType || obj is string || IsEngineObject(obj))
        {
            return obj;
        }

        // a record reached twice is copied once, so a loop of references ends instead of recursing forever
        if (copies.TryGetValue(obj, out var done))
        {
            return done;
        }

        if (obj is Array array && type.GetArrayRank() == 1)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            copies[obj] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(DoCopy(array.GetValue(i), copies), i);
            }

            return copy;
        }

        if (type.IsClass && !type.IsArray)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            copies[obj] = copy;
            foreach (var field in type.GetAllFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var value = field.GetValue(obj);
                if (value != null)
                {
                    field.SetValue(copy, DoCopy(value, copies));
                }
            }

            return copy;
        }

        throw new ArgumentException("Unknown type");
    }

    /// <summary>
    /// Components, scene objects and assets belong to the engine and are shared, never copied; so are
    /// callables, which cannot change and have no empty form to copy into.
    /// </summary>
    private static bool IsEngineObject(object obj) =>
        obj is SceneScript or SceneObject or SpriteDef or SoundClip or AudioChannel or World or Delegate;
}
