/*
 * Starts the endpoint server as a process and checks it first with a plain HttpClient, then with
 * the game's own clock and messenger. The server's time is fixed and moves ten seconds with each
 * date answer, so the message's delivery can be traced to an exact answer. For that reason nothing
 * may ask the date endpoint before the game's clock does.
 */
using System.Text.Json;

namespace PassBreaker.Game.Tests.Online;

/// <summary>The real endpoint server, started as its own process on a free port.</summary>
public sealed class EndpointsServerTests : OnlineTestBase
{
    [Fact]
    public async Task The_server_serves_a_stepped_time_that_delivers_robert_and_a_filtered_person_list()
    {
        using var server = new EndpointServer("--fixed-time", "12-31-2026/23:59:50", "--time-step", "10");
        var root = server.Root;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // wait on the list endpoint: every answer of the date endpoint moves its clock on
        var listUrl = root + "/manager4/json.php?appname=Aplikacija&category=Prva";
        string? list = null;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (list == null && DateTime.UtcNow < deadline && !server.HasExited)
        {
            // While the process is starting, a refused connection throws and is tried again after
            // 100 ms. If the process exits or 30 seconds pass, list stays null and the assertion
            // below fails.
            try
            {
                list = await http.GetStringAsync(listUrl);
            }
            catch (HttpRequestException)
            {
                await Task.Delay(100);
            }
        }

        Assert.NotNull(list);
        using (var json = JsonDocument.Parse(list))
        {
            var first = json.RootElement.GetProperty("array")[0];
            // The comparison is by sequence, so the order of the properties counts as well as
            // their names.
            Assert.Equal(["Name", "Last", "Birthdate", "Joker", "JokerLabel"], first.EnumerateObject().Select(p => p.Name));
            Assert.Equal("Zavrel", first.GetProperty("Name").GetString());
            Assert.Equal(3, json.RootElement.GetProperty("array").GetArrayLength());
        }

        // The same address without its category must be refused, not answered with an unfiltered
        // list.
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, (await http.GetAsync(root + "/manager4/json.php?appname=Aplikacija")).StatusCode);

        // the game's clock: 23:59:50, then 00:00:00, 00:00:10 (due, not past), 00:00:20
        UseTimeUrl(root + "/getdate.php");
        var clock = CreateClock(interval: 1);
        var messenger = World.CreateObject("MessengerManager").Add<MessengerManager>();
        Assert.True(StepUntilReal(() => messenger.lastInternetTime != null, 30));
        Assert.Equal("12-31-2026/23:59:50", Text(messenger.lastInternetTime));
        messenger.Test_ScheduleManualy();
        // 23:59:50 plus 20 seconds is 0:0:10 on the next day, which also carries the month and
        // year over.
        Assert.True(Host.LogSink.Contains("SCHEDULE TIME - 0:0:10   1/1/2027"));

        Assert.True(StepUntilReal(() => messenger.listMessageData.Exists(m => m.messageID == "robert1"), 30));
        Assert.Equal("1-1-2027/0:0:20", Text(clock.tempDateAndTime));
    }
}
