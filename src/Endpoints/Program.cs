/*
 * Serves a clock and a filtered record list over HTTP, both set up once from configuration before
 * the host is built. Requests then share that one clock, which counts its answers, and the
 * in-memory list, so editing the records file needs a restart.
 */
using System.Globalization;
using System.Text.Json;
using PassBreaker.Endpoints;

// The two endpoints the game asks: the internet date and the remote list of person records.
var builder = WebApplication.CreateBuilder(args);
builder.Logging.SetMinimumLevel(LogLevel.Warning);
if (string.IsNullOrEmpty(builder.Configuration["urls"]))
{
    builder.WebHost.UseUrls("http://127.0.0.1:8787");
}

ServedClock clock;
List<RecordEntry> records;
// Bad options or an unreadable records file end the process with code 2 before it listens.
try
{
    clock = ServedClock.FromConfiguration(builder.Configuration, TimeProvider.System);
    records = RecordEntry.ReadFile(builder.Configuration["records"] ?? Path.Combine(AppContext.BaseDirectory, "records.sample.json"));
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or JsonException)
{
    Console.Error.WriteLine("PassBreaker.Endpoints: " + e.Message);
    return 2;
}

var app = builder.Build();
// Null keeps member names as declared; the web defaults would send "Name" as "name".
var jsonOptions = new JsonSerializerOptions { PropertyNamingPolicy = null };

app.MapGet("/getdate.php", () => Results.Text(clock.Next().ToString("M-d-yyyy/HH:mm:ss", CultureInfo.InvariantCulture) + "\n", "text/plain"));

app.MapGet("/manager4/json.php", (string? appname, string? category) =>
{
    if (string.IsNullOrEmpty(appname) || string.IsNullOrEmpty(category))
    {
        return Results.BadRequest("appname and category are needed");
    }

    // Matching is case-sensitive, and no match yields an empty array, not an error.
    var array = records
        .Where(r => r.appname == appname && r.category == category)
        .Select(r => new ListItem(r.Name, r.Last, r.Birthdate, r.Joker, r.JokerLabel))
        .ToArray();
    return Results.Json(new ListPackage(array), jsonOptions);
});

app.Run();
return 0;
