/*
 * Decodes and encodes WAV data held in memory, keeping no state between calls. Decode walks the
 * chunks in file order from offset 12. A "fmt " chunk is checked by ValidateFormat as soon as it
 * is read, and the first "data" chunk ends the walk: Convert turns its bytes into floats, and
 * nothing after it is read. Convert does no checks of its own and relies on those made before it.
 * EncodePcm16 goes the other way, writing a fixed 44-byte header and then the samples.
 */
using System.Buffers.Binary;

namespace Noctaris.Engine.Audio;

/// <summary>
/// Reads and writes RIFF/WAVE files. Reading takes integer PCM of 8 (unsigned), 16, 24 and 32 bits
/// and IEEE float of 32 and 64 bits, plain or in the extensible header; anything else, and any file
/// whose chunks run past its end, is refused with an <see cref="InvalidDataException"/> that names
/// the clip and what is wrong. Writing produces 16-bit PCM, which is what the content folder holds.
/// The game decodes content files only (through the resource loader of <see cref="AudioClip"/>);
/// this class takes bytes, never paths.
/// </summary>
public static class WavFile
{
    /// <summary>Largest WAV file decoded.</summary>
    public const int MaxFileBytes = 128 * 1024 * 1024;

    /// <summary>
    /// Format tags as stored at the start of the "fmt " chunk. The extensible tag is only a
    /// wrapper: Decode replaces it with the tag inside before validation.
    /// </summary>
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole WAV file into a clip named <paramref name="name"/>.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The limit also keeps every offset below well inside int range, which the casts to int
        // rely on.
        if (bytes.Length > MaxFileBytes) throw Bad(name, $"the file is {bytes.Length} bytes, more than the {MaxFileBytes} allowed");
        // The length test comes first so that the slices cannot run out of range. Bytes 4 to 7,
        // the RIFF size, are skipped and not compared with the real length.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(name, "not a RIFF/WAVE file");

        bool haveFormat = false;
        ushort format = 0, channels = 0, blockAlign = 0, bits = 0;
        uint frequency = 0;
        int pos = 12;
        // At the top of each pass pos is at most bytes.Length, and each skipped chunk moves it on
        // by at least its 8-byte header, so the loop ends.
        while (true)
        {
            if (pos + 8 > bytes.Length)
                throw Bad(name, haveFormat ? "no \"data\" chunk (the file may be truncated)" : "no \"fmt \" chunk (the file may be truncated)");
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // Held as long so that comparing it with the unsigned size is done in 64 bits. A size
            // of 4 billion then fails the check instead of turning negative in a cast.
            long remaining = bytes.Length - body;

            if (id.SequenceEqual("fmt "u8))
            {
                // The reads below reach byte 15 of the chunk, hence the minimum of 16.
                if (size < 16 || size > remaining) throw Bad(name, $"the \"fmt \" chunk is {size} bytes, {remaining} remain (truncated or damaged)");
                var f = bytes.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                frequency = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID, after cbSize,
                    // valid bits and the channel mask.
                    if (size < 40) throw Bad(name, "the extensible \"fmt \" chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
                // Must happen before "data" is handled: a valid format has a blockAlign of at
                // least 1, so the division there cannot be by zero.
                ValidateFormat(name, format, channels, frequency, blockAlign, bits);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Bad(name, "the \"data\" chunk comes before the \"fmt \" chunk");
                if (size > remaining) throw Bad(name, $"the \"data\" chunk says {size} bytes but only {remaining} remain (truncated file)");
                // For 16-bit stereo a frame is 4 bytes, so a chunk of 10 bytes is refused.
                if (size % blockAlign != 0) throw Bad(name, $"the \"data\" chunk ({size} bytes) is not a whole number of {blockAlign}-byte frames");
                long frames = size / blockAlign;
                if (frames == 0) throw Bad(name, "the file holds no samples");
                if (frames > AudioClip.MaxSamples) throw Bad(name, $"more than {AudioClip.MaxSamples} frames");
                // One float per channel per frame, interleaved as in the file. Convert takes its
                // loop count from this length, which matches the chunk exactly because size is
                // frames * channels * (bits / 8).
                var data = new float[frames * channels];
                Convert(bytes.Slice(body, (int)size), data, format, bits / 8);
                return AudioClip.FromDecoded(name, data, channels, (int)frequency);
            }

            // Other chunks (lists, cue points, facts) are skipped; chunks are padded to even sizes.
            long next = (long)body + size + (size & 1);
            // The pad byte counts here: a 5-byte chunk whose body starts at 20 puts the next
            // header at 26. Passing this check is what makes the cast to int below lossless.
            if (next > bytes.Length) throw Bad(name, $"the \"{ChunkName(id)}\" chunk runs past the end of the file (truncated)");
            pos = (int)next;
        }
    }

    /// <summary>Encodes a clip as 16-bit PCM WAV (values clamped to -1..1, rounded to the nearest step).</summary>
    public static byte[] EncodePcm16(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Two bytes for each value. The loop at the end writes all of clip.Data into this room, so
        // Data must hold Samples * Channels values; a longer one would throw.
        int dataBytes = clip.Samples * clip.Channels * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)clip.Frequency);
        // Bytes per second: 48000 Hz stereo gives 192000.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(clip.Frequency * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        var data = clip.Data;
        for (int i = 0; i < data.Length; i++)
        {
            // Scaling by 32767 keeps +1 within short, and -1 becomes -32767. Halves round to even:
            // 0.5 gives 16383.5, stored as 16384, which Decode reads back as 0.5.
            float v = Math.Clamp(data[i], -1f, 1f) * 32767f;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v));
        }
        return bytes;
    }

    /// <summary>
    /// Returns only for formats Convert can handle, else throws. The bit depth is tested first, so
    /// bits / 8 is exact in the frame size check: 2 channels of 16 bits need a blockAlign of 4.
    /// </summary>
    private static void ValidateFormat(string name, ushort format, ushort channels, uint frequency, ushort blockAlign, ushort bits)
    {
        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
        {
            string kind = format switch { FormatPcm => "integer PCM", FormatFloat => "float", _ => $"format tag {format}" };
            throw Bad(name, $"{kind} with {bits} bits per sample is not supported (PCM 8/16/24/32-bit or float 32/64-bit)");
        }
        if (channels < 1 || channels > AudioClip.MaxChannels)
            throw Bad(name, $"{channels} channels (1 to {AudioClip.MaxChannels} are supported)");
        if (frequency < AudioClip.MinFrequency || frequency > AudioClip.MaxFrequency)
            throw Bad(name, $"a sample rate of {frequency} Hz ({AudioClip.MinFrequency} to {AudioClip.MaxFrequency} are supported)");
        if (blockAlign != channels * (bits / 8))
            throw Bad(name, $"a frame size of {blockAlign} bytes does not match {channels} channels of {bits} bits");
    }

    /// <summary>
    /// Fills all of dst from little-endian samples of width bytes each. Integer formats are divided
    /// by half their range, so full negative scale becomes exactly -1 and the positive end stays
    /// just below 1, unless rounding to float lifts it.
    /// </summary>
    private static void Convert(ReadOnlySpan<byte> src, float[] dst, ushort format, int width)
    {
        switch (format, width)
        {
            // Unsigned, with silence at 128: 0 gives -1, 128 gives 0 and 255 gives about 0.992.
            case (FormatPcm, 1):
                for (int i = 0; i < dst.Length; i++) dst[i] = (src[i] - 128) * (1f / 128f);
                break;
            case (FormatPcm, 2):
                for (int i = 0; i < dst.Length; i++)
                    dst[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]) * (1f / 32768f);
                break;
            case (FormatPcm, 3):
                for (int i = 0; i < dst.Length; i++)
                {
                    int o = i * 3;
                    // Only the top byte is cast to sbyte, which carries the sign into the upper
                    // bits of the int: 00 00 80 becomes -8388608, thus -1.
                    int v = src[o] | (src[o + 1] << 8) | ((sbyte)src[o + 2] << 16);
                    dst[i] = v * (1f / 8388608f);
                }
                break;
            // The product is exact in double, so the cast rounds just once. The largest int rounds
            // up to 1.
            case (FormatPcm, 4):
                for (int i = 0; i < dst.Length; i++)
                    dst[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(src[(i * 4)..]) * (1.0 / 2147483648.0));
                break;
            // Float samples are neither scaled nor clamped, so values beyond -1..1 go into the
            // clip's data as they are.
            case (FormatFloat, 4):
                for (int i = 0; i < dst.Length; i++)
                    dst[i] = BinaryPrimitives.ReadSingleLittleEndian(src[(i * 4)..]);
                break;
            // ValidateFormat lets no other pair through, so this arm needs no test.
            default: // float, 8 bytes
                for (int i = 0; i < dst.Length; i++)
                    dst[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(src[(i * 8)..]);
                break;
        }
    }

    /// <summary>
    /// Makes a chunk id printable for the error message, since a damaged file can hold any bytes
    /// there: 'L', 'I', 0, 'T' becomes "LI?T".
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Bad(...)". It adds the
    /// final full stop itself.
    /// </summary>
    private static InvalidDataException Bad(string name, string what) => new($"Audio clip \"{name}\": {what}.");
}
