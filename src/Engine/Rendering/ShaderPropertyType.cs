namespace Noctaris.Engine.Rendering;

public enum ShaderPropertyType
{
    Color = 0,
    Float = 1,
    Vector = 2,
    Texture = 3,
}
