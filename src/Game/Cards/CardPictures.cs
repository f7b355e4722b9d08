using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Cards;

/// <summary>
/// The cards' pictures: one cell per card number in the cards' atlas (content/textures/Cards, baked by
/// tools/IconBaker from the icon set), shown wherever a card's face is.
/// </summary>
public static class CardPictures
{
    /// <summary>The sprite of card <paramref name="cardNumber"/> ("Cards/Cards/card07"), or null when the atlas has none.</summary>
    public static Sprite? For(int cardNumber) =>
        cardNumber > 0 ? SpriteAtlas.Load($"Cards/Cards/card{cardNumber:D2}") : null;

    /// <summary>Puts card <paramref name="cardNumber"/>'s picture, untinted, on the renderer's own material; false when there is none.</summary>
    public static bool Show(Renderer? renderer, int cardNumber)
    {
        if (renderer is null || For(cardNumber) is not { } sprite) return false;
        var m = renderer.Material;
        m.ShowSprite(sprite);
        m.Color = Color.White;
        return true;
    }
}
