namespace PassBreaker.Engine.Tests;

public sealed class SoundMeterTests
{
    private static float[] Sine(double hz, double seconds, double gain, int rate = 48000) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => (float)(gain * Math.Sin(2 * Math.PI * hz * i / rate))).ToArray();

    [Theory]
    // a full-scale 1 kHz sine reads about -3 LUFS on a broadcast meter, at either rate
    [InlineData(1.0, 48000, -3.0)]
    [InlineData(0.1, 48000, -23.0)]
    [InlineData(1.0, 44100, -3.0)]
    public void A_steady_tone_reads_the_reference_loudness(double gain, int rate, double lufs)
    {
        Assert.Equal(lufs, SoundMeter.LoudestShortTerm(Sine(997, 1, gain, rate), rate), 1);
    }

    [Fact]
    public void A_short_burst_is_measured_over_the_whole_window_and_a_loop_round_its_seam()
    {
        // a tenth of the window holds a tenth of the energy: 10 dB down
        var steady = SoundMeter.LoudestShortTerm(Sine(997, 1, 0.5), 48000);
        var burst = SoundMeter.LoudestShortTerm(Sine(997, 0.01, 0.5), 48000);
        Assert.Equal(steady - 10, burst, 0.3);

        // a loop with its loud part split across the seam is as loud as one with it in the middle
        var half = Sine(997, 0.05, 0.5);
        var split = half.Concat(new float[48000]).Concat(half).ToArray();
        Assert.Equal(steady, SoundMeter.LoudestShortTerm(split, 48000, loop: true), 0.3);
        Assert.True(SoundMeter.LoudestShortTerm(split, 48000) < steady - 2.5);
    }

    [Fact]
    public void Edges_and_steps_are_read_against_the_peak()
    {
        var ramp = new[] { 0f, 0.001f, 0.5f, 1f, 0.5f, 0.01f };
        Assert.Equal(1f, SoundMeter.Peak(ramp));
        Assert.Equal(0.5f, SoundMeter.MaxStep(ramp));
        Assert.Equal(60, SoundMeter.EdgeUnderPeakDb(ramp, 1000, 0.002, atEnd: false), 3);
        Assert.Equal(40, SoundMeter.EdgeUnderPeakDb(ramp, 1000, 0.001, atEnd: true), 3);
        Assert.Equal(0.5f, SoundMeter.MaxStep([0.5f, 0.4f, 0f], wrap: true));
    }
}
