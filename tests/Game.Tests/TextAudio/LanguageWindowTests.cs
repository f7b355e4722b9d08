/*
 * Starts the game in child processes through AppProcess.Run and judges each run from outside, by
 * its exit code, its output and, for five languages, a screenshot that is read back and compared
 * pixel by pixel.
 */
using Noctaris.Game.Tests.App;
using StbImageSharp;

namespace Noctaris.Game.Tests.TextAudio;

/// <summary>The executable's --language option, in the real window on the text sample scene (child processes).</summary>
public class LanguageWindowTests
{
    [Fact]
    public void EachLanguageDrawsItsOwnTextsInTheWindow()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                    || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");

        var pictures = new Dictionary<string, byte[]>();
        foreach (string language in (string[])["en", "ru", "ar", "ja", "zh"])
        {
            string shot = Path.Combine(Path.GetTempPath(), $"noctaris-text-{language}-{Guid.NewGuid():N}.png");
            try
            {
                var (code, output) = AppProcess.Run(TimeSpan.FromMinutes(2), "--scene", "TextSample", "--language", language,
                    "--frames", "10", "--screenshot", shot);
                Assert.True(code == 0, output);
                // A missing text only logs this warning and shows the id in its place, so neither
                // the exit code nor the count of bright pixels would give it away.
                Assert.DoesNotContain("No Localized String ID", output);
                var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
                pictures[language] = image.Data;

                // Text is drawn: a fair share of the picture is brighter than the dark background.
                int lit = 0;
                // Four bytes make one pixel, and the alpha byte is left out of the sum: 100 + 100
                // + 100 is not yet bright, 101 + 100 + 100 is.
                for (int i = 0; i < image.Data.Length; i += 4)
                    if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 300) lit++;
                Assert.True(lit > 2000, $"{language}: only {lit} bright pixels");
            }
            finally
            {
                if (File.Exists(shot)) File.Delete(shot);
            }
        }
        var all = pictures.ToList();
        // Five pictures make ten pairs. Two equal ones would mean that a language option had no
        // visible effect, which the brightness check cannot tell.
        for (int a = 0; a < all.Count; a++)
            for (int b = a + 1; b < all.Count; b++)
                Assert.False(all[a].Value.AsSpan().SequenceEqual(all[b].Value), $"{all[a].Key} and {all[b].Key} look the same");
    }

    [Fact]
    public void AnUnknownLanguageCodeIsRefused()
    {
        var (code, output) = AppProcess.Run(TimeSpan.FromMinutes(1), "--language", "xx", "--headless", "--frames", "1");
        Assert.NotEqual(0, code);
        Assert.Contains("--language needs a language code", output);
    }
}
