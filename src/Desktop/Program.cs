namespace PassBreaker.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("PassBreaker");
        return 0;
    }
}
