namespace Noctaris.Engine.Animation;

/// <summary>A clip's bindings resolved against one player's object tree: a target and component per binding.</summary>
internal sealed class ResolvedClip
{
    public ResolvedClip(AnimationClip clip, int count)
    {
        Clip = clip;
        Version = clip.Version;
        Targets = new int[count];
        Components = new int[count];
    }

    public AnimationClip Clip { get; }

    public int Version { get; }

    /// <summary>Index into the mixer's targets, or -1 for a binding that did not resolve.</summary>
    public int[] Targets { get; }

    public int[] Components { get; }
}
