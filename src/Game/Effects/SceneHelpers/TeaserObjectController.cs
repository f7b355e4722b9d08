using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.SceneHelpers;

/// <summary>Plays an animation once, the first time a box around its object comes into the main camera's view.</summary>
public class TeaserObjectController : Behaviour
{
    [Setting] public ClipPlayer? _Animation;

    /// <summary>Clip names to choose from; empty plays the default clip.</summary>
    [Setting] public string[] _RandomAnim = Array.Empty<string>();

    /// <summary>The trigger box's centre, relative to the object's position (scene data gives the box as centre and size).</summary>
    [Setting] public Vector3 _BoundsCenter;

    /// <summary>The trigger box's size.</summary>
    [Setting] public Vector3 _BoundsSize = Vector3.One;

    public bool m_bActivated;
    private readonly Noctaris.Engine.Plane[] m_Planes = new Noctaris.Engine.Plane[6];

    protected override void OnStart() => _Animation?.Stop();

    protected override void OnUpdate()
    {
        if (m_bActivated) return;
        var camera = Camera.Main;
        if (camera is null) return;
        camera.CalculateFrustumPlanes(m_Planes);
        if (Frustum.TestPlanesAABB(m_Planes, new Bounds(Transform.Position + _BoundsCenter, _BoundsSize))) Activate();
    }

    /// <summary>Marks it played and plays a random listed clip, or the default clip.</summary>
    public void Activate()
    {
        m_bActivated = true;
        string? name = _RandomAnim.Length > 0 ? _RandomAnim[GameRandom.Range(0, _RandomAnim.Length)] : null;
        if (_Animation is null) return;
        if (string.IsNullOrEmpty(name) || !_Animation.Play(name)) _Animation.Play();
    }
}
