/*
 * Tests InternetTime against a local server that hands out queued answers. Listen subscribes to
 * both of the clock's events and writes what they report into told, which the tests compare as
 * text. StepUntilReal steps the game until a condition holds, because answers arrive in real time
 * and not in game time. Answers are queued before the check that should receive them, and a gate
 * holds one back to create slow or hung requests.
 */
namespace PassBreaker.Game.Tests.Online;

public sealed class InternetTimeTests : OnlineTestBase, IDisposable
{
    private readonly QueuedAnswers server = new();
    /// <summary>
    /// Entries read "connected" or "disconnected" followed by the time; a disconnection carries no
    /// time and is written as "none".
    /// </summary>
    private readonly List<string> told = new();

    /// <summary>
    /// The address is set before any test creates its clock.
    /// </summary>
    public InternetTimeTests() => UseTimeUrl(server.Url);

    [Fact]
    public void First_check_comes_one_interval_after_creation_and_reads_a_time_ending_in_a_line_break()
    {
        server.Answer("5-6-2021/07:08:09\n");
        var clock = Listen(CreateClock(interval: 1));

        // 59 frames stay just short of the one-second interval, so no request may have gone out
        // yet.
        Host.StepFrames(59);
        Assert.Equal(0, server.Hits);
        Assert.False(clock.hasInternetConnection);

        Assert.True(StepUntilReal(() => told.Count > 0));
        Assert.Equal("connected 5-6-2021/7:8:9", told[0]);
        Assert.True(clock.hasInternetConnection);
        Assert.Equal("5-6-2021/7:8:9", Text(clock.tempDateAndTime));
        // The raw answer keeps its line break and leading zeros, while the parsed time above is
        // printed without them.
        Assert.Equal("5-6-2021/07:08:09\n", InternetTime.php);
        Assert.Same(clock, InternetTime.GetInstance());
    }

    /// <summary>
    /// An empty body counts as no connection. A non-empty body that is not a date still proves that
    /// something answered, so the flag goes up but no observer is called.
    /// </summary>
    [Fact]
    public void Each_answer_sets_the_flag_and_only_a_readable_time_reaches_the_observers()
    {
        // (answer, flag after it, what the observers hear); null = the endpoint has gone away
        var steps = new (string? Body, bool Connected, string? Told)[]
        {
            ("1-2-2026/10:00:00", true, "connected 1-2-2026/10:0:0"),
            ("", false, "disconnected none"),
            ("<html>503 Service Unavailable</html>", true, null),
            ("1-2-2026/10:00:05\r\n", true, "connected 1-2-2026/10:0:5"),
            (null, false, "disconnected none"),
        };
        // every answer here comes at once or is refused at once: the time-out only bounds a loaded machine's wait
        var clock = Listen(CreateClock(interval: 3600, timeoutSeconds: 10));

        foreach (var (body, connected, expected) in steps)
        {
            if (body == null)
            {
                server.Stop();
            }
            else
            {
                server.Answer(body);
            }

            // told grows over all steps, so only entries past this mark belong to the current one.
            // SingleOrDefault gives null when nobody was told and throws if one answer was
            // reported twice.
            var before = told.Count;
            clock.CheckInternet();
            Assert.True(StepUntilReal(() => clock.ChecksUnderWay == 0));
            Assert.Equal(connected, clock.hasInternetConnection);
            Assert.Equal(expected, told.Skip(before).SingleOrDefault());
        }

        Assert.True(LogSink.ContainsPart("Internet time answer is not a date: <html>503"));
        // failures keep the last good time
        Assert.Equal("1-2-2026/10:0:5", Text(clock.tempDateAndTime));
    }

    [Fact]
    public void A_slow_answer_that_ends_after_a_newer_one_does_not_turn_the_clock_back()
    {
        var slow = new ManualResetEventSlim();
        server.Answer("3-1-2026/09:00:00", slow);
        server.Answer("3-1-2026/09:00:05");
        var clock = Listen(CreateClock(interval: 3600));

        clock.CheckInternet();
        // The first request must have arrived before the second check starts, otherwise the held
        // answer could go to the newer check.
        Assert.True(StepUntilReal(() => server.Hits == 1));
        clock.CheckInternet();
        Assert.True(StepUntilReal(() => told.Count == 1));
        slow.Set();
        Assert.True(StepUntilReal(() => clock.ChecksUnderWay == 0));
        // A few more frames give a wrong, late report of 9:0:0 the chance to appear before told is
        // compared.
        Host.StepFrames(3);

        Assert.Equal(["connected 3-1-2026/9:0:5"], told);
        Assert.Equal("3-1-2026/9:0:5", Text(clock.tempDateAndTime));
        Assert.True(clock.hasInternetConnection);
    }

    [Fact]
    public void A_hung_endpoint_holds_at_most_two_checks_and_each_times_out_as_no_connection()
    {
        var never = new ManualResetEventSlim();
        server.Answer("3-1-2026/09:00:00", never);
        var clock = Listen(CreateClock(interval: 1, timeoutSeconds: 0.5));

        // The interval is one game second and the time-out half a real second, so both slots can
        // fill before either check gives up.
        Assert.True(StepUntilReal(() => server.Hits == 2));
        // four more intervals of game time while both still wait
        Host.StepSeconds(4);
        Assert.Equal(2, clock.ChecksUnderWay);
        Assert.Equal(2, server.Hits);

        Assert.True(StepUntilReal(() => told.Count >= 1 && clock.ChecksUnderWay < 2));
        Assert.Equal("disconnected none", told[0]);
        Assert.False(clock.hasInternetConnection);
        // A third request can leave only after a time-out has freed a slot.
        Assert.True(StepUntilReal(() => server.Hits >= 3));
        never.Set();
    }

    [Fact]
    public void The_limit_of_two_checks_holds_for_the_game_when_a_new_scene_brings_a_new_checker()
    {
        var never = new ManualResetEventSlim();
        server.Answer("3-1-2026/09:00:00", never);
        // The 60-second time-out keeps these requests waiting for the whole test, so it is the
        // gate that ends them.
        var first = CreateClock(interval: 1, timeoutSeconds: 60);
        Assert.True(StepUntilReal(() => server.Hits == 2));

        // the scene goes, its two requests still wait; the next scene's checker must wait for them too
        first.Object.Destroy();
        Host.StepFrame();
        var second = CreateClock(interval: 1, timeoutSeconds: 60);
        Host.StepSeconds(4);
        second.CheckInternet();
        Host.StepFrame();

        // The new checker has sent nothing itself, yet reports two: the count covers the whole
        // game, and a direct CheckInternet is held back by it too.
        Assert.Equal(2, second.ChecksUnderWay);
        Assert.Equal(2, World.Web.InFlight);

        never.Set();
        Assert.True(StepUntilReal(() => server.Hits >= 3 && World.Web.InFlight <= 2));
        Assert.True(second.ChecksUnderWay <= 2);
    }

    [Fact]
    public void Checks_against_an_endpoint_that_is_down_reuse_their_requests_log_once_and_make_no_garbage()
    {
        server.Stop();
        var failures = 0;
        var clock = CreateClock(interval: 1, timeoutSeconds: 2);
        // A plain counter is used instead of Listen, whose text building would allocate and spoil
        // the measurement.
        clock.delegateOnInternetDisconnected += _ => failures++;

        // each check: a second of frames, then the frames until its answer (the refusal) has been read
        // (asserted afterwards: an assertion may allocate)
        void OneCheck()
        {
            // Ends at the next failure. The 15-second limit stops an endless wait, and a check
            // missed that way shows up later in the count of failures.
            var target = failures + 1;
            var end = DateTime.UtcNow.AddSeconds(15);
            while (failures < target && DateTime.UtcNow < end)
            {
                Host.StepFrame();
                // Frames run faster than real time, so the pause lets the refusal arrive.
                Thread.Sleep(1);
            }
        }

        // the first checks make the game's requests and log the refusal
        OneCheck();
        OneCheck();
        // The measure covers this thread alone, so memory used by network code on other threads is
        // not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            OneCheck();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two checks to warm up and five measured ones make seven failures, but only the first may
        // write a log line.
        Assert.Equal(7, failures);
        Assert.Equal(0, allocated);
        Assert.Single(LogSink.Messages, l => l.Contains("getdate.php failed", StringComparison.Ordinal));
        Assert.False(clock.hasInternetConnection);
    }

    /// <summary>
    /// Returns the clock so that the call can wrap CreateClock and subscribe before any frame is
    /// stepped.
    /// </summary>
    private InternetTime Listen(InternetTime clock)
    {
        clock.delegateOnInternetConnected += t => told.Add("connected " + Text(t));
        clock.delegateOnInternetDisconnected += t => told.Add("disconnected " + Text(t));
        return clock;
    }

    private Engine.MemoryLogSink LogSink => Host.LogSink;

    /// <summary>
    /// Stops the server before the base class takes down the game; the class names IDisposable
    /// again so that this version is the one called through the interface.
    /// </summary>
    public new void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }
}
