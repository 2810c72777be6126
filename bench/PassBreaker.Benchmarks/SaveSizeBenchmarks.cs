using BenchmarkDotNet.Attributes;
using PassBreaker.Engine;

namespace PassBreaker.Benchmarks;

/// <summary>
/// A messenger save against its size, and where its time goes: the whole save through the store (records to
/// JSON, the document, the crash-safe write) against the crash-safe write alone of the same file text.
/// </summary>
[MemoryDiagnoser]
public class SaveSizeBenchmarks
{
    private BenchGame game = null!;
    private List<MessageData> messages = null!;
    private List<ScheduledMessageData> scheduled = null!;
    private SafeFile file = null!;
    private string path = "";
    private string text = "";
    private int turn;

    [Params(10, 100, 1000)]
    public int Messages { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame();
        messages = Enumerable.Range(0, Messages).Select(i => new MessageData
        {
            messageID = "m" + i,
            senderID = "adam",
            textContent = "Hello I'm Adam, Haven't seen you for so long. #I have wonderful oppurtunity for you! #Nice choice",
            listActions = [new ActionData { actionID = "ac_m" + i + "_accept", messageID = "m" + i }, new ActionData { actionID = "ac_m" + i + "_decline", messageID = "m" + i }],
        }).ToList();
        scheduled = [];
        SaveThroughTheStore();
        path = Path.Combine(game.World.DataFolder, SaveStore.DefaultFileName);
        text = File.ReadAllText(path);
        file = new SafeFile(game.World.Log, () => DateTime.UnixEpoch);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "save messages through the store")]
    public int SaveThroughTheStore()
    {
        // a save that changes nothing is skipped, so every save marks one message read or unread
        messages[0].notSeen = (++turn & 1) == 0;
        game.World.Saves.SaveLists(null, ("messagesKey", messages), ("scheduledKey", scheduled));
        return turn;
    }

    [Benchmark(Description = "crash-safe write of the same file")]
    public bool WriteOnly() => file.Write(path, text);
}
