/// <summary>Small helpers shared by the whole app.</summary>
public static class AppUtils
{
    private const string Characters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>One generator for the whole app, default seed.</summary>
    public static readonly Random random = new();

    /// <summary>Upper-case letters and digits, each drawn independently.</summary>
    public static string RandomString(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return string.Create(length, random, static (span, r) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = Characters[r.Next(Characters.Length)];
            }
        });
    }
}
