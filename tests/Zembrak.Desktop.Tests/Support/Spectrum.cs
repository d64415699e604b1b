/*
 * Measures how much of a clip's energy falls in a frequency band. Share gets a power spectrum from
 * Power, which pads the samples to a power-of-two length, runs Transform over them in place and
 * squares the magnitudes. Share then divides the band's sum by the total.
 */
using System.Numerics;
using Zembrak.Game.Assets;

namespace Zembrak.Desktop.Tests.Support;

/// <summary>Where a clip's energy lies, from one Fourier transform of the whole clip.</summary>
internal static class Spectrum
{
    /// <summary>The share (0 to 1) of the clip's energy between the two frequencies, Hz.</summary>
    public static double Share(float[] samples, double fromHz, double toHz)
    {
        double[] power = Power(samples, out double binHz);
        double inBand = 0, all = 0;
        // Bin 0 is the constant offset, so it is left out of both sums.
        for (int k = 1; k < power.Length; k++)
        {
            all += power[k];
            double f = k * binHz;
            // The upper bound is exclusive, so adjoining bands never count a bin twice.
            if (f >= fromHz && f < toHz)
                inBand += power[k];
        }
        // A silent or empty clip gives 0 instead of dividing by zero.
        return all > 0 ? inBand / all : 0;
    }

    private static double[] Power(float[] samples, out double binHz)
    {
        int n = 1;
        // Transform needs a power of two: 1000 samples become 1024, the rest staying zero.
        while (n < samples.Length)
            n <<= 1;
        var a = new Complex[n];
        for (int i = 0; i < samples.Length; i++)
            a[i] = samples[i];
        Transform(a);
        binHz = SoundSynth.SampleRate / (double)n;
        // For real samples the upper half mirrors the lower, so half the bins suffice.
        var power = new double[n / 2];
        for (int k = 0; k < power.Length; k++)
            power[k] = a[k].Magnitude * a[k].Magnitude;
        return power;
    }

    // iterative radix-2 transform, in place
    private static void Transform(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            // Steps j through bit-reversed order: for n = 8 it runs 4, 2, 6, 1, 5, 3, 7.
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            // Swapping only when i < j keeps a pair from being swapped back.
            if (i < j)
                (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var turn = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex w = 1;
                for (int j = 0; j < len / 2; j++)
                {
                    Complex u = a[i + j], v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= turn;
                }
            }
        }
    }
}
