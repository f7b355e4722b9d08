using StbImageWriteSharp;

namespace Noctaris.Core;

/// <summary>
/// A baseline JPEG encoder that copies a texture's pixels when it is made (on the main thread) and encodes
/// that private copy later, so <see cref="Encode"/> may run on a worker thread without touching the texture
/// or the engine.
/// </summary>
public sealed class JpgEncoder
{
    private readonly byte[] _rgb;
    private readonly int _width, _height, _quality;

    /// <summary>Copies the pixels of <paramref name="texture"/>; <paramref name="quality"/> runs from 1 to 100.</summary>
    public JpgEncoder(Texture2D texture, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _width = texture.Width;
        _height = texture.Height;
        _quality = quality;
        var pixels = texture.GetPixels32();
        _rgb = new byte[_width * _height * 3];
        // The image's first row is the texture's top row.
        for (int y = 0; y < _height; y++)
        {
            for (int x = 0; x < _width; x++)
            {
                var c = pixels[y * _width + x];
                int o = ((_height - 1 - y) * _width + x) * 3;
                _rgb[o] = c.R;
                _rgb[o + 1] = c.G;
                _rgb[o + 2] = c.B;
            }
        }
    }

    /// <summary>The encoded bytes, after <see cref="Encode"/>.</summary>
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>Encodes the copied pixels into <see cref="Bytes"/>.</summary>
    public void Encode()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(_rgb, _width, _height, ColorComponents.RedGreenBlue, stream, _quality);
        Bytes = stream.ToArray();
    }
}
