namespace Noctaris.Hub;

/// <summary>
/// Lit stretches running round a closed chain of lamps on an offer's board. Each wave lights a few lamps
/// and moves on by one lamp every switch time, turning off only the lamp it leaves, so overlapping waves
/// keep a shared lamp lit until the last one has passed. It runs on unscaled time.
/// </summary>
public class SpecialOfferBilboardLights : Behaviour
{
    /// <summary>One lit stretch of the chain.</summary>
    [Serializable]
    public class Wave
    {
        /// <summary>The lamp where the wave starts.</summary>
        public int _StartIndex;

        /// <summary>How many lamps the wave lights.</summary>
        public int _NumLights = 3;

        /// <summary>The wave's first lamp now.</summary>
        public int m_nCurrentIndex;

        /// <summary>Starts the wave at its first lamp and lights its window.</summary>
        public void Init(GameObject?[] lights)
        {
            m_nCurrentIndex = _StartIndex;
            Light(lights);
        }

        /// <summary>Lights the lamps from the current one on, wrapping from the last lamp to the first.</summary>
        public void Light(GameObject?[] lights)
        {
            if (lights.Length == 0) return;
            for (int i = 0; i < _NumLights; i++) Switch(lights, m_nCurrentIndex + i, true);
        }

        /// <summary>Turns off the lamp the wave leaves and lights its window one lamp on.</summary>
        public void Advance(GameObject?[] lights)
        {
            if (lights.Length == 0) return;
            Switch(lights, m_nCurrentIndex, false);
            m_nCurrentIndex = Wrap(m_nCurrentIndex + 1, lights.Length);
            Light(lights);
        }
    }

    /// <summary>The lamps, in order round the chain.</summary>
    [Setting] public GameObject?[] _Lights = Array.Empty<GameObject?>();

    [Setting] public Wave[] _Waves = Array.Empty<Wave>();

    /// <summary>Seconds between two steps of the waves.</summary>
    [Setting] public float _SwitchTime = 0.25f;

    public float m_fTimer;

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static void Switch(GameObject?[] lights, int index, bool on)
    {
        var lamp = lights[Wrap(index, lights.Length)];
        if (lamp is not null && Exists(lamp) && lamp.ActiveSelf != on) lamp.SetActive(on);
    }

    protected override void OnCreate()
    {
        foreach (var lamp in _Lights)
            if (lamp is not null && Exists(lamp)) lamp.SetActive(false);
        foreach (var wave in _Waves) wave?.Init(_Lights);
    }

    protected override void OnUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>Lets <paramref name="seconds"/> of unscaled time pass; a whole switch time moves every wave on by one lamp.</summary>
    public void Step(float seconds)
    {
        m_fTimer += seconds;
        if (m_fTimer < _SwitchTime) return;
        m_fTimer = 0f;
        foreach (var wave in _Waves) wave?.Advance(_Lights);
    }
}
