/*
 * Runs PHPManager.getPHP as a routine against a loopback server and checks the table it fills, the
 * event it raises and the lines it logs. A test calls Serve, or Setup alone when it needs a gated
 * or missing server, and then Fetch. The url, table and event are static members of PHPManager, so
 * Setup has to come before any fetch.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Online;

public sealed class RemoteListTests : OnlineTestBase
{
    /// <summary>
    /// Ann carries a field that ItemJSON is not asked for and Bob lacks several, so one answer
    /// covers both an extra and a missing field.
    /// </summary>
    private const string AnnAndBob =
        "{\"array\":[{\"Name\":\"Ann\",\"Last\":\"Lee\",\"Birthdate\":\"1/2/1990\",\"Joker\":\"cats\",\"JokerLabel\":\"Pet\",\"Extra\":1}," +
        "{\"Name\":\"Bob\",\"Last\":\"Zavrel\"}]}";

    private int raised;

    private SceneScript Runner { get; set; } = null!;

    /// <summary>
    /// Loads a one-object scene so that there is a script to run the fetch routine on, then points
    /// PHPManager at the url and starts counting its event in raised.
    /// </summary>
    private void Setup(string url)
    {
        World.Scenes.Register("Fetch", w => w.CreateObject("Runner").Add<SceneStarter>());
        World.Scenes.LoadNow("Fetch");
        Host.StepFrame();
        Runner = World.FindScript<SceneStarter>()!;
        PHPManager.phpURL = url;
        PHPManager.OnPHPGet += () => raised++;
    }

    private QueuedAnswers Serve(params string[] bodies)
    {
        var server = new QueuedAnswers();
        foreach (var b in bodies)
        {
            // Queued before the url is handed out, so request number n gets body number n.
            server.Answer(b);
        }

        Setup("http://127.0.0.1:" + server.Port + "/manager4/json.php");
        return server;
    }

    /// <summary>
    /// The answer crosses a real socket, so frames are stepped in real time until the routine ends.
    /// </summary>
    private void Fetch()
    {
        var routine = Runner.StartRoutine(PHPManager.getPHP());
        Assert.True(StepUntilReal(() => routine.IsFinished));
    }

    [Fact]
    public void Two_records_fill_the_table_in_order_and_lookups_find_or_log()
    {
        using var server = Serve(AnnAndBob);
        Fetch();

        Assert.Equal(["Ann", "Bob"], PHPManager.dictJson.Keys);
        Assert.Equal(1, raised);
        var ann = PHPManager.GetJsonItemByName("Ann")!;
        Assert.Equal(("Lee", "1/2/1990", "cats", "Pet"), (ann.Last, ann.Birthdate, ann.Joker, ann.JokerLabel));
        Assert.Null(PHPManager.GetJsonItemByName("Bob")!.Joker);
        Assert.Null(PHPManager.GetJsonItemByName("Carl"));
        Assert.True(Host.LogSink.Contains("Carl not found"));
        Assert.Equal(AnnAndBob, PHPManager.phpText);
        Assert.Equal(["/manager4/json.php?appname=Aplikacija&category=Prva"], server.Paths);
    }

    [Fact]
    public void The_query_values_are_escaped()
    {
        using var server = Serve(AnnAndBob);
        PHPManager.appName = "A&category=x y";
        PHPManager.categoryName = "é/?";
        // The scope is built from the two names when called, so it is rebuilt after they change
        // and before the fetch.
        PHPManager.searchScope = PHPManager.BuildSearchScope();
        Fetch();

        // An unescaped & or = would add a query parameter of its own; a space becomes %20 and é
        // its two UTF-8 bytes.
        Assert.Equal(["/manager4/json.php?appname=A%26category%3Dx%20y&category=%C3%A9%2F%3F"], server.Paths);
    }

    /// <summary>
    /// The last value counts the records kept. Reading stops at the first bad record: with Ann, a
    /// nameless one and Bob, only Ann is kept, and a second Ann leaves just the first.
    /// </summary>
    [Theory]
    [InlineData("", "PHPManager: the answer is not a list of records", 0)]
    [InlineData("<html>502</html>", "PHPManager: the answer is not a list of records", 0)]
    [InlineData("{\"other\":[]}", "no \"array\"", 0)]
    [InlineData("{\"array\":[{\"Name\":\"Ann\"},{\"Last\":\"Nobody\"},{\"Name\":\"Bob\"}]}", "PHPManager: a record has no Name", 1)]
    [InlineData("{\"array\":[{\"Name\":\"Ann\"},{\"Name\":\"Ann\"}]}", "PHPManager: the record Ann comes twice", 1)]
    public void A_bad_answer_is_logged_keeps_what_came_before_it_and_tells_no_one(string body, string logged, int kept)
    {
        using var server = Serve(body);
        Fetch();

        Assert.True(Host.LogSink.ContainsPart(logged), string.Join("\n", Host.LogSink.Messages));
        Assert.Equal(kept, PHPManager.dictJson.Count);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_refused_connection_is_logged_and_the_table_stays_empty()
    {
        Setup("http://127.0.0.1:" + Loopback.FreePort() + "/manager4/json.php");
        // An entry from before the fetch shows that the table is cleared even when no answer
        // comes.
        PHPManager.dictJson["Old"] = new PHPManager.ItemJSON { Name = "Old" };
        Fetch();

        Assert.True(Host.LogSink.ContainsPart("PHPManager: no answer from"));
        Assert.Empty(PHPManager.dictJson);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void An_empty_array_is_a_filled_table_of_nothing()
    {
        using var server = Serve("{\"array\":[]}");
        Fetch();

        Assert.Empty(PHPManager.dictJson);
        // An empty list still raises the event, unlike an answer that cannot be read.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_second_fetch_clears_the_table_at_once_and_the_first_answer_arriving_late_is_dropped()
    {
        using var gate = new ManualResetEventSlim();
        using var server = new QueuedAnswers();
        server.Answer("{\"array\":[{\"Name\":\"Stale\"}]}", gate);
        server.Answer(AnnAndBob);
        Setup("http://127.0.0.1:" + server.Port + "/manager4/json.php");

        var first = Runner.StartRoutine(PHPManager.getPHP());
        // The first request must reach the server before the second is sent; otherwise the second
        // could take the gated answer at index 0.
        Assert.True(StepUntilReal(() => server.Hits == 1));
        Fetch();
        Assert.Equal(["Ann", "Bob"], PHPManager.dictJson.Keys);

        var third = Runner.StartRoutine(PHPManager.getPHP());
        // No frame has been stepped since the start, so the table is cleared by starting the fetch
        // and not by its answer.
        Assert.Empty(PHPManager.dictJson);
        Assert.True(StepUntilReal(() => third.IsFinished));

        // Released only after two newer fetches have finished, so "Stale" arrives last and would
        // replace the table if it were not dropped.
        gate.Set();
        Assert.True(StepUntilReal(() => first.IsFinished));
        Assert.Equal(["Ann", "Bob"], PHPManager.dictJson.Keys);
        Assert.True(Host.LogSink.Contains("PHPManager: an answer for an older fetch was dropped"));
    }

    [Fact]
    public void The_app_managers_receiver_logs_the_last_name_of_Zavrel()
    {
        using var server = Serve("{\"array\":[{\"Name\":\"Zavrel\",\"Last\":\"Novak\"}]}");
        var app = World.CreateObject("AppManager").Add<AppManager>();
        PHPManager.OnPHPGet += app.RecieverPHPGet;
        Fetch();

        Assert.True(Host.LogSink.Contains("Novak"));
        // The event is static and would otherwise keep calling this test's app manager.
        PHPManager.OnPHPGet -= app.RecieverPHPGet;
    }
}
