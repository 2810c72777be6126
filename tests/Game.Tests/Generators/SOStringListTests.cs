/*
 * Pins down the text helpers of a string list: taking a name out of a source line, recognising
 * blank lines and dropping empty entries.
 */
namespace PassBreaker.Game.Tests.Generators;

public class SOStringListTests
{
    private readonly SOStringList list = new();

    /// <summary>
    /// Spaces within the name are dropped and the opening brace ends it; without the keyword the
    /// result is empty.
    /// </summary>
    [Theory]
    [InlineData("public class WordBank : Base {", "WordBank:Base")]
    [InlineData("  class  Word Bank", "WordBank")]
    [InlineData("no declaration here", "")]
    public void FilterClass_takes_the_name_after_class(string line, string expected) =>
        Assert.Equal(expected, list.filterClass(line));

    [Theory]
    [InlineData("public const string KEY_NORMAL = \"keyNormal\";", "KEY_NORMAL")]
    [InlineData("string  A B", "AB")]
    [InlineData("int x = 1;", "")]
    public void FilterSString_takes_the_name_after_string(string line, string expected) =>
        Assert.Equal(expected, list.filterSString(line));

    /// <summary>
    /// An empty text counts as blank, a tab does not.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(" { } ", true)]
    [InlineData("\t", false)]
    [InlineData(" a ", false)]
    public void ConsistsOfWhiteSpace_allows_blanks_and_braces_only(string s, bool expected) =>
        Assert.Equal(expected, list.ConsistsOfWhiteSpace(s));

    [Fact]
    public void ClearEmpty_removes_only_empty_texts()
    {
        // The single space must survive: only zero-length texts go.
        list.stringList = ["", "basic", "", " ", "master", ""];
        list.ClearEmpty();
        Assert.Equal(["basic", " ", "master"], list.stringList);
    }
}
