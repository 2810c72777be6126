using System.Text.Json.Serialization;

/// <summary>A vocabulary of tags that keeps a word list in order; the rest is for preparing content.</summary>
public class SOStringList
{
    public List<string> stringList = new();

    [JsonIgnore]
    public FileInfo? theSourceFile;

    [JsonIgnore]
    public StreamReader? reader;

    public string text = " ";
    public string? path;
    public string current_string = "";
    public string prefix = "";
    public bool editor_FilesOptions;
    public bool eidtor_SSOptions;

    public void ClearList() => stringList.Clear();

    public void ClearEmpty()
    {
        for (var i = stringList.Count - 1; i >= 0; i--)
        {
            if (stringList[i].Length == 0)
            {
                stringList.RemoveAt(i);
            }
        }
    }

    public void StartReading()
    {
    }

    public bool ConsistsOfWhiteSpace(string s) => s.All(c => c is ' ' or '{' or '}');

    public bool searchSS(string in_string, string in_filter) => in_string.Contains(in_filter, StringComparison.Ordinal);

    /// <summary>The class name of a declaration line such as "public class Foo {"; empty when there is none.</summary>
    public string filterClass(string in_string) => FilterAfter(in_string, "class", '{');

    /// <summary>The constant name of a line such as "public const string Foo = ..."; empty when there is none.</summary>
    public string filterSString(string in_string) => FilterAfter(in_string, "string", '=');

    private static string FilterAfter(string line, string keyword, char end)
    {
        var start = line.IndexOf(keyword, StringComparison.Ordinal);
        if (start < 0)
        {
            return "";
        }

        var rest = line[start..];
        var cut = rest.IndexOf(end, StringComparison.Ordinal);
        if (cut >= 0)
        {
            rest = rest[..cut];
        }

        return rest[keyword.Length..].Replace(" ", "", StringComparison.Ordinal);
    }
}

/// <summary>A reference to a tag vocabulary; only <see cref="list"/> matters when the game runs.</summary>
public class popup_SOStringList
{
    public SOStringList? list;
    public string? text;
    public int index;
    public bool isToggled;
}
