using System.Runtime.InteropServices;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// A 2-D texture of 32-bit RGBA pixels held in memory, so it reads and writes alike headless. Row 0 is
/// the bottom row, so pixel (0, 0) is at texture coordinate (0, 0). Writes take effect for drawing at
/// <see cref="Apply"/>. PNG and JPEG decode, and PNG encodes, in managed code; images above
/// <see cref="MaxSize"/> on a side are refused. Content textures load from content/textures.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>Largest accepted width or height.</summary>
    public const int MaxSize = 4096;

    private Color32[] _pixels;

    // The pixels are the decoded content image itself, shared with the process's image cache and every other
    // texture of the same file: the first write takes a copy of its own. A content image was copied for each
    // texture at load, and the game writes to almost none of them, so every image was held twice or more.
    private bool _sharedPixels;

    /// <summary>The pixels to write into: a copy of their own first, when they are still the shared decoded image.</summary>
    private Color32[] Writable
    {
        get
        {
            if (_sharedPixels)
            {
                _pixels = (Color32[])_pixels.Clone();
                _sharedPixels = false;
            }
            return _pixels;
        }
    }

    static Texture2D()
    {
        Assets.Resources.RegisterLoader("textures", [".png", ".jpg", ".jpeg"], LoadResource);
    }

    /// <summary>
    /// A <paramref name="width"/> x <paramref name="height"/> texture of transparent black pixels; each side
    /// 1..<see cref="MaxSize"/>, else throws.
    /// </summary>
    public Texture2D(int width, int height) : base(width, height)
    {
        CheckSize(width, height);
        _pixels = new Color32[width * height];
    }

    /// <summary>The pixels, bottom row first (the backend uploads these).</summary>
    public ReadOnlySpan<Color32> PixelData => _pixels;

    /// <summary>Colour at (x, y), coordinates clamped into the texture.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)].ToColor();

    /// <summary>
    /// Sets the pixel at (x, y), coordinates clamped into the texture; the colour is packed to bytes. Drawn after
    /// <see cref="Apply"/>.
    /// </summary>
    public void SetPixel(int x, int y, Color color) => Writable[Index(x, y)] = color.ToColor32();

    /// <summary>The packed colour at (x, y), coordinates clamped into the texture.</summary>
    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    /// <summary>
    /// Sets the packed colour at (x, y), coordinates clamped into the texture. Drawn after <see cref="Apply"/>.
    /// </summary>
    public void SetPixel32(int x, int y, Color32 color) => Writable[Index(x, y)] = color;

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Replaces every pixel; <paramref name="pixels"/> holds Width x Height entries, bottom row first.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(Writable);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color) => Array.Fill(Writable, color.ToColor32());

    /// <summary>Makes the pixel writes since the last call visible to drawing.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the contents become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        _sharedPixels = false;
        Version++;
    }

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG image. False (and a warning) when the bytes
    /// are not an image this decoder reads or the image is larger than <see cref="MaxSize"/>; the
    /// texture is then unchanged.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryDecode(data, out int width, out int height, out var rgba, out string? error))
        {
            Log.Warning($"Texture \"{Name}\": {error}");
            return false;
        }
        Width = width;
        Height = height;
        _pixels = rgba;
        _sharedPixels = false;
        Version++;
        return true;
    }

    /// <summary>
    /// The pixels as a PNG image (8-bit RGBA, every pixel as it is, written since the last <see cref="Apply"/>
    /// or not). The image's first row is the texture's top row, as image viewers show it.
    /// </summary>
    public byte[] EncodeToPng()
    {
        int width = Width, height = Height;
        var rgba = new byte[width * height * 4];
        var rows = MemoryMarshal.Cast<byte, Color32>(rgba.AsSpan());
        for (int y = 0; y < height; y++)
            _pixels.AsSpan(y * width, width).CopyTo(rows.Slice((height - 1 - y) * width, width));
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>A new texture from PNG or JPEG bytes; <see cref="InvalidDataException"/> when they cannot be read.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryDecode(data, out int width, out int height, out var rgba, out string? error))
            throw new InvalidDataException(error);
        var texture = new Texture2D(width, height, rgba) { Name = name };
        return texture;
    }

    private Texture2D(int width, int height, Color32[] pixels) : base(width, height)
    {
        _pixels = pixels;
        Version = 1;
    }

    /// <summary>
    /// The size a PNG or JPEG image's header gives, without decoding its pixels; false with the reason when the
    /// bytes are no such image or the size is out of bounds (as <see cref="Decode"/> would refuse them).
    /// </summary>
    internal static bool TryReadSize(byte[] data, out int width, out int height, out string? error)
    {
        width = height = 0;
        ImageInfo? info;
        using (var probe = new MemoryStream(data, writable: false))
            info = ImageInfo.FromStream(probe);
        if (info is null)
        {
            error = "the data is not a PNG or JPEG image.";
            return false;
        }
        if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSize || info.Value.Height > MaxSize)
        {
            // A damaged header claims any size: say it is the header's claim, not what the picture is.
            error = $"its header gives a size of {info.Value.Width}x{info.Value.Height} pixels, which is damaged or too large "
                + $"(at most {MaxSize}x{MaxSize} is accepted).";
            return false;
        }
        width = info.Value.Width;
        height = info.Value.Height;
        error = null;
        return true;
    }

    private static bool TryDecode(byte[] data, out int width, out int height, out Color32[] pixels, out string? error)
    {
        width = height = 0;
        pixels = Array.Empty<Color32>();
        if (!TryReadSize(data, out _, out _, out error)) return false;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            // The decoder's message may be made of the damaged bytes themselves: only its readable part is kept.
            string detail = new string(ex.Message.Where(c => !char.IsControl(c)).ToArray()).Trim().TrimEnd('.');
            error = detail.Length == 0
                ? "the image could not be decoded: the file is damaged or cut short."
                : $"the image could not be decoded ({Storage.SafePath.Describe(detail)}).";
            return false;
        }
        width = image.Width;
        height = image.Height;
        pixels = new Color32[width * height];
        // Decoded rows run top to bottom; ours run bottom to top.
        var source = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, width * height * 4));
        for (int y = 0; y < height; y++)
            source.Slice((height - 1 - y) * width, width).CopyTo(pixels.AsSpan(y * width, width));
        error = null;
        return true;
    }

    // Decoded content images, shared by every world of the process and by the textures made from them until
    // a texture writes its pixels (see Writable).
    private static readonly DecodedFileCache<DecodedImage> SharedImages = new(512L * 1024 * 1024);

    private sealed record DecodedImage(int Width, int Height, Color32[] Pixels);

    private static Texture2D LoadResource(ResourceFile file) => DecodeShared(file.ReadAllBytes(), file.FullPath, file.Name);

    /// <summary>
    /// <see cref="Decode"/> for the content file at <paramref name="path"/>: an image whose bytes were
    /// decoded before in this process is copied instead of decoded again.
    /// </summary>
    internal static Texture2D DecodeShared(byte[] data, string path, string name)
    {
        var image = SharedImages.GetOrDecode(path, data, DecodeImage, ImageCost);
        return new Texture2D(image.Width, image.Height, image.Pixels) { Name = name, _sharedPixels = true };
    }

    /// <summary>
    /// Starts decoding the image file at <paramref name="fullPath"/> on the thread pool, so that the texture
    /// or font that loads it later (by the same full path) finds it decoded. Decoding a large image costs tens
    /// of milliseconds, and the images of the first screens would otherwise be decoded one after the
    /// other on the main thread. A file that cannot be read or decoded is left to that load to report.
    /// </summary>
    /// <returns>Done when the image is decoded (or could not be).</returns>
    public static Task Prefetch(string fullPath) =>
        SharedImages.Prefetch(fullPath, () => ReadForPrefetch(fullPath), DecodeImage, ImageCost);

    // Bounded as the loads bound what they read; a larger file is left to its load to refuse.
    private const long MaxPrefetchBytes = 64L * 1024 * 1024;

    private static byte[] ReadForPrefetch(string path) =>
        new FileInfo(path).Length <= MaxPrefetchBytes ? File.ReadAllBytes(path) : throw new InvalidDataException("too large to decode ahead");

    private static DecodedImage DecodeImage(byte[] bytes)
    {
        if (!TryDecode(bytes, out int width, out int height, out var rgba, out string? error))
            throw new InvalidDataException(error);
        return new DecodedImage(width, height, rgba);
    }

    private static long ImageCost(DecodedImage image) => image.Pixels.LongLength * 4;

    private int Index(int x, int y) => Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1);

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1..{MaxSize} pixels a side; {width}x{height} was asked.");
    }
}
