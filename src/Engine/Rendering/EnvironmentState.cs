namespace Noctaris.Engine.Rendering;

/// <summary>Fog and ambient light of one world (see <see cref="RenderSettings"/>).</summary>
internal sealed class EnvironmentState : IEnvironmentView
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 300f;
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
}
