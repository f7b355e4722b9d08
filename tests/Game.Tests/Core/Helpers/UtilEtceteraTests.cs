/*
 * Checks that a page given as a web address and an app link ends with the web address alone being
 * opened.
 */
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Testing;
using Noctaris.Engine.Web;

namespace Noctaris.Game.Tests.Core.Helpers;

public sealed class UtilEtceteraTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Takes the place of the browser: it keeps each address in order and reports success, so
    /// nothing is launched during the test.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    [Fact]
    public void SocialPageFallsBackToItsWebAddress()
    {
        var opener = new RecordingOpener();
        Network.UrlOpener = opener;

        UtilEtcetera.OpenFacebookPage("https://social.example/noctaris", "social://page/42");

        // The app link is refused on the desktop; the web page opens in the browser.
        Assert.Equal(new[] { "https://social.example/noctaris" }, opener.Opened);
    }
}
