using System.Runtime.InteropServices;
using Noctaris.Engine.Storage;
using StbImageWriteSharp;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Saves the finished frame as a PNG file inside the data folder. The picture is taken after this frame's
/// drawing and written on a worker thread, so the file appears later (callers poll for it). Headless there is
/// no picture: a small placeholder PNG is written instead, and a world whose render system fails captures
/// (<see cref="RenderSystem.FailScreenCaptures"/>) writes nothing and logs why.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Width and height of the headless placeholder picture.</summary>
    public const int PlaceholderSize = 8;

    /// <summary>Largest accepted size multiplier.</summary>
    public const int MaxSuperSize = 4;

    /// <summary>Most pixels a capture writes (the picture is refused above it).</summary>
    public const long MaxPixels = 4096L * 4096L;

    /// <summary>
    /// Asks for the frame to be saved as <paramref name="fileName"/> (a name inside the data folder), each side
    /// multiplied by <paramref name="superSize"/> (1..<see cref="MaxSuperSize"/>). Throws
    /// <see cref="ArgumentException"/> for a name that would leave the data folder or a multiplier out of range.
    /// </summary>
    public static void CaptureScreenshot(string fileName, int superSize = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (superSize < 1 || superSize > MaxSuperSize) throw new ArgumentOutOfRangeException(nameof(superSize), $"The multiplier is 1..{MaxSuperSize}.");
        if (!DataFolder.Current.TryGetFullPath(fileName, out string full))
            throw new ArgumentException($"\"{fileName}\" is not a file name inside the data folder.", nameof(fileName));
        RenderSystem.Current.RequestCapture(new Request(full, superSize));
    }

    /// <summary>One asked-for capture: where it goes and its multiplier.</summary>
    internal sealed class Request
    {
        public Request(string fullPath, int superSize)
        {
            FullPath = fullPath;
            SuperSize = superSize;
        }

        public string FullPath { get; }

        public int SuperSize { get; }

        public void Fail(string reason) => Diagnostics.Log.Error($"Screen capture {FullPath}: {reason}, so nothing was written.");

        /// <summary>Hands a copy of the pixels (bottom row first) to a worker that scales, encodes and writes them.</summary>
        public void Write(Color32[] pixels, int width, int height)
        {
            int n = SuperSize;
            if ((long)width * n * height * n > MaxPixels)
            {
                Fail($"{width * n}x{height * n} pixels is more than a capture holds");
                return;
            }
            string path = FullPath;
            // A thread of its own rather than the pool: a capture is rare, and a busy pool would hold the
            // file back for as long as it stays busy.
            Task.Factory.StartNew(() =>
            {
                try
                {
                    byte[] png = Encode(pixels, width, height, n);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    // Written under a temporary name and moved, so a poller never sees half a file.
                    string temp = path + ".part";
                    File.WriteAllBytes(temp, png);
                    File.Move(temp, path, overwrite: true);
                }
                catch (Exception ex)
                {
                    Diagnostics.Log.Error($"Screen capture {path} could not be written: {ex.Message}");
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        private static byte[] Encode(Color32[] pixels, int width, int height, int n)
        {
            int w = width * n, h = height * n;
            var rgba = new byte[w * h * 4];
            var rows = MemoryMarshal.Cast<byte, Color32>(rgba.AsSpan());
            for (int y = 0; y < h; y++)
            {
                // The file's first row is the picture's top row.
                int src = (height - 1 - y / n) * width;
                var row = rows.Slice(y * w, w);
                for (int x = 0; x < w; x++) row[x] = pixels[src + x / n];
            }
            using var stream = new MemoryStream();
            new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, stream);
            return stream.ToArray();
        }
    }
}
