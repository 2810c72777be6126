/*
 * Adds extension methods to bools, dictionaries and scene objects. The bool and dictionary helpers
 * are single steps that keep no state. The targeting methods differ only in their candidates and
 * filters: each hands a candidate list, a range and an optional facing to one shared scan, where
 * an infinite range or a null facing switches that filter off. The scan walks the candidates once
 * and gives null when none passes.
 */
using System.Numerics;
using PassBreaker.Engine;

public static class BoolExtensions
{
    public static bool IsTrue(this bool value) => value;

    public static bool IsFalse(this bool value) => !value;

    public static bool IsNotTrue(this bool value) => !value;

    public static bool IsNotFalse(this bool value) => value;

    /// <summary>
    /// Returns the opposite but leaves the caller's variable as it was, since the bool arrives by
    /// value; assign the result to flip it.
    /// </summary>
    public static bool Toggle(this bool value) => !value;

    public static int ToInt(this bool value) => value ? 1 : 0;

    /// <summary>
    /// Spelled out because bool.ToString() gives "True" and "False", with capitals.
    /// </summary>
    public static string ToLowerString(this bool value) => value ? "true" : "false";

    public static string ToYesNo(this bool value) => value ? "yes" : "no";
}

public static class DictionaryExtensions
{
    /// <summary>True when the pair was added; an existing key keeps its value.</summary>
    public static bool AddIfNotExists<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value)
    {
        if (dic.ContainsKey(key))
        {
            return false;
        }

        dic.Add(key, value);
        return true;
    }

    /// <summary>
    /// The indexer overwrites an existing key, where Add would throw.
    /// </summary>
    public static void AddOrReplace<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value) => dic[key] = value;

    /// <summary>The first value in the map's order; for a map only ever added to, the value added first.</summary>
    public static TValue GetFirst<TKey, TValue>(this IDictionary<TKey, TValue> dic)
    {
        foreach (var pair in dic)
        {
            return pair.Value;
        }

        throw new InvalidOperationException("the dictionary is empty");
    }
}

/// <summary>
/// The nearest other object, measured between world positions. "View" keeps only objects within half the
/// view angle of the facing direction; "Range" only those within the distance. Without a list, the
/// candidates are the active objects carrying a component of the asked type.
/// </summary>
public static class TargetingExtensions
{
    public static SceneObject? FindNearestUnit<T>(this SceneObject self)
        where T : SceneScript => Nearest(self, Units<T>(self), float.PositiveInfinity, null, 0);

    public static SceneObject? FindNearestUnit_View<T>(this SceneObject self, Vector2 facing, float viewAngle)
        where T : SceneScript => Nearest(self, Units<T>(self), float.PositiveInfinity, facing, viewAngle);

    public static SceneObject? FindNearestUnit_Range<T>(this SceneObject self, float range)
        where T : SceneScript => Nearest(self, Units<T>(self), range, null, 0);

    public static SceneObject? FindNearestUnit_RangeView<T>(this SceneObject self, float range, Vector2 facing, float viewAngle)
        where T : SceneScript => Nearest(self, Units<T>(self), range, facing, viewAngle);

    public static SceneObject? FindNearestUnit_List(this SceneObject self, IEnumerable<SceneObject> units) =>
        Nearest(self, units, float.PositiveInfinity, null, 0);

    public static SceneObject? FindNearestUnit_ListRange(this SceneObject self, IEnumerable<SceneObject> units, float range) =>
        Nearest(self, units, range, null, 0);

    public static SceneObject? FindNearestUnit_ListView(this SceneObject self, IEnumerable<SceneObject> units, Vector2 facing, float viewAngle) =>
        Nearest(self, units, float.PositiveInfinity, facing, viewAngle);

    /// <summary>
    /// An object with two matching components comes up twice, which is harmless: the repeat is no
    /// nearer than the best so far.
    /// </summary>
    private static IEnumerable<SceneObject> Units<T>(SceneObject self)
        where T : SceneScript => self.World.FindScripts<T>().Select(s => s.Object);

    private static SceneObject? Nearest(SceneObject self, IEnumerable<SceneObject> units, float range, Vector2? facing, float viewAngle)
    {
        var from = self.WorldPosition;
        // Cosine of half the view angle, degrees turned to radians: 90 gives cos 45°, about 0.707,
        // and 360 gives -1, which admits every direction.
        var cosHalf = MathF.Cos(viewAngle * MathF.PI / 360f);
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var unit in units)
        {
            if (unit == self || !unit.IsAlive)
            {
                continue;
            }

            var to = unit.WorldPosition - from;
            var distance = to.Length();
            // An object exactly at the range still counts; of two equally near, the one listed
            // first wins.
            if (distance > range || distance >= bestDistance)
            {
                continue;
            }

            // The dot product of unit vectors is the cosine of the angle between them, so a
            // smaller one lies outside the view. The zero checks prevent a division by zero: a
            // unit on the same spot, or a zero facing, passes unfiltered.
            if (facing is { } f && distance > 0 && f != Vector2.Zero && Vector2.Dot(Vector2.Normalize(f), to / distance) < cosHalf)
            {
                continue;
            }

            best = unit;
            bestDistance = distance;
        }

        return best;
    }
}
