/*
 * Guards the shipped word lists and the code that loads them. The first tests read the files
 * directly and require enough entries, known tags and text made only of letters and digits,
 * because a password containing anything else could not be typed. The others go through loading:
 * the shipped lists must arrive whole and yield typeable passwords, while missing files, broken
 * JSON and unusable entries are logged without stopping the rest.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Generators;

public class WordListContentTests : GameTestBase
{
    /// <summary>
    /// Spelled as in the tags of the occupations file, where matching is exact.
    /// </summary>
    private static readonly string[] Difficulties = ["basic", "intermediate", "expert", "master", "grandmaster"];

    /// <summary>
    /// Reads one file by itself with a log of its own, so its messages do not land in the host's
    /// log that other checks search.
    /// </summary>
    private static StringContainer Raw(string file) => WordLists.ReadFile(new Log(), Path.Combine(WordLists.DefaultFolder, file));

    private static void AssertTypeable(string text, string where)
    {
        Assert.False(text.Length == 0, "empty text in " + where);
        // Lowered first, as passwords are in lower case. Accents, spaces and punctuation fail.
        foreach (var c in text.ToLowerInvariant())
        {
            Assert.True(c is (>= 'a' and <= 'z') or (>= '0' and <= '9'), $"'{c}' of \"{text}\" in {where} has no key");
        }
    }

    [Theory]
    [InlineData(WordLists.MaleNamesFile)]
    [InlineData(WordLists.FemaleNamesFile)]
    [InlineData(WordLists.LastNamesFile)]
    public void Every_name_as_shipped_can_be_typed_on_the_hacking_keyboard(string file)
    {
        var names = Raw(file).getAll();
        Assert.True(names.Count >= 36, file + " holds only " + names.Count + " names");
        // A repeated name would be drawn more often than the others.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => AssertTypeable(n, file));
    }

    [Fact]
    public void Every_joker_value_as_shipped_can_be_typed_and_every_label_has_several()
    {
        var jokers = Raw(WordLists.JokersFile).list_allNames;
        Assert.True(jokers.Count >= 24, "only " + jokers.Count + " joker labels");
        foreach (var label in jokers)
        {
            Assert.False(string.IsNullOrWhiteSpace(label.name));
            Assert.True(label.list_tag.Count >= 3, label.name + " has too few values");
            Assert.All(label.list_tag, v => AssertTypeable(v, label.name));
        }
    }

    [Fact]
    public void Every_occupation_is_tagged_with_known_difficulties_and_every_difficulty_has_several()
    {
        var occupations = Raw(WordLists.OccupationsFile).list_allNames;
        Assert.True(occupations.Count >= 36);
        Assert.All(occupations, o => Assert.NotEmpty(o.list_tag));
        Assert.All(occupations.SelectMany(o => o.list_tag), t => Assert.Contains(t, Difficulties));
        // Counts occupations per difficulty, where one with several tags counts for each. A
        // difficulty with few would keep giving the same occupations.
        Assert.All(Difficulties, d => Assert.True(occupations.Count(o => o.list_tag.Contains(d)) >= 5, d));
    }

    [Fact]
    public void The_shipped_lists_load_whole_at_start_and_every_generated_password_can_be_typed()
    {
        // The host loads the lists when it starts, and loading problems are logged with this
        // opening.
        Assert.DoesNotContain(Host.LogSink.Messages, m => m.StartsWith("Word list", StringComparison.Ordinal));
        var loaded = WordLists.instance;
        Assert.NotNull(loaded);
        // Equal counts show that loading skipped nothing from the shipped file.
        Assert.Equal(Raw(WordLists.JokersFile).list_allNames.Count, loaded.Jokers.list_allNames.Count);
        Assert.Equal(Raw(WordLists.MaleNamesFile).list_allNames.Count, loaded.MaleNames.list_allNames.Count);

        var manager = World.CreateObject("generators").Add<JobGeneratorsManager>();
        foreach (var d in Difficulties)
        {
            // 400 jobs for each of the five difficulties, 2000 in all, since a single job shows
            // only one combination of words.
            for (var i = 0; i < 400; i++)
            {
                var job = manager.GenerateJob(new JobGenerator { passwordDifficulty = d });
                AssertTypeable(job.Password, d + " password of " + job.Name + " " + job.Lastname);
            }
        }
    }

    [Fact]
    public void A_missing_or_damaged_file_is_logged_and_the_other_lists_still_load()
    {
        var folder = Path.Combine(Host.DataFolder, "words");
        Directory.CreateDirectory(folder);
        // Three kinds of content: a sound file, one cut off in the middle, and one with a null
        // entry and null tags. Occupations and jokers are left out on purpose.
        File.WriteAllText(Path.Combine(folder, WordLists.MaleNamesFile), """{"list_allNames":[{"name":"Adam"},{"name":"Bruno"}]}""");
        File.WriteAllText(Path.Combine(folder, WordLists.FemaleNamesFile), """{"list_allNames":[{"name":"Ana" """);
        File.WriteAllText(Path.Combine(folder, WordLists.LastNamesFile), """{"list_allNames":[null,{"name":"Kim","list_tag":null}]}""");

        var lists = WordLists.Load(World.Log, folder);

        Assert.Equal(["Adam", "Bruno"], lists.MaleNames.getAll());
        Assert.Empty(lists.FemaleNames.list_allNames);
        // The null entry is dropped, and null tags do not cost Kim its place.
        Assert.Equal(["Kim"], lists.LastNames.getAll());
        Assert.Empty(lists.Occupations.list_allNames);
        // The log tells a file that cannot be parsed from one that is not there.
        Assert.True(Host.LogSink.ContainsPart("Word list damaged: " + Path.Combine(folder, WordLists.FemaleNamesFile)));
        Assert.True(Host.LogSink.ContainsPart("Word list not loaded: " + Path.Combine(folder, WordLists.OccupationsFile)));
        Assert.True(Host.LogSink.ContainsPart("Word list not loaded: " + Path.Combine(folder, WordLists.JokersFile)));
    }

    [Fact]
    public void Names_and_joker_values_without_keys_are_skipped_at_load()
    {
        var folder = Path.Combine(Host.DataFolder, "words");
        Directory.CreateDirectory(folder);
        // An accent, a space, an apostrophe and an empty name are each a reason to skip; only
        // Kenji remains.
        File.WriteAllText(Path.Combine(folder, WordLists.MaleNamesFile), """{"list_allNames":[{"name":"José"},{"name":"Jean Luc"},{"name":"O'Neil"},{"name":""},{"name":"Kenji"}]}""");
        File.WriteAllText(Path.Combine(folder, WordLists.JokersFile), """
            {"list_allNames":[
              {"name":"Hometown","list_tag":["New York","oslo","Zürich"]},
              {"name":"Hobby","list_tag":[]},
              {"name":"Pet Name","list_tag":["rex-2"]}]}
            """);

        var lists = WordLists.Load(World.Log, folder);

        Assert.Equal(["Kenji"], lists.MaleNames.getAll());
        // Hometown survives with oslo alone. Hobby had no values to begin with, and Pet Name loses
        // its only one because of the dash, so both labels go.
        var hometown = Assert.Single(lists.Jokers.list_allNames);
        Assert.Equal("Hometown", hometown.name);
        Assert.Equal(["oslo"], hometown.list_tag);
        Assert.True(Host.LogSink.ContainsPart("skipped \"José\""));
        Assert.True(Host.LogSink.ContainsPart("skipped \"Hobby\", it has no values"));
    }
}
