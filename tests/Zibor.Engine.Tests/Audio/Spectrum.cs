/*
 * Measures how a sound's energy is spread over frequency, so audio tests can compare bands. Power
 * windows the samples, transforms them in place with Fft and squares the magnitudes; Band sums
 * bins of that array and recovers the transform size from its length. Nothing is normalised, so
 * the results suit ratios between bands, not absolute levels.
 */
using System.Numerics;

namespace Zibor.Engine.Tests.Audio;

/// <summary>Power spectrum for the tests: a plain radix-2 FFT over a Hann window.</summary>
internal static class Spectrum
{
    /// <summary>Power in each bin from 0 to Nyquist; <paramref name="size"/> is a power of two.</summary>
    public static double[] Power(ReadOnlySpan<float> samples, int size)
    {
        // A sound shorter than size leaves zeros at the end, and samples beyond size are ignored.
        var data = new Complex[size];
        for (var i = 0; i < size && i < samples.Length; i++)
        {
            var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
            data[i] = samples[i] * hann;
        }

        Fft(data);
        var power = new double[size / 2 + 1];
        for (var k = 0; k < power.Length; k++)
        {
            power[k] = data[k].Magnitude * data[k].Magnitude;
        }

        return power;
    }

    /// <summary>The energy in bins whose frequency lies in [from, to) Hz.</summary>
    public static double Band(double[] power, int sampleRate, double from, double to)
    {
        var size = (power.Length - 1) * 2;
        double sum = 0;
        for (var k = 0; k < power.Length; k++)
        {
            var hz = k * (double)sampleRate / size;
            if (hz >= from && hz < to)
            {
                sum += power[k];
            }
        }

        return sum;
    }

    /// <summary>
    /// Works in place and needs a power-of-two length, since both the reordering and the doubling
    /// passes halve evenly.
    /// </summary>
    private static void Fft(Complex[] data)
    {
        var n = data.Length;
        // Here j counts in bit-reversed order: for n = 8 it runs 4, 2, 6, 1, 5, 3, 7. Swapping
        // only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        for (var len = 2; len <= n; len <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var start = 0; start < n; start += len)
            {
                var w = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = data[start + k];
                    var b = data[start + k + len / 2] * w;
                    data[start + k] = a + b;
                    data[start + k + len / 2] = a - b;
                    w *= step;
                }
            }
        }
    }
}
