namespace Noctaris.Engine.Rendering;

/// <summary>Fog and ambient light of one world (see <see cref="RenderSettings"/>).</summary>
internal sealed class EnvironmentState
{
    public bool Fog;
    public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float FogStart;
    public float FogEnd = 300f;
    public Color AmbientLight = new(0.2f, 0.2f, 0.2f, 1f);
}
