/*
 * Guards against state that leaks from one world into the next through static fields. One test
 * compares the game's assembly with the list in GameStatics, and another tries the checker itself
 * on the planted classes below, whose fields are known to hold state or not. The remaining two
 * work on live worlds: a restart must bring the statics back to their defaults, and a second world
 * can be registered only after the first is shut down.
 */
using System.Collections.Immutable;
using Kestrine.Observer;
using Kestrine.Utils;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Shell;

public sealed class GameStaticsTests : GameTestBase
{
    [Fact]
    public void Every_static_field_of_the_game_that_holds_state_is_listed_and_every_listed_one_holds_state()
    {
        var types = typeof(GameSetup).Assembly.GetTypes();

        // The list is checked in both directions: first for state fields it lacks, then for
        // entries that no longer name a state field.
        Assert.Empty(StaticStateCheck.Unlisted(types, GameStatics.Listed));
        Assert.Empty(GameStatics.Listed.Except(StaticStateCheck.StateFields(types)));
        // Except works on sets and would pass over an entry listed twice, so the counts are
        // compared as well.
        Assert.Equal(GameStatics.Listed.Count(), GameStatics.Listed.Distinct().Count());
    }

    [Fact]
    public void The_check_finds_exactly_the_fields_a_new_world_could_see()
    {
        var prefix = StaticStateCheck.NameOf(typeof(Planted)) + ".";
        var found = StaticStateCheck.StateFields([typeof(Planted)]).Select(n => n[prefix.Length..]).Order(StringComparer.Ordinal);

        // In ordinal order, to match the sorted result. The auto-property and the event are
        // expected under their declared names, and the constant, the string and the other
        // immutable values must be absent.
        string[] state = ["Builder", "Cache", "Changed", "Counter", "Current", "Names", "Slots", "Table"];
        Assert.Equal(state, found);

        // each copy of a generic type has its own statics
        Assert.Equal(["Count", "Items"], StaticStateCheck.StateFields([typeof(Planted<>)]).Select(n => n[(n.LastIndexOf('.') + 1)..]).Order(StringComparer.Ordinal));

        // a list that misses one planted field is caught on that field alone
        Assert.Equal([prefix + "Counter"], StaticStateCheck.Unlisted([typeof(Planted)], state.Where(n => n != "Counter").Select(n => prefix + n)));
    }

    [Fact]
    public void A_new_world_starts_without_what_the_last_one_left()
    {
        // Each static gets a value other than its default first; otherwise the checks after the
        // restart would pass even if nothing were reset.
        InternetTime.php = "5-6-2021/07:08:09";
        InternetTime.internetDateAndTime = new DateAndTime();
        InternetTime.url = "http://elsewhere/getdate.php";
        RandomUtils.lastNumber = 3;
        ObserverAsset.Create<Planted.Settings>();
        PHPManager.appName = "Other";

        Restart();

        Assert.Null(InternetTime.php);
        Assert.Null(InternetTime.internetDateAndTime);
        Assert.Equal(EndpointSettings.DefaultTimeUrl, InternetTime.url);
        Assert.Equal(-1, RandomUtils.lastNumber);
        Assert.DoesNotContain(ObserverAsset.Loaded, a => a is Planted.Settings);
        Assert.Equal(PHPManager.DefaultAppName, PHPManager.appName);
        Assert.Same(World, GameStatics.World);
    }

    [Fact]
    public void A_second_world_registered_while_one_is_alive_is_refused_and_taken_once_the_first_is_shut_down()
    {
        using var second = new HeadlessHost();

        // The refusal must also leave the registration as it was, which is why the current world
        // is checked again after the exception.
        var refused = Assert.Throws<InvalidOperationException>(() => GameSetup.Register(second.World));
        Assert.Contains("still running", refused.Message, StringComparison.Ordinal);
        Assert.Same(World, GameStatics.World);

        // Shutting down the first world gives up its place; only then does the same call that was
        // refused succeed.
        World.Shutdown();
        GameSetup.Register(second.World);
        Assert.Same(second.World, GameStatics.World);
        second.World.Shutdown();
    }

    private static class Planted<T>
    {
        /// <summary>
        /// Differs for each type argument but cannot change once set, so the checker must not
        /// report it.
        /// </summary>
        public static readonly string Name = typeof(T).Name;
        public static readonly List<T> Items = [];

        public static int Count { get; set; }
    }

    /// <summary>One of each kind of static field: state first, then what can never change.</summary>
    private sealed class Planted
    {
        public const int Limit = 3;
        public static readonly string Title = "title";
        public static readonly Rgba Colour = Rgba.FromHex("#39FF88");
        public static readonly ImmutableArray<string> Fixed = ["a", "b"];
        public static readonly Func<int, int> Double = x => x * 2;
        public static readonly (string Name, int Value) Pair = ("a", 1);

        public static int Counter = Limit;
        public static readonly List<string> Names = [];
        public static readonly int[] Slots = [1, 2];
        /// <summary>
        /// The interface offers no way to change it, but the object behind it is an ordinary list,
        /// so it counts as state.
        /// </summary>
        public static readonly IReadOnlyList<string> Table = new List<string> { "x" };
        public static readonly System.Text.StringBuilder Builder = new();
        public static readonly Dictionary<string, int> Cache = [];

        public static string? Current { get; set; }

        /// <summary>
        /// The subscribers are kept in a static delegate, so a handler added in one world would
        /// still be called in the next.
        /// </summary>
        public static event Action? Changed;

        public static void Raise() => Changed?.Invoke();

        internal sealed class Settings : ObserverAsset
        {
        }
    }
}
