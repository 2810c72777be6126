/*
 * Builds in-memory StringContainer word lists for tests; Names passes through List with an empty
 * tag array, so its tag lists are empty, not null.
 */
namespace PassBreaker.Game.Tests.Generators;

internal static class WordListFixture
{
    public static StringContainer List(params (string Name, string[] Tags)[] entries) => new()
    {
        list_allNames = entries.Select(e => new StringContainer.StringLink { name = e.Name, list_tag = e.Tags.ToList() }).ToList(),
    };

    public static StringContainer Names(params string[] names) => List(names.Select(n => (n, Array.Empty<string>())).ToArray());
}
