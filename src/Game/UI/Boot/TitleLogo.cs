using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// The game's name in 3-D for the title screen: each letter of <see cref="_Text"/> is built from cubes on a
/// 5 x 7 grid (front blocks in <see cref="_Material"/>, a deeper, darker layer behind them in
/// <see cref="_BackMaterial"/>), centred on the object, made once when the logo is created. Letters
/// without a glyph leave a gap.
/// </summary>
public class TitleLogo : Behaviour
{
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['N'] = ["X...X", "XX..X", "X.X.X", "X.X.X", "X..XX", "X...X", "X...X"],
        ['O'] = [".XXX.", "X...X", "X...X", "X...X", "X...X", "X...X", ".XXX."],
        ['C'] = [".XXXX", "X....", "X....", "X....", "X....", "X....", ".XXXX"],
        ['T'] = ["XXXXX", "..X..", "..X..", "..X..", "..X..", "..X..", "..X.."],
        ['A'] = [".XXX.", "X...X", "X...X", "XXXXX", "X...X", "X...X", "X...X"],
        ['R'] = ["XXXX.", "X...X", "X...X", "XXXX.", "X.X..", "X..X.", "X...X"],
        ['I'] = ["XXXXX", "..X..", "..X..", "..X..", "..X..", "..X..", "XXXXX"],
        ['S'] = [".XXXX", "X....", "X....", ".XXX.", "....X", "....X", "XXXX."],
    };

    /// <summary>The text to build.</summary>
    [Setting] public string _Text = "NOCTARIS";

    /// <summary>Edge of one block.</summary>
    [Setting] public float _BlockSize = 0.5f;

    /// <summary>Depth of the front blocks, in blocks.</summary>
    [Setting] public float _Depth = 1.2f;

    /// <summary>Material of the front blocks.</summary>
    [Setting] public Material? _Material;

    /// <summary>Material of the layer behind.</summary>
    [Setting] public Material? _BackMaterial;

    /// <summary>Number of blocks made (front and back).</summary>
    public int BlockCount { get; private set; }

    protected override void OnCreate()
    {
        const int columns = 5, rows = 7, spacing = 1;
        int letters = _Text.Length;
        float width = (letters * (columns + spacing) - spacing) * _BlockSize;
        float height = rows * _BlockSize;
        for (int l = 0; l < letters; l++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(_Text[l]), out var glyph)) continue;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    if (glyph[r][c] != 'X') continue;
                    float x = (l * (columns + spacing) + c + 0.5f) * _BlockSize - width / 2f;
                    float y = height / 2f - (r + 0.5f) * _BlockSize;
                    Block(new Vector3(x, y, 0f), new Vector3(_BlockSize * 0.94f, _BlockSize * 0.94f, _BlockSize * _Depth), _Material);
                    Block(new Vector3(x + _BlockSize * 0.18f, y - _BlockSize * 0.18f, _BlockSize * _Depth * 0.75f),
                        new Vector3(_BlockSize, _BlockSize, _BlockSize * _Depth), _BackMaterial ?? _Material);
                }
        }
    }

    private void Block(Vector3 position, Vector3 scale, Material? material)
    {
        var go = new GameObject("Block");
        go.Layer = GameObject.Layer;
        go.Transform.SetParent(Transform, keepWorldPose: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Primitive = PrimitiveKind.Cube;
        var renderer = go.AddComponent<MeshRenderer>();
        if (material is not null) renderer.SharedMaterial = material;
        BlockCount++;
    }
}
