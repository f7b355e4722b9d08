using System.Globalization;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;

namespace Noctaris.TextAudio;

/// <summary>
/// A bitmap font: a texture atlas of glyphs and, for each character, where its glyph lies in the atlas and
/// how it sits on a line, read from the font's layout text (the text form of the BMFont descriptor). All
/// measures are fractions of the atlas size.
/// </summary>
public class CustomFont : Behaviour
{
    /// <summary>One glyph; every measure is a fraction of the atlas's width or height.</summary>
    [Serializable]
    public sealed class Character
    {
        public int id;
        public string ch = "";
        public float x;
        public float y;
        public float w;
        public float h;
        public float u;
        public float v;
        public float offset_x;
        public float offset_y;
        public float xadvance;
    }

    [Setting] public TextAsset? Layout;
    [Setting] public List<Character> chars = new();
    [Setting] public Material? material;
    [Setting] public float spaceSize = 0.1f;
    [Setting] public string unsupportedCharAs = "?";
    [Setting] public Character? unknownCharacter;
    [Setting] public float texture_width;
    [Setting] public float texture_height;

    /// <summary>Rebuilds <see cref="chars"/> and <see cref="unknownCharacter"/> from <see cref="Layout"/>.</summary>
    public void ParseLayout() => ParseLayout(Layout?.Text ?? "");

    /// <summary>Rebuilds the glyph table from a layout text; kerning, line height and base line are not read.</summary>
    public void ParseLayout(string layout)
    {
        string[] pieces = layout.Split([' ', '=', '\r', '\n']);
        chars.Clear();
        Character? current = null;
        for (int i = 0; i < pieces.Length; i++)
        {
            string key = pieces[i];
            if (key == "char")
            {
                current = new Character();
                continue;
            }
            bool known = key is "scaleW" or "scaleH" or "id" or "x" or "y" or "width" or "height" or "xoffset"
                or "yoffset" or "xadvance" or "chnl";
            if (!known || i + 1 >= pieces.Length) continue;
            int value = int.TryParse(pieces[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
            i++;
            if (key == "scaleW") { texture_width = value; continue; }
            if (key == "scaleH") { texture_height = value; continue; }
            if (current is null) continue;
            float aw = texture_width != 0 ? texture_width : 1f, ah = texture_height != 0 ? texture_height : 1f;
            switch (key)
            {
                case "id":
                    current.id = value;
                    current.ch = char.ConvertFromUtf32(Math.Clamp(value, 0, 0x10FFFF) is var cp && (cp < 0xD800 || cp > 0xDFFF) ? cp : 0xFFFD);
                    break;
                case "x": current.x = value / aw; break;
                case "y": current.y = 1f - value / ah; break;
                case "width": current.w = current.u = value / aw; break;
                case "height": current.h = current.v = value / ah; break;
                case "xoffset": current.offset_x = current.id == 32 ? spaceSize : value / aw; break;
                case "yoffset": current.offset_y = value / ah; break;
                case "xadvance": current.xadvance = value / aw; break;
                case "chnl": chars.Add(current); break;
            }
        }
        if (!string.IsNullOrEmpty(unsupportedCharAs))
        {
            foreach (var c in chars)
                if (c.id == unsupportedCharAs[0]) unknownCharacter = c;
        }
        foreach (var c in chars)
            if (c.id == 32) c.offset_x = spaceSize;
    }

    /// <summary>The first glyph of <paramref name="code"/>, else the unknown-character glyph (which may be none).</summary>
    public Character? FindCharacter(int code)
    {
        foreach (var c in chars)
            if (c.id == code) return c;
        return unknownCharacter;
    }
}
