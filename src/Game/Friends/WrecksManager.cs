using Noctaris.Engine;

namespace Noctaris.Friends;

/// <summary>
/// The friends'-wrecks manager of a stage (a stage may have none). So far the completion hook the stage
/// calls and the distance scrolled in the current sub-stage, which the scrolling camera adds to every
/// played frame; the sub-stages and the wrecks themselves are not built yet.
/// </summary>
public class WrecksManager : Behaviour
{
    // The registration belongs to the current world.
    private sealed class Statics
    {
        public WrecksManager? singleton;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The stage's wrecks manager, or none.</summary>
    public static WrecksManager? singleton { get => S.singleton; set => S.singleton = value; }

    /// <summary>World units scrolled since the current sub-stage began.</summary>
    public float d;

    /// <summary>Adds the distance the camera scrolled this frame to the sub-stage's distance.</summary>
    public void AddDistance(float distance) => d += distance;

    /// <summary>The stage was completed; nothing to do for the wrecks.</summary>
    public void onLevelCompleted()
    {
    }

    protected override void OnCreate()
    {
        if (!Exists(singleton)) singleton = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(singleton, this)) singleton = null;
    }
}
