/*
 * Runs once, in OnCreate: each list entry names a clip, and that clip's state in the ClipPlayer on
 * the same object gets a speed drawn between the entry's two bounds.
 */
using Noctaris.Engine.Animation;

namespace Noctaris.Effects.Animation;

/// <summary>Gives each listed clip of its object's clip player a random speed when created.</summary>
public class AnimationSpeedPerClip : Behaviour
{
    [Serializable]
    public sealed class ClipSpeed
    {
        public string _ClipName = "";
        public float _MinSpeed = 1f;
        public float _MaxSpeed = 1f;
    }

    [Setting] public List<ClipSpeed> _ClipSpeeds = new();

    protected override void OnCreate()
    {
        var player = GetComponent<ClipPlayer>();
        if (player is null) return;
        foreach (var c in _ClipSpeeds)
        {
            // An unknown name is logged and the loop goes on; when a name is listed twice, the
            // later draw wins.
            if (player.GetState(c._ClipName) is { } state) state.Speed = GameRandom.Range(c._MinSpeed, c._MaxSpeed);
            else EngineLog.Error("No clip [" + c._ClipName + "] is attached to animation");
        }
    }
}
