namespace Noctaris.Effects.Destruction;

/// <summary>Settings of a cascade of explosions that scenes carry; nothing reads them.</summary>
public class CascadeExplosion : Behaviour
{
    [Setting] public int _Cascades;
    [Setting] public Vector2 _Radius;
    [Setting] public Vector2 _Bursts;
    [Setting] public Vector3 _Translation;
    [Setting] public float _Delay;
}
