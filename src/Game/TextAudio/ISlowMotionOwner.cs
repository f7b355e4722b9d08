namespace Noctaris.TextAudio;

/// <summary>
/// The one writer of the game's time scale while something asks for slow motion. Others ask it for a
/// factor and give the request back; the owner decides how the factor combines with its own slow motion.
/// </summary>
public interface ISlowMotionOwner
{
    /// <summary><paramref name="requester"/> wants the game to run at <paramref name="factor"/> (0..1] of normal speed.</summary>
    void RequestTimeScale(object requester, float factor);

    /// <summary><paramref name="requester"/> no longer needs slow motion; the owner restores what it had.</summary>
    void ReleaseTimeScale(object requester);
}

/// <summary>
/// Where requests for slow motion go. The HUD installs its owner for the world it runs in; until one is
/// installed the default holds the requester's factor among the time-scale owners and lets go of it on release, so nothing is left slowed.
/// </summary>
public static partial class SlowMotion
{
    [WorldLocal] private static partial ISlowMotionOwner? OwnerStored { get; set; }

    private static readonly ISlowMotionOwner Direct = new DirectOwner();

    /// <summary>The installed owner, or the direct default.</summary>
    public static ISlowMotionOwner Owner
    {
        get => S.OwnerStored ?? Direct;
        set => S.OwnerStored = value;
    }

    private sealed class DirectOwner : ISlowMotionOwner
    {
        public void RequestTimeScale(object requester, float factor) => Time.Scales.Set(requester, factor);

        public void ReleaseTimeScale(object requester) => Time.Scales.Pop(requester);
    }
}
