using Noctaris.Engine.Animation;

namespace Noctaris.Effects;

/// <summary>Holds fog-gradient settings for scenes; nothing reads them.</summary>
public class FogGradientControl : Behaviour
{
    public const int GRADIENT_KEYS_NUM = 64;

    [Setting] public Gradient? _ColorGradient;
    [Setting] public bool _UseGradient;
    [Setting] public bool _StaticGradient;
}
