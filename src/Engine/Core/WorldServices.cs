namespace PassBreaker.Engine;

/// <summary>What a host hands to a new world.</summary>
public sealed class WorldServices
{
    public required Log Log { get; init; }

    public required IDeviceClock Clock { get; init; }

    public required string DataFolder { get; init; }

    /// <summary>Seed of the random source; none means a seed from the system.</summary>
    public int? Seed { get; init; }

    /// <summary>Hands a checked http(s) address to the system browser.</summary>
    public LinkLauncher OpenLink { get; init; } = SystemBrowser.Open;
}
