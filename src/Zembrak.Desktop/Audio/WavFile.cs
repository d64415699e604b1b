/*
 * Builds a whole .wav image in one array: a 44-byte header, then one little-endian 16-bit value
 * for each sample, in order.
 */
using System.Buffers.Binary;

namespace Zembrak.Desktop.Audio;

/// <summary>Mono 16-bit PCM in a .wav container, which the audio library decodes from memory.</summary>
internal static class WavFile
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The size counts what follows its own field, so the first 8 bytes are left out: 100
        // samples give 236 in a 244-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + samples.Length * 2);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);   // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            // Full scale is 32767 both ways, so -1 becomes -32767; clamping before the cast holds
            // an overshoot such as 1.5 at 32767.
            short v = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + i * 2)..], v);
        }
        return bytes;
    }
}
