/*
 * Covers the random source, the opening of links and the device clock. The LinkOpener tests
 * replace the launcher with a delegate, so they see the exact address handed over and can make the
 * launch fail at once or later. The SystemBrowser tests start a real child process instead, to
 * check the argument it gets and the report made from its exit code. The last test reaches clock
 * and links through a headless host's world.
 */
namespace PassBreaker.Engine.Tests;

public class ServiceTests
{
    [Fact]
    public void Seeded_random_source_repeats_its_sequence_and_reseeding_starts_it_again()
    {
        // Mixes the three kinds of draw: of 20 numbers, 7 are whole, 7 fractional and 6 come from
        // Value. ToList draws them at once, so a later Reseed cannot change a list already taken.
        static List<double> Draw(RandomSource r) =>
            Enumerable.Range(0, 20).Select(i => i % 3 == 0 ? r.Range(0, 1000) : i % 3 == 1 ? (double)r.Range(-5f, 5f) : r.Value()).ToList();

        var a = new RandomSource(42);
        var first = Draw(a);
        Assert.Equal(first, Draw(new RandomSource(42)));
        Assert.NotEqual(first, Draw(new RandomSource(43)));
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void Whole_number_range_covers_min_to_max_minus_one(int min, int max)
    {
        var r = new RandomSource(1);
        // There are at most four possible values, so 2000 draws reach them all, and the fixed seed
        // makes each run the same.
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).ToHashSet();

        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    /// <summary>
    /// A max equal to or below min counts as empty: both (5, 5) and (5, 1) give 5 and do not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 1)]
    public void Empty_whole_number_range_gives_its_min(int min, int max) =>
        Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1000f, 1001f)]
    [InlineData(-3f, 3f)]
    public void Fractional_range_and_value_stay_below_their_top(float min, float max)
    {
        // near the top of a wide float the product rounds up to max unless the source guards it
        var r = new RandomSource(7);
        // Between 1000 and 1001 neighbouring floats lie about 0.00006 apart, so a million draws
        // have a fair chance of landing where rounding would reach the top.
        for (var i = 0; i < 1_000_000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max);
            // InRange accepts both ends, so the open top needs its own check.
            Assert.True(v < max, "Range returned its max");
            Assert.True(r.Value() < 1f, "Value returned 1");
        }
    }

    /// <summary>
    /// A null second value means the link is refused. White space around the address is trimmed,
    /// but a line break inside it is escaped as %0D%0A, so the "--new-window" after it stays part
    /// of one address and cannot become an option of its own.
    /// </summary>
    [Theory]
    [InlineData("https://x.org/a", "https://x.org/a")]
    [InlineData("http://x", "http://x/")]
    [InlineData("HTTPS://Example.org/Path?q=a b", "https://example.org/Path?q=a%20b")]
    [InlineData(" https://x.org/a", "https://x.org/a")]
    [InlineData("https://x.org/a\n", "https://x.org/a")]
    [InlineData("https://x.org/a\r\n--new-window", "https://x.org/a%0D%0A--new-window")]
    [InlineData("\thttps://x.org/\"a b\"", "https://x.org/%22a%20b%22")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://x", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("notaurl", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("https:///nohost", null)]
    [InlineData(" --help", null)]
    public void Only_http_and_https_links_are_opened_and_the_browser_gets_the_parsed_address(string? url, string? handed)
    {
        var log = new TestLog();
        var launched = new List<string>();
        var links = new LinkOpener(log.Log, launched.Add);

        Assert.Equal(handed != null, links.Open(url));
        Assert.Equal(handed != null ? new[] { handed } : Array.Empty<string>(), launched);
        // A refusal leaves exactly one warning; an opened link leaves none.
        Assert.Equal(handed != null ? 0 : 1, log.Memory.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Launcher_that_fails_is_logged_and_reported()
    {
        var log = new TestLog();
        var links = new LinkOpener(log.Log, _ => throw new InvalidOperationException("no browser"));
        var failed = new List<string>();
        links.Failed += failed.Add;

        Assert.False(links.Open(" https://x.org"));
        Assert.True(log.Memory.ContainsPart("no browser"));
        // Failed carries the parsed address, trimmed and with its closing slash, not the text
        // passed to Open.
        Assert.Equal(["https://x.org/"], failed);
    }

    [Fact]
    public async Task An_opener_that_gives_up_later_on_another_thread_is_told_on_the_next_pump()
    {
        var log = new TestLog();
        Action<string>? report = null;
        // This form of launcher also receives a callback, through which it can report a failure
        // after Open has already returned true.
        var links = new LinkOpener(log.Log, (_, r) => report = r);
        var failed = new List<string>();
        links.Failed += failed.Add;

        Assert.True(links.Open("https://x.org/a"));
        await Task.Run(() => report!("xdg-open exited with code 3"));
        // The report has been made by now, as the task was awaited, yet no handler has run: Failed
        // is raised from Pump, on the thread that calls it.
        Assert.Empty(failed);

        links.Pump();
        // The second pump shows that a report is delivered once and then dropped.
        links.Pump();
        Assert.Equal(["https://x.org/a"], failed);
        Assert.True(log.Memory.ContainsPart("Could not open link https://x.org/a: xdg-open exited with code 3"));
    }

    [Theory]
    [InlineData("exit 3", "opener.sh exited with code 3")]
    [InlineData("exit 0", null)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_system_opener_reports_an_exit_code_that_says_no_browser_took_the_link(string script, string? report)
    {
        var folder = Directory.CreateTempSubdirectory("passbreaker-opener-");
        try
        {
            var opener = Path.Combine(folder.FullName, "opener.sh");
            var seen = Path.Combine(folder.FullName, "seen");
            File.WriteAllText(opener, "#!/bin/sh\nprintf '%s' \"$1\" > \"" + seen + "\"\n" + script + "\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var reports = new System.Collections.Concurrent.BlockingCollection<string>();

            SystemBrowser.Open(opener, "https://x.org/a%20b", reports.Add, exitCodeCounts: true);

            if (report != null)
            {
                Assert.True(reports.TryTake(out var got, TimeSpan.FromSeconds(20)), "no report");
                Assert.Equal(report, got);
            }

            // The child runs on its own, so its file is polled for. The shell creates the file
            // before printf fills it, hence the wait for some length and not just for existence.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(seen) && File.ReadAllText(seen).Length > 0, TimeSpan.FromSeconds(20)));
            Assert.Equal("https://x.org/a%20b", File.ReadAllText(seen));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_missing_system_opener_throws_so_the_link_counts_as_failed()
    {
        // The failed process start reaches the caller as an exception, which is the case
        // LinkOpener turns into a false result and a Failed event.
        Assert.ThrowsAny<System.ComponentModel.Win32Exception>(() =>
            SystemBrowser.Open("/nonexistent/xdg-open", "https://x.org/", _ => { }, exitCodeCounts: true));
    }

    [Fact]
    public void Headless_links_and_device_clock_are_the_hosts_and_frames_do_not_move_the_clock()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var start = host.Options.ClockStart;
        host.StepFrames(50);
        Assert.Equal(start, w.Clock.Now);

        host.Clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal(start.AddHours(3), w.Clock.Now);
        host.Clock.Now = start.AddDays(-1);
        Assert.Equal(start.AddDays(-1), w.Clock.Now);
        // Fifty frames of 0.1 s make 5.0 s of game time; moving the device clock by hours and days
        // has added nothing to it.
        Assert.Equal(5.0, w.Time.GameTime, 9);

        w.Links.Open("https://x.org/a");
        w.Links.Open("file:///etc/passwd");
        Assert.Equal(new[] { "https://x.org/a" }, host.OpenedLinks);
    }
}
