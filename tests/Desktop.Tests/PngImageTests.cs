/*
 * Checks PngImage.Load on a tiny embedded picture that uses each row filter once, comparing the
 * decoded pixels with a formula. The bytes go through a temporary file because Load takes a path.
 */
namespace PassBreaker.Desktop.Tests;

public class PngImageTests
{
    // 3 × 5 RGB, rows stored with filters None, Sub, Up, Average and Paeth in turn;
    // pixel (x, y) = ((70x + 30y) % 256, (20x + 90y) % 256, (200 - 50x - 10y) % 256)
    private const string AllFilters = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAAFCAIAAAAPE8H1AAAAL0lEQVR4nGNgYDjhJjKtRyOFUS5qn5vIOSBikov6BkHMNlsCjLY/AiIWkIAICAEAtqwTP19mDUoAAAAASUVORK5CYII=";

    [Fact]
    public void Every_row_filter_decodes_to_the_stored_pixels()
    {
        // The Guid keeps test runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "passbreaker-filters-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, Convert.FromBase64String(AllFilters));
        try
        {
            var png = PngImage.Load(path);
            Assert.Equal((3, 5), (png.Width, png.Height));
            for (var y = 0; y < 5; y++)
            {
                for (var x = 0; x < 3; x++)
                {
                    // The byte casts wrap as the stored values do: at (2, 4) red is 260, kept as
                    // 4.
                    var want = ((byte)((70 * x) + (30 * y)), (byte)((20 * x) + (90 * y)), (byte)(200 - (50 * x) - (10 * y)));
                    Assert.True(want == png[x, y], $"pixel {x},{y}: {png[x, y]} instead of {want}");
                }
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
