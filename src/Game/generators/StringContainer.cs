using System.Text.Json.Serialization;
using PassBreaker.Engine;

/// <summary>
/// A word list prepared with the game's content: names, occupations tagged with the difficulties
/// they suit, or joker labels tagged with their possible values.
/// </summary>
public class StringContainer
{
    /// <summary>One entry of a word list.</summary>
    public class StringLink
    {
        public string name = "";
        public List<string> list_tag = new();
        public bool isToogled;
    }

    /// <summary>How many draws <see cref="GetOneRandomWithTag(string, RandomSource)"/> makes before it takes what it got.</summary>
    public const int MaxTagDraws = 50;

    public List<StringLink> list_allNames = new();
    public popup_SOStringList? sl_tags;

    /// <summary>Where the draws come from; none means the running game's random source.</summary>
    [JsonIgnore]
    public RandomSource? Random { get; set; }

    private RandomSource Draws => Random ?? GameStatics.World?.Random
        ?? throw new InvalidOperationException("word list has no random source");

    public List<string> getAll() => list_allNames.Select(l => l.name).ToList();

    public string GetOneRandom() => GetOneRandom(Draws);

    public StringLink GetRandomStringLink() => GetRandomStringLink(Draws);

    public bool HasTag(StringLink inLink, string inTag) => inLink.list_tag.Any(t => t == inTag);

    public string GetOneRandomWithTag(string inTag) => GetOneRandomWithTag(inTag, Draws);

    public (string, string) GetTupleLabelTag() => GetTupleLabelTag(Draws);

    internal string GetOneRandom(RandomSource random) => GetRandomStringLink(random).name;

    /// <exception cref="InvalidOperationException">The list has no entries: the content failed to supply it.</exception>
    internal StringLink GetRandomStringLink(RandomSource random)
    {
        if (list_allNames.Count == 0)
        {
            throw new InvalidOperationException("cannot draw from an empty word list");
        }

        return list_allNames[random.Range(0, list_allNames.Count)];
    }

    /// <summary>Prefers entries carrying the tag, but a list that lacks it still yields the last draw.</summary>
    internal string GetOneRandomWithTag(string inTag, RandomSource random)
    {
        var link = GetRandomStringLink(random);
        for (var draw = 1; draw < MaxTagDraws && !HasTag(link, inTag); draw++)
        {
            link = GetRandomStringLink(random);
        }

        return link.name;
    }

    internal (string, string) GetTupleLabelTag(RandomSource random)
    {
        var link = GetRandomStringLink(random);
        var tag = link.list_tag.Count == 0 ? "no tags" : link.list_tag[random.Range(0, link.list_tag.Count)];
        return (link.name, tag);
    }

    /// <summary>
    /// Orders the entries by their first tag along the vocabulary, for tidy content files. Entries whose
    /// first tag is not in the vocabulary are kept, after the known ones and before the untagged.
    /// </summary>
    public void ReorderByStringList()
    {
        var log = GameStatics.World?.Log;
        var vocabulary = sl_tags?.list?.stringList;
        if (vocabulary is null)
        {
            log?.Warning("ReorderByStringList: no tag vocabulary");
            return;
        }

        var ordered = new List<StringLink>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in vocabulary)
        {
            var group = list_allNames.Where(l => l.list_tag.Count > 0 && l.list_tag[0] == t).ToList();
            log?.Info(t + ":" + group.Count);
            // a word repeated in the vocabulary must not copy its entries twice
            if (seen.Add(t))
            {
                ordered.AddRange(group);
            }
        }

        ordered.AddRange(list_allNames.Where(l => l.list_tag.Count > 0 && !seen.Contains(l.list_tag[0])));
        ordered.AddRange(list_allNames.Where(l => l.list_tag.Count == 0));
        list_allNames = ordered;
        log?.Info("total:" + list_allNames.Count);
    }
}
