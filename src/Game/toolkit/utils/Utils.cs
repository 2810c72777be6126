namespace Kestrine.Utils;

public static class StringUtils
{
    /// <summary>Where the nth occurrence of <paramref name="value"/> starts, or -1; occurrences may overlap.</summary>
    public static int IndexOfNth(this string str, string value, int nth = 1)
    {
        if (nth <= 0)
        {
            return 0;
        }

        var at = str.IndexOf(value, StringComparison.Ordinal);
        for (var i = 1; i < nth; i++)
        {
            // an empty value is found at every place, the end included; past the end there is none
            if (at == -1 || at + 1 > str.Length)
            {
                return -1;
            }

            at = str.IndexOf(value, at + 1, StringComparison.Ordinal);
        }

        return at;
    }
}

public static class ListStringUtils
{
    /// <summary>Logs the elements on one line, each followed by a space.</summary>
    public static void PrintElements(this List<string> inList)
    {
        var line = new System.Text.StringBuilder();
        foreach (var element in inList)
        {
            line.Append(element).Append(' ');
        }

        GameStatics.World?.Log.Info(line.ToString());
    }
}

public static class DictionaryUtils
{
    /// <summary>Moves the value to the new key, replacing what was there; a missing old key throws.</summary>
    public static void RenameKey<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey fromKey, TKey toKey)
    {
        var value = dic[fromKey];
        dic.Remove(fromKey);
        dic[toKey] = value;
    }
}

public static class RandomUtils
{
    /// <summary>The last result, shared by every caller.</summary>
    public static int lastNumber = -1;

    /// <summary>A draw from in_min to in_max (exclusive) that differs from the previous result.</summary>
    public static int GetRandom(int in_min, int in_max)
    {
        // drawing again could never succeed when the range holds nothing but the previous result
        var onlyValue = (long)in_max - in_min <= 1;
        if (onlyValue && in_min == lastNumber)
        {
            return lastNumber;
        }

        int draw;
        do
        {
            draw = Draw(in_min, in_max);
        }
        while (draw == lastNumber);

        lastNumber = draw;
        return draw;
    }

    private static int Draw(int min, int max)
    {
        if (GameStatics.World is { } world)
        {
            return world.Random.Range(min, max);
        }

        return max <= min ? min : Random.Shared.Next(min, max);
    }
}

public static class PercentUtils
{
    public static float PercentToValue(float percents, float maxValue) => maxValue / 100 * percents;

    public static float ValueToPercent(float currentValue, float maxValue) => currentValue / (maxValue / 100);
}

/// <summary>Folds the inspector's component panels; nothing to do while the game runs.</summary>
public static class ComponentTools
{
    public static void CollapseAll()
    {
    }

    public static void ExpandAll()
    {
    }
}
