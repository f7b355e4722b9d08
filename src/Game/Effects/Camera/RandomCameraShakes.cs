using Noctaris.Engine.Members;

namespace Noctaris.Effects;

/// <summary>
/// Shakes the camera at random intervals while its duration lasts: each shake is of a random kind below
/// <see cref="_MaxShakePower"/> (a maximum of Big gives Small, Medium or Big); a maximum of None shakes nothing.
/// </summary>
public class RandomCameraShakes : Behaviour
{
    [Setting] public CameraFX.ShakeType _MaxShakePower = CameraFX.ShakeType.Medium;
    [Setting] public float _Duration;
    [Setting] public float _MinInterval = 0.5f;
    [Setting] public float _MaxInterval = 1f;
    [Setting] public bool _Autoplay;

    /// <summary>One shake now and, while the duration lasts, the next one after a random interval.</summary>
    public void ShakeCamera()
    {
        int max = (int)_MaxShakePower;
        if (max > 0 && CameraFX.IsSingletonCreated)
        {
            var fx = CameraFX.singleton;
            switch (GameRandom.Range(0, max))
            {
                case 0: fx.CallSmallShake(); break;
                case 1: fx.CallMediumShake(); break;
                case 2: fx.CallBigShake(); break;
                case 3: fx.CallHugeShake(); break;
            }
        }
        if (_Duration > 0f)
        {
            float t = GameRandom.Range(_MinInterval, _MaxInterval);
            Schedule(nameof(ShakeCamera), t);
            _Duration -= t;
        }
    }

    protected override void OnStart()
    {
        if (_Autoplay && _Duration > 0f) ShakeCamera();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<RandomCameraShakes>().Action(nameof(ShakeCamera), c => c.ShakeCamera());
    }
}
