/*
 * Checks the text made from hours, minutes and seconds: parts are padded to two digits and not
 * carried or clamped, so -30 seconds shows as "-30" and 123 hours keeps its three digits.
 */
namespace PassBreaker.Engine.Tests;

public class ClockTextTests
{
    [Theory]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(0, 59, 59, "00:59:59")]
    [InlineData(1, 0, 0, "01:00:00")]
    [InlineData(23, 5, 9, "23:05:09")]
    [InlineData(99, 59, 59, "99:59:59")]
    [InlineData(123, 4, 5, "123:04:05")]
    [InlineData(0, 0, -30, "00:00:-30")]
    [InlineData(0, -1, -5, "00:-01:-05")]
    public void Parts_are_written_with_two_digits_and_hours_past_99_or_signs_as_they_come(int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, ClockText.Of(hours, minutes, seconds));

    /// <summary>
    /// Compares references, not characters: the second call must hand back the very same string, so
    /// showing such a time again needs no new one.
    /// </summary>
    [Fact]
    public void A_second_of_the_first_hour_is_the_same_text_each_time_it_is_shown() =>
        Assert.Same(ClockText.Of(0, 12, 34), ClockText.Of(0, 12, 34));
}
