namespace PetHost.Engine.Audio;

/// <summary>
/// Magnitude spectrum of a block of samples: a radix-2 FFT of twice as many samples as bins wanted, scaled so
/// a full-scale sine reads 1 in its bin. Buffers and twiddles are kept per size, so repeated calls of one size
/// allocate nothing. Main thread only.
/// </summary>
internal sealed class SpectrumAnalyzer
{
    private readonly int size;
    private readonly double[] re;
    private readonly double[] im;
    private readonly double[] cos;
    private readonly double[] sin;
    private readonly int[] reversed;
    private readonly Dictionary<FFTWindow, float[]> windows = [];

    private SpectrumAnalyzer(int size)
    {
        this.size = size;
        re = new double[size];
        im = new double[size];
        cos = new double[size / 2];
        sin = new double[size / 2];
        for (var k = 0; k < size / 2; k++)
        {
            cos[k] = Math.Cos(-2 * Math.PI * k / size);
            sin[k] = Math.Sin(-2 * Math.PI * k / size);
        }

        reversed = new int[size];
        var bits = System.Numerics.BitOperations.Log2((uint)size);
        for (var i = 0; i < size; i++)
        {
            reversed[i] = (int)(ReverseBits((uint)i) >> (32 - bits));
        }
    }

    // One set per thread: each world steps on one thread, and tests run worlds side by side.
    [ThreadStatic]
    private static Dictionary<int, SpectrumAnalyzer>? bySize;

    /// <summary>The analyser for blocks of <paramref name="size"/> samples (a power of two).</summary>
    public static SpectrumAnalyzer For(int size)
    {
        bySize ??= [];
        if (!bySize.TryGetValue(size, out var analyzer))
        {
            analyzer = new SpectrumAnalyzer(size);
            bySize[size] = analyzer;
        }

        return analyzer;
    }

    /// <summary>
    /// Writes the magnitudes of the first <c>bins.Length</c> frequencies of <paramref name="block"/> (which holds
    /// <c>2 × bins.Length</c> samples) seen through <paramref name="window"/>.
    /// </summary>
    public void Analyze(ReadOnlySpan<float> block, FFTWindow window, Span<float> bins)
    {
        var shape = Window(window);
        for (var i = 0; i < size; i++)
        {
            var j = reversed[i];
            re[j] = block[i] * shape[i];
            im[j] = 0;
        }

        for (var length = 2; length <= size; length <<= 1)
        {
            var half = length >> 1;
            var step = size / length;
            for (var start = 0; start < size; start += length)
            {
                for (var k = 0; k < half; k++)
                {
                    var wr = cos[k * step];
                    var wi = sin[k * step];
                    var a = start + k;
                    var b = a + half;
                    var tr = (re[b] * wr) - (im[b] * wi);
                    var ti = (re[b] * wi) + (im[b] * wr);
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }

        var scale = 2.0 / size;
        for (var k = 0; k < bins.Length; k++)
        {
            bins[k] = (float)(Math.Sqrt((re[k] * re[k]) + (im[k] * im[k])) * scale);
        }
    }

    private float[] Window(FFTWindow window)
    {
        if (windows.TryGetValue(window, out var shape))
        {
            return shape;
        }

        shape = new float[size];
        var last = size - 1.0;
        for (var i = 0; i < size; i++)
        {
            var x = 2 * Math.PI * i / last;
            shape[i] = (float)(window switch
            {
                FFTWindow.Triangle => 1 - Math.Abs((i - (last / 2)) / (last / 2)),
                FFTWindow.Hamming => 0.54 - (0.46 * Math.Cos(x)),
                FFTWindow.Hanning => 0.5 - (0.5 * Math.Cos(x)),
                FFTWindow.Blackman => 0.42 - (0.5 * Math.Cos(x)) + (0.08 * Math.Cos(2 * x)),
                FFTWindow.BlackmanHarris => 0.35875 - (0.48829 * Math.Cos(x)) + (0.14128 * Math.Cos(2 * x)) - (0.01168 * Math.Cos(3 * x)),
                _ => 1.0,
            });
        }

        windows[window] = shape;
        return shape;
    }

    private static uint ReverseBits(uint value)
    {
        value = ((value >> 1) & 0x55555555u) | ((value & 0x55555555u) << 1);
        value = ((value >> 2) & 0x33333333u) | ((value & 0x33333333u) << 2);
        value = ((value >> 4) & 0x0F0F0F0Fu) | ((value & 0x0F0F0F0Fu) << 4);
        value = ((value >> 8) & 0x00FF00FFu) | ((value & 0x00FF00FFu) << 8);
        return (value >> 16) | (value << 16);
    }
}
