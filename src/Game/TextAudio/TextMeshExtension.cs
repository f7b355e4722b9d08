using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.TextAudio;

/// <summary>Colour and size helpers on engine text meshes.</summary>
public static class TextMeshExtension
{
    public static void SetColor(this TextMesh mesh, SOColor color) => mesh.Color = color._Color;

    /// <summary>Red, green and blue from <paramref name="color"/>; the mesh keeps its own alpha.</summary>
    public static void SetColorKeepAlpha(this TextMesh mesh, Color color) =>
        mesh.Color = new Color(color.R, color.G, color.B, mesh.Color.A);

    public static void SetColorKeepAlpha(this TextMesh mesh, SOColor color) => mesh.SetColorKeepAlpha(color._Color);

    /// <summary>The colour of the mesh renderer's own material instance.</summary>
    public static void SetMaterialColor(this TextMesh mesh, Color color) => mesh.Material.Color = color;

    public static void SetMaterialColor(this TextMesh mesh, SOColor color) => mesh.SetMaterialColor(color._Color);

    public static Color GetMaterialColor(this TextMesh mesh) => mesh.Material.Color;

    /// <summary>The material colour's alpha becomes <paramref name="alpha"/>; red, green and blue stay.</summary>
    public static void SetMaterialAlphaKeepColor(this TextMesh mesh, float alpha)
    {
        var c = mesh.Material.Color;
        mesh.Material.Color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>The width of the text's world-space bounds.</summary>
    public static float GetWidth(this TextMesh mesh) => mesh.Bounds.Size.X;

    /// <summary>The height of the text's world-space bounds.</summary>
    public static float GetHeight(this TextMesh mesh) => mesh.Bounds.Size.Y;

    /// <summary>
    /// Sets <paramref name="text"/> broken into lines no wider than <paramref name="maxWidth"/> world units, as
    /// the mesh measures them: at spaces, or between characters for a word (or a script without spaces) that is
    /// wider on its own. Text shaped for right-to-left display is in visual order, so its lines are taken from
    /// the end. Lines the text already has are kept.
    /// </summary>
    public static void SetWrappedText(this TextMesh mesh, string text, float maxWidth, bool rightToLeft = false)
    {
        mesh.Text = text;
        if (string.IsNullOrEmpty(text) || maxWidth <= 0f || mesh.GetWidth() <= maxWidth) return;
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
            lines.AddRange(WrapLine(mesh, paragraph, maxWidth, rightToLeft));
        mesh.Text = string.Join("\n", lines);
    }

    private static List<string> WrapLine(TextMesh mesh, string line, float maxWidth, bool rightToLeft)
    {
        bool Fits(string s)
        {
            mesh.Text = s;
            return mesh.GetWidth() <= maxWidth;
        }
        // Pieces to join: words with their spaces, or single characters where there are no spaces to break at.
        var pieces = new List<string>();
        foreach (var word in line.Split(' '))
        {
            if (Fits(word)) pieces.Add(word);
            else pieces.AddRange(word.Select(c => c.ToString()));
            pieces.Add(" ");
        }
        if (pieces.Count > 0) pieces.RemoveAt(pieces.Count - 1);
        if (rightToLeft) pieces.Reverse();
        var lines = new List<string>();
        var current = "";
        foreach (var piece in pieces)
        {
            string next = rightToLeft ? piece + current : current + piece;
            if (current.Length > 0 && piece != " " && !Fits(next.Trim()))
            {
                lines.Add(current.Trim());
                current = piece;
                continue;
            }
            current = next;
        }
        if (current.Trim().Length > 0) lines.Add(current.Trim());
        return lines;
    }

    /// <summary>
    /// Makes a mesh whose text is set from code follow the selected language's font (and its changes), so
    /// table and player text shows in its script's glyphs; a mesh already bound to the localization keeps
    /// its binding and also takes the medium font when it was authored in neither weight. Returns the mesh.
    /// </summary>
    public static TextMesh FollowLanguageFont(this TextMesh mesh)
    {
        var localized = mesh.GetComponent<LocalizationTextMesh>();
        if (localized is null)
        {
            var follower = mesh.GameObject.AddComponent<LocalizationTextMeshFont>();
            follower._TextMesh = mesh;
            localized = follower;
        }
        if (!localized.m_bPlainTakesMedium)
        {
            localized.m_bPlainTakesMedium = true;
            // Applied again now: the language may have been loaded before the flag was set.
            if (LocalizationManager.IsSingletonCreated && localized.m_eCurrLanguage != ELanguageID.NOTES)
                localized.UpdateFontAndMaterial(localized.m_eCurrLanguage);
        }
        return mesh;
    }
}

/// <summary>Colours a text mesh from a shared colour when created, keeping the mesh's alpha.</summary>
public class TextMeshColorSetup : Behaviour
{
    [Setting] public TextMesh? _TextMesh;
    [Setting] public SOColor? _Color;

    protected override void OnCreate()
    {
        var mesh = _TextMesh ?? GetComponent<TextMesh>();
        if (mesh is null || _Color is null)
        {
            EngineLog.Warning("Object " + GameObject.Name + " -> TextMeshColorSetup: Missing Values!");
            return;
        }
        mesh.SetColorKeepAlpha(_Color);
    }
}

/// <summary>Colours a sprite from a shared colour when created, keeping the sprite's alpha.</summary>
public class SpriteRendererColorSetup : Behaviour
{
    [Setting] public SpriteRenderer? _SpriteRenderer;
    [Setting] public SOColor? _Color;

    protected override void OnCreate()
    {
        var sprite = _SpriteRenderer ?? GetComponent<SpriteRenderer>();
        if (sprite is null || _Color is null)
        {
            EngineLog.Warning("Object " + GameObject.Name + " -> SpriteRendererColorSetup: Missing Values!");
            return;
        }
        sprite.SetColorKeepAlpha(_Color);
    }
}

/// <summary>Switches the main textures of its materials to point filtering, so pixel fonts stay sharp.</summary>
public class FontFilterMode : Behaviour
{
    [Setting] public Material?[] fonts = Array.Empty<Material?>();

    protected override void OnCreate()
    {
        foreach (var material in fonts)
            if (material?.MainTexture is { } texture) texture.Filter = FilterMode.Point;
    }
}
