/// <summary>One generator slot: it waits its span, then holds one ready target until it is hacked.</summary>
public class JobGenerator
{
    public string? generatorName;
    public int slotID;
    public DateAndTime? waitSpan;
    public DateAndTime? finishTime;
    public string? description;
    public int unlockCost;
    public string? generatorID;
    public string? passwordDifficulty;
    public string? timeText;
    public float progress;
    public bool isReady;
    public bool firstTimeReady;
    public Job? currentJob;
}
