namespace PassBreaker.Engine;

/// <summary>Measures mono PCM the way an ear and a speaker would care: peak, edges, jumps and loudness.</summary>
public static class SoundMeter
{
    /// <summary>Level of a ratio to full scale in dB; silence is -inf.</summary>
    public static double Db(double ratio) => ratio <= 0 ? double.NegativeInfinity : 20 * Math.Log10(ratio);

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>The loudest sample of the first (or last) stretch of the clip, in dB under the clip's peak.</summary>
    public static double EdgeUnderPeakDb(ReadOnlySpan<float> samples, int sampleRate, double seconds, bool atEnd)
    {
        var peak = Peak(samples);
        var n = Math.Min(samples.Length, Math.Max(1, (int)Math.Round(seconds * sampleRate)));
        var edge = Peak(atEnd ? samples[^n..] : samples[..n]);
        if (edge == 0)
        {
            return double.PositiveInfinity;
        }

        return Db(peak) - Db(edge);
    }

    /// <summary>The largest step between neighbouring samples; with <paramref name="wrap"/> the step from the last back to the first counts too.</summary>
    public static float MaxStep(ReadOnlySpan<float> samples, bool wrap = false)
    {
        var max = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            max = Math.Max(max, Math.Abs(samples[i] - samples[i - 1]));
        }

        if (wrap && samples.Length > 1)
        {
            max = Math.Max(max, Math.Abs(samples[0] - samples[^1]));
        }

        return max;
    }

    /// <summary>
    /// Short-term loudness of the loudest window (100 ms unless told), K-weighted, in LUFS for a mono signal.
    /// A clip shorter than the window is measured with silence after it, as it is heard once. With
    /// <paramref name="loop"/> the windows wrap around the end, as a loop is heard.
    /// </summary>
    public static double LoudestShortTerm(ReadOnlySpan<float> samples, int sampleRate, double windowSeconds = 0.1, bool loop = false)
    {
        var window = Math.Max(1, (int)Math.Round(windowSeconds * sampleRate));
        // a loop is filtered twice round so the filters have settled on the second pass
        var length = loop ? samples.Length * 2 : samples.Length + window;
        var weighted = new double[length];
        var k = new KWeighting(sampleRate);
        for (var i = 0; i < length; i++)
        {
            var x = loop ? samples[i % samples.Length] : i < samples.Length ? samples[i] : 0;
            weighted[i] = k.Next(x);
        }

        var from = loop ? samples.Length : 0;
        var squares = new double[length - from + 1];
        for (var i = from; i < length; i++)
        {
            squares[i - from + 1] = squares[i - from] + (weighted[i] * weighted[i]);
        }

        var best = 0.0;
        var count = length - from;
        var step = Math.Max(1, sampleRate / 1000);
        for (var start = 0; start < count; start += step)
        {
            double sum;
            if (start + window <= count)
            {
                sum = squares[start + window] - squares[start];
            }
            else if (loop)
            {
                sum = squares[count] - squares[start] + squares[start + window - count];
            }
            else
            {
                break;
            }

            best = Math.Max(best, sum / window);
        }

        return best <= 0 ? double.NegativeInfinity : -0.691 + (10 * Math.Log10(best));
    }

    /// <summary>The two-stage weighting of broadcast loudness meters (a high shelf and a low cut), for any rate.</summary>
    private sealed class KWeighting
    {
        private readonly double[] b1;
        private readonly double[] a1;
        private readonly double[] b2;
        private readonly double[] a2;
        private double x1, x2, y1, y2, z1, z2;

        public KWeighting(int rate)
        {
            var f0 = 1681.974450955533;
            var gain = 3.999843853973347;
            var q = 0.7071752369554196;
            var k = Math.Tan(Math.PI * f0 / rate);
            var vh = Math.Pow(10.0, gain / 20.0);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1.0 + (k / q) + (k * k);
            b1 = [(vh + (vb * k / q) + (k * k)) / a0, 2.0 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0];
            a1 = [1.0, 2.0 * ((k * k) - 1.0) / a0, (1.0 - (k / q) + (k * k)) / a0];

            f0 = 38.13547087602444;
            q = 0.5003270373238773;
            k = Math.Tan(Math.PI * f0 / rate);
            var d = 1.0 + (k / q) + (k * k);
            b2 = [1.0, -2.0, 1.0];
            a2 = [1.0, 2.0 * ((k * k) - 1.0) / d, (1.0 - (k / q) + (k * k)) / d];
        }

        public double Next(double x)
        {
            var y = (b1[0] * x) + (b1[1] * x1) + (b1[2] * x2) - (a1[1] * y1) - (a1[2] * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            var z = (b2[0] * y) + (b2[1] * y1Prev) + (b2[2] * y2Prev) - (a2[1] * z1) - (a2[2] * z2);
            y2Prev = y1Prev;
            y1Prev = y;
            z2 = z1;
            z1 = z;
            return z;
        }

        private double y1Prev, y2Prev;
    }
}
