/*
 * Checks that WavFile turns the supported WAV encodings into float samples, writes 16-bit files it
 * can read back, and refuses bad files with a reason. Wav assembles a file chunk by chunk around
 * raw sample bytes, and Int16s makes those bytes for 16-bit data, so a test controls the header
 * fields and the payload separately. The last test works on the project's real audio files
 * instead, so it needs a content folder that ContentRoot can discover.
 */
using System.Buffers.Binary;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Audio;

namespace Noctaris.Engine.Tests.Audio;

public class WavFileTests
{
    /// <summary>A WAV file built by hand, so the reader is not checked against our own writer.</summary>
    private static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, bool extraChunk = false, bool extensible = false)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        // The size after RIFF is written as 0 and filled in at the end, when the total length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (extraChunk)
        {
            // The chunk declares 3 bytes but takes up 4, because RIFF chunks start on even
            // offsets. A reader that skipped just the declared size would look for the next chunk
            // one byte too early.
            w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write("fmt "u8);
        // 40 is the 16 basic bytes, a 2-byte extension size and the 22 bytes which that size
        // announces.
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(0);
            // In an extensible header the real format tag sits in the first two bytes of the GUID;
            // the tag field above holds just 0xFFFE.
            w.Write(format); w.Write(new byte[14]); // the rest of the sub-format GUID
        }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var bytes = s.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static byte[] Int16s(params short[] v)
    {
        var b = new byte[v.Length * 2];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), v[i]);
        return b;
    }

    [Fact]
    public void EightBitUnsignedMono()
    {
        var clip = WavFile.Decode("beep", Wav(1, 1, 8000, 8, new byte[] { 0, 128, 255, 64 }, extraChunk: true));
        Assert.Equal(("beep", 4, 1, 8000), (clip.Name, clip.Samples, clip.Channels, clip.Frequency));
        // Eight-bit samples are unsigned with silence at 128, so each becomes (v - 128) / 128: 64
        // gives -0.5 and 255 stays just below 1.
        Assert.Equal(new[] { -1f, 0f, 127 / 128f, -0.5f }, clip.Data.ToArray());
        Assert.Equal(0.0005f, clip.Length, 6);
    }

    [Fact]
    public void SixteenBitStereoInterleaved()
    {
        // Four values in two channels make two frames, and the data keeps its left, right order.
        // The divisor is 32768, so -32768 gives exactly -1 while 32767 stays below 1.
        var clip = WavFile.Decode("lr", Wav(1, 2, 48000, 16, Int16s(-32768, 32767, 0, 16384)));
        Assert.Equal(2, clip.Samples);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(new[] { -1f, 32767 / 32768f, 0f, 0.5f }, clip.Data.ToArray());
    }

    /// <summary>
    /// Each row holds one mono sample worth -0.5. The 24-bit bytes are little-endian 0xC00000,
    /// which is -4194304 as a signed number, divided by 8388608.
    /// </summary>
    public static TheoryData<ushort, int, byte[], bool> OtherEncodings => new()
    {
        { 1, 24, new byte[] { 0x00, 0x00, 0xC0 }, false },                       // 24-bit -0.5
        { 1, 32, BitConverter.GetBytes(int.MinValue / 2), false },               // 32-bit -0.5
        { 3, 32, BitConverter.GetBytes(-0.5f), false },                          // float
        { 3, 64, BitConverter.GetBytes(-0.5), true },                            // double, extensible header
        { 1, 16, Int16s(-16384), true },                                         // extensible PCM
    };

    [Theory]
    [MemberData(nameof(OtherEncodings))]
    public void OtherEncodingsDecodeToTheSameValue(ushort format, int bits, byte[] sample, bool extensible)
    {
        var clip = WavFile.Decode("x", Wav(format, 1, 22050, bits, sample, extensible: extensible));
        Assert.Equal(-0.5f, Assert.Single(clip.Data.ToArray()));
    }

    [Fact]
    public void SixteenBitWriterRoundTrips()
    {
        // Six values in two channels are three frames. The 2 lies outside the range and must come
        // back as 1, held at the limit and not wrapped round. Comparing to three decimals leaves
        // room for 16-bit rounding.
        var clip = AudioClip.Create("tone", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f }, 2, 44100);
        var back = WavFile.Decode("tone", WavFile.EncodePcm16(clip));
        Assert.Equal((3, 2, 44100), (back.Samples, back.Channels, back.Frequency));
        float[] expected = { 0f, 0.5f, -0.5f, 1f, -1f, 1f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], back.Data[i], 3);
    }

    [Theory]
    [InlineData("truncated", "truncated")]
    [InlineData("not riff", "not a RIFF/WAVE file")]
    [InlineData("12-bit", "12 bits per sample is not supported")]
    [InlineData("compressed", "format tag 2")]
    [InlineData("no data", "no \"data\" chunk")]
    [InlineData("empty", "no samples")]
    [InlineData("odd frames", "not a whole number")]
    public void BadFilesAreRefusedWithTheReason(string kind, string reason)
    {
        var good = Wav(1, 1, 48000, 16, Int16s(1, 2, 3, 4));
        // The good file is 44 header bytes and 8 of data. Cutting 3 leaves less data than the
        // chunk declares, and keeping 36 ends the file right after the format chunk (12 + 8 + 16).
        // The default arm is "odd frames": 6 bytes are one and a half stereo frames of 4 bytes.
        byte[] bytes = kind switch
        {
            "truncated" => good[..^3],
            "not riff" => "RIFX"u8.ToArray().Concat(good[4..]).ToArray(),
            "12-bit" => Wav(1, 1, 48000, 12, new byte[4]),
            "compressed" => Wav(2, 1, 48000, 4, new byte[4]),
            "no data" => good[..36],
            "empty" => Wav(1, 1, 48000, 16, Array.Empty<byte>()),
            _ => Wav(1, 2, 48000, 16, new byte[6]),
        };
        var ex = Assert.Throws<InvalidDataException>(() => WavFile.Decode("boom", bytes));
        Assert.Contains("\"boom\"", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void ContentClipsLoadThroughTheResourceRegistry()
    {
        Assert.True(ContentRoot.TryDiscover(out var root, out var why), why);
        var files = new List<string>();
        root.FilesUnder(AudioClip.ContentFolder, files);
        Assert.NotEmpty(files);

        using var t = new Testing.TestWorld();
        ResourceCache.For(t.World).Content = root;
        foreach (var file in files)
        {
            // Load takes a path below the audio folder without an extension, so the folder name,
            // its slash and the extension go: Speech/x.wav in that folder becomes Speech/x.
            string path = Path.ChangeExtension(file[(AudioClip.ContentFolder.Length + 1)..], null);
            var clip = Noctaris.Engine.Assets.Resources.Load<AudioClip>(path);
            Assert.NotNull(clip);
            long size = new FileInfo(Path.Combine(root.Directory, file)).Length;
            // Music loops, recorded speech, the long, low slow-motion sweep and the boss's engine hum are kept at a
            // low rate; effects are short and full rate.
            string name = Path.GetFileName(file);
            // The comparisons are case-sensitive. A new low-rate clip has to match one of these
            // names or prefixes, or it is held to the 48 kHz rule below and fails.
            if (name.StartsWith("Music", StringComparison.Ordinal) || path.StartsWith("Speech/", StringComparison.Ordinal) || name is "SlowMotion.wav" or "BossEngine.wav")
            {
                Assert.Equal((1, 11025), (clip.Channels, clip.Frequency));
                Assert.InRange(size, 1, 256 * 1024);
            }
            else
            {
                Assert.Equal((1, 48000), (clip.Channels, clip.Frequency));
                Assert.InRange(size, 1, 50 * 1024);
            }
        }
    }
}
