/*
 * Checks how textures move between PNG files and memory, and how sprites are cut from them. PNG
 * stores its top row first while Texture2D counts rows from the bottom, so several tests use
 * pixels that reveal a missing or doubled flip. Png, Chunk and Crc32 at the end build valid files
 * by hand, which gives the decoder input that does not come from the engine's own encoder. The
 * last test follows a sprite's rectangle, pivot and flip into its renderer's bounds.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class TextureTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void PngDecodesWithRowZeroAtTheBottom()
    {
        // Two rows: red on top, blue below.
        var png = Png(2, 2, (x, y) => y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128));
        var texture = Texture2D.Decode(png, "rows");
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // The file's second row, the blue one, is row 0 of the texture, and its alpha of 128
        // survives the decoding.
        Assert.Equal(new Color32(0, 0, 255, 128), texture.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(1, 1));

        int version = texture.Version;
        texture.SetPixel(0, 0, Color.White);
        texture.Apply();
        // The version has to grow when pixels change, so that a holder of an older copy can
        // notice.
        Assert.True(texture.Version > version);
        // Unreadable bytes give false and not an exception.
        Assert.False(texture.LoadImage(Encoding.ASCII.GetBytes("not an image")));
        Assert.Equal(Color.White, texture.GetPixel(0, 0)); // a failed load leaves it as it was
    }

    [Fact]
    public void APngOfATextureHoldsItsPixelsWithTheTopRowFirst()
    {
        var texture = new Texture2D(3, 2);
        for (int x = 0; x < 3; x++)
        {
            // The colours vary with both x and y, so a mirrored row, a missing flip or swapped
            // channels would show up in the comparison.
            texture.SetPixel32(x, 0, new Color32((byte)(10 * x), 0, 200, 255)); // bottom row
            texture.SetPixel32(x, 1, new Color32(255, (byte)(40 * x), 0, (byte)(100 + x))); // top row
        }

        byte[] png = texture.EncodeToPng();

        // A separate decoder reads the file first. If only Decode were used, a flip missing from
        // both writing and reading would cancel out and go unnoticed.
        var image = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (image.Width, image.Height));
        // Four bytes make a pixel, so bytes 4 to 7 are x = 1: green 40 x 1 and alpha 100 + 1.
        Assert.Equal(new byte[] { 255, 40, 0, 101 }, image.Data[4..8]); // first row, second pixel: the top row
        var back = Texture2D.Decode(png);
        Assert.Equal(texture.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void ImagesLargerThanTheCapAreRefused()
    {
        // The file itself is well formed, so only its width of 5000, above the limit of 4096, can
        // be the reason for the refusal.
        var png = Png(5000, 8, (_, _) => default);
        var texture = new Texture2D(4, 4);
        Assert.False(texture.LoadImage(png));
        Assert.True(_t.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Warning, "4096"));
        // The refused load leaves the old texture in place, still 4 wide. The constructor has the
        // same limit but throws.
        Assert.Equal(4, texture.Width);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(4097, 1));
    }

    [Fact]
    public void SpriteBoundsFollowPivotAndFlip()
    {
        var texture = new Texture2D(200, 100);
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, 100f, 100f), new System.Numerics.Vector2(0f, 0f), 50f);
        // The rectangle covers the left half of the 200 pixel width and the full height, so u runs
        // to 0.5 and v to 1.
        Assert.Equal(new System.Numerics.Vector4(0f, 0f, 0.5f, 1f), sprite.UvRect);
        var r = new GameObject("S").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        // At 50 pixels per unit the sprite is 2 x 2 units. Its pivot is the lower left corner, so
        // the centre lies at (1, 1) from the object.
        Assert.Equal(new System.Numerics.Vector3(1f, 1f, 0f), r.Bounds.Center);
        r.FlipX = true;
        // The flip mirrors the quad about the pivot and not about its own middle, so the centre
        // moves to x = -1.
        Assert.Equal(new System.Numerics.Vector3(-1f, 1f, 0f), r.Bounds.Center);
        Assert.True(r.LocalQuad.X > r.LocalQuad.Z); // the texture's left edge is now on the right
        // The rectangle would end at 150 + 100 = 250, beyond the 200 pixels of the texture.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(150f, 0f, 100f, 10f), default));
    }

    /// <summary>A minimal RGBA PNG.</summary>
    private static byte[] Png(int width, int height, Func<int, int, (byte, byte, byte, byte)> pixel)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The last three header bytes stay zero, which in PNG means the standard compression and
        // filter methods and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(ms, "IHDR", header);
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a byte naming its filter, so the unpacked data holds height
            // x (1 + 4 x width) bytes.
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write(new[] { r, g, b, a });
            }
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, because only then are its last
        // block and checksum written. leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        Chunk(ms, "IDAT", packed.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, without the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        // The checksum covers the type and the data together but not the length, which is why the
        // two are joined first.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        // The usual bitwise CRC-32 with the lowest bit first: it starts from all ones and is
        // inverted at the end. A decoder that verifies chunks would reject the file without either
        // step.
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
