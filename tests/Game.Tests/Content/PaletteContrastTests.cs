using System.Text.Json;
using Noctaris.Engine;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// The menus' white labels stay readable on every face of the palette: a button in each of its states, the
/// panels, the shop's slots and the map's badges keep a contrast of at least 4.5:1 against white text (the
/// faces' textures are at most white, so the tint is the lightest the face gets).
/// </summary>
public class PaletteContrastTests
{
    private static Color Tint(string material)
    {
        var content = ContentRoot.Discover();
        string path = Path.Combine(content.Directory, "materials", material + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.True(Color.TryParseHex(doc.RootElement.GetProperty("color").GetString()!, out var c), material);
        return c;
    }

    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    [Theory]
    [InlineData("Dialogs/ButtonFace")]
    [InlineData("Dialogs/ButtonPressed")]
    [InlineData("Dialogs/ButtonSelected")]
    [InlineData("Dialogs/ButtonDisabled")]
    [InlineData("Dialogs/Panel")]
    [InlineData("Dialogs/PanelSolid")]
    [InlineData("Shop/SlotCanUpgrade")]
    [InlineData("Shop/SlotCanNotUpgrade")]
    [InlineData("Shop/SlotFull")]
    [InlineData("Hub/NodeOpen")]
    [InlineData("Hub/NodeSelected")]
    [InlineData("Hub/NodePressed")]
    [InlineData("Hub/BonusOpen")]
    [InlineData("Hub/BonusSelected")]
    [InlineData("Hub/TournamentOpen")]
    [InlineData("Hub/TournamentSelected")]
    public void WhiteTextKeepsItsContrastOnTheFace(string material)
    {
        double contrast = 1.05 / (Luminance(Tint(material)) + 0.05);
        Assert.True(contrast >= 4.5, $"{material}: white text has a contrast of {contrast:F2}:1, below 4.5:1");
    }
}
