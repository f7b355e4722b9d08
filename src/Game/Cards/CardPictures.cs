using Noctaris.Engine.Rendering;

namespace Noctaris.Cards;

/// <summary>
/// The cards' pictures. Each card has a face (its model on a framed card, in the atlas content/textures/Cards/CardArt
/// that tools/MeshBaker renders from the game's props, cells "art01" ...) and an icon of what it does (a disc in the
/// colour of its kind, content/textures/Cards/Cards, baked by tools/IconBaker from the icon set). The faces' atlas
/// also holds the backs and the empty slot.
/// </summary>
public static class CardPictures
{
    /// <summary>The back of a permanent card, of a gold card and of a timed card, and the look of an empty slot.</summary>
    public const string Back = "back", BackGold = "backGold", BackTimed = "backTimed", Slot = "slot";

    /// <summary>The icon of card <paramref name="cardNumber"/> ("Cards/Cards/card07"), or null when the atlas has none.</summary>
    public static Sprite? For(int cardNumber) =>
        cardNumber > 0 ? SpriteAtlas.Load($"Cards/Cards/card{cardNumber:D2}") : null;

    /// <summary>The face of card <paramref name="cardNumber"/> ("Cards/CardArt/art07"), or null when the atlas has none.</summary>
    public static Sprite? FaceOf(int cardNumber) =>
        cardNumber > 0 ? SpriteAtlas.Load($"Cards/CardArt/art{cardNumber:D2}") : null;

    /// <summary>Puts card <paramref name="cardNumber"/>'s icon, untinted, on the renderer's own material; false when there is none.</summary>
    public static bool Show(Renderer? renderer, int cardNumber) => Put(renderer, For(cardNumber));

    /// <summary>Puts card <paramref name="cardNumber"/>'s face, untinted, on the renderer's own material; false when there is none.</summary>
    public static bool ShowFace(Renderer? renderer, int cardNumber) => Put(renderer, FaceOf(cardNumber));

    /// <summary>Puts the back of a gold card, or of a plain one, on the renderer's own material; false when the atlas has none.</summary>
    public static bool ShowBack(Renderer? renderer, bool gold) => Put(renderer, SpriteAtlas.Load("Cards/CardArt/" + (gold ? BackGold : Back)));

    private static bool Put(Renderer? renderer, Sprite? sprite)
    {
        if (renderer is null || sprite is null) return false;
        var m = renderer.Material;
        m.ShowSprite(sprite);
        m.Color = Color.White;
        return true;
    }
}
