using Noctaris.Engine.Animation;

namespace Noctaris.Effects.Animation;

/// <summary>
/// Gives the clip player on its object a "pop" clip as its default: the object's local scale shrinks from
/// <see cref="_StartScale"/> times its own to its own over <see cref="_Length"/> seconds. Dialog data has
/// no clip assets, so the labels that an <see cref="AnimControl"/> plays take their clip from here.
/// </summary>
public class ScalePopClip : Behaviour
{
    [Setting] public float _Length = 0.4f;
    [Setting] public float _StartScale = 1.6f;

    protected override void OnCreate()
    {
        var player = GetComponent<ClipPlayer>();
        if (player is null) return;
        var s = Transform.LocalScale;
        var clip = new AnimationClip("Pop");
        float length = MathF.Max(0.0001f, _Length);
        clip.SetCurve("", "localScale.x", AnimationCurve.Linear(0f, s.X * _StartScale, length, s.X));
        clip.SetCurve("", "localScale.y", AnimationCurve.Linear(0f, s.Y * _StartScale, length, s.Y));
        clip.SetCurve("", "localScale.z", AnimationCurve.Linear(0f, s.Z * _StartScale, length, s.Z));
        player.PlayAutomatically = false;
        player.AddClip(clip);
        player.DefaultClip = clip;
    }
}
