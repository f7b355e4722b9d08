using System.Collections;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Core;

/// <summary>
/// Owner of the render resolution. The game renders at the native screen size (full resolution) or at
/// the native size times <see cref="ScreenScaleLow"/>, which the quality manager chooses for the device
/// (low resolution); dialogs pick one while they show. On screens of 300 DPI or more the resolution is
/// fixed and only forced requests change it.
/// <para>A change goes through <see cref="SetResolution"/>: with a clear camera on the manager's object,
/// the camera clears the screen for the frames around the engine's resolution call and
/// <see cref="ResolutionChangedEvent"/> follows seven frame ends after the request; without one (a
/// manager made on demand) only the stored values change. In the desktop window the resolution is the
/// size of the render surface, which the window letterboxes; the window itself is not resized.</para>
/// <para>Its state is static and belongs to the current world, so its queries work before the manager
/// object exists. Kept across scene loads.</para>
/// </summary>
public partial class ScreenManager : TSingleton<ScreenManager>
{
    /// <summary>Native densities at or above this fix the resolution (only forced requests change it).</summary>
    public const float FixedResolutionDPI = 300f;

    /// <summary>Requests with a side of this many pixels or fewer fall back to the native size.</summary>
    public const int MinSide = 128;

    /// <summary>Raised with the new render size after each completed change.</summary>
    [WorldLocal] public static partial event Action<int, int>? ResolutionChangedEvent;

    /// <summary>The camera on the manager's own object that only clears the screen; enabled only during a change.</summary>
    public Camera? m_CoClearCamera;

    /// <summary>The render-resolution scale the screen manager uses for its lower resolution (set by the quality manager).</summary>
    [WorldLocal(1f)] public static partial float m_fScreenScaleLow { get; set; }

    /// <summary>Current render resolution in pixels; starts at the native size.</summary>
    [WorldLocal] public static partial int m_nWidth { get; set; }

    /// <inheritdoc cref="m_nWidth"/>
    [WorldLocal] public static partial int m_nHeight { get; set; }

    /// <summary>Native screen size in pixels, taken once when the world first asks.</summary>
    [WorldLocal] public static partial int m_nScreenWidth { get; set; }

    /// <inheritdoc cref="m_nScreenWidth"/>
    [WorldLocal] public static partial int m_nScreenHeight { get; set; }

    /// <summary>Native width / native height, taken once; 1 before that.</summary>
    [WorldLocal] internal static partial float m_fAspectRatio { get; set; }

    /// <summary>The aspect multiplier; negative until it is first asked for.</summary>
    [WorldLocal] internal static partial float m_fAspectMultiplier { get; set; }

    /// <summary>Native density in dots per inch.</summary>
    [WorldLocal] public static partial float m_fScreenDPI { get; set; }

    /// <summary>The current render width in pixels.</summary>
    public static int Width => m_nWidth;

    /// <summary>The current render height in pixels.</summary>
    public static int Height => m_nHeight;

    /// <summary>Native width over native height.</summary>
    public static float Aspect => m_fAspectRatio;

    /// <summary>The density at the current render resolution: native density times the square of the linear scale.</summary>
    [WorldLocal] public static partial float DPI { get; }

    public static int ScreenWidth => m_nScreenWidth;

    public static int ScreenHeight => m_nScreenHeight;

    /// <summary>The native density in dots per inch (0 when the device reports none).</summary>
    public static float ScreenDPI => S.m_fScreenDPI;

    /// <summary>The scale last requested.</summary>
    [WorldLocal(1f)] public static partial float ScreenScale { get; private set; }

    /// <inheritdoc cref="m_fScreenScaleLow"/>
    public static float ScreenScaleLow
    {
        get => S.m_fScreenScaleLow;
        set => S.m_fScreenScaleLow = value;
    }

    /// <summary>Screens of 300 DPI or more keep their resolution: only forced requests change it.</summary>
    public static bool FixedResolution => ScreenDPI >= FixedResolutionDPI;

    /// <summary>
    /// How much narrower than 9:16 the native screen is: the larger of 1 and
    /// 0.5625 / (native width / native height) x 0.915, so 1 for screens of aspect 0.5147 or wider and
    /// about 1.115 for 9:19.5. Computed on first use and kept for the run (not on rotation or resize).
    /// </summary>
    public static float AspectMultiplier
    {
        get
        {
            var s = S;
            if (s.m_fAspectMultiplier < 0f) s.m_fAspectMultiplier = MathF.Max(0.5625f / s.m_fAspectRatio * 0.915f, 1f);
            return s.m_fAspectMultiplier;
        }
    }

    /// <summary>
    /// The low resolution. Not forced: the low scale becomes the requested one. Forced: the native size
    /// times the low scale is set even on a fixed-resolution screen; the requested scale stays.
    /// </summary>
    public static void SetLowResolution(bool force)
    {
        if (!force)
        {
            SetScreenScale(ScreenScaleLow, false);
            return;
        }
        float low = ScreenScaleLow;
        singleton.SetResolution(Scaled(ScreenWidth, low), Scaled(ScreenHeight, low), true);
    }

    /// <summary>The native resolution, not forced; the requested scale becomes 1.</summary>
    public static void SetFullResolution()
    {
        ScreenScale = 1f;
        singleton.SetResolution(ScreenWidth, ScreenHeight, false);
    }

    /// <summary>The native size times <paramref name="scale"/>.</summary>
    public static void SetScreenScale(float scale, bool force) => singleton.ChangeScreenScale(scale, force);

    /// <summary>Stores <paramref name="scale"/> as the requested scale and asks for the native size times it.</summary>
    public void ChangeScreenScale(float scale, bool force)
    {
        ScreenScale = scale;
        SetResolution(Scaled(ScreenWidth, scale), Scaled(ScreenHeight, scale), force);
    }

    /// <summary>
    /// The one place the resolution changes: nothing on a fixed-resolution screen unless forced; a side of
    /// <see cref="MinSide"/> pixels or fewer takes the native size; the current size again changes nothing.
    /// Otherwise the stored size and density change at once, and with a clear camera the change routine
    /// sets the engine's resolution and then raises <see cref="ResolutionChangedEvent"/>.
    /// </summary>
    public void SetResolution(int width, int height, bool force)
    {
        if (FixedResolution && !force) return;
        if (width <= MinSide || height <= MinSide)
        {
            width = ScreenWidth;
            height = ScreenHeight;
        }
        var s = S;
        if (width == s.m_nWidth && height == s.m_nHeight) return;
        s.m_nWidth = width;
        s.m_nHeight = height;
        float linear = s.m_nScreenWidth > 0 ? (float)width / s.m_nScreenWidth : 1f;
        s.DPI = s.m_fScreenDPI * linear * linear;
        if (m_CoClearCamera is not null && Exists(m_CoClearCamera)) StartRoutine(ChangeResolution(width, height));
    }

    /// <summary>Three frame ends with the clear camera on, the engine's call, three more, the camera off, one more, the event.</summary>
    private IEnumerator ChangeResolution(int width, int height)
    {
        var clear = m_CoClearCamera!;
        clear.Enabled = true;
        for (int i = 0; i < 3; i++) yield return WaitEndOfFrame.Instance;
        EngineScreen.SetResolution(width, height);
        for (int i = 0; i < 3; i++) yield return WaitEndOfFrame.Instance;
        if (Exists(clear)) clear.Enabled = false;
        yield return WaitEndOfFrame.Instance;
        S.ResolutionChangedEvent?.Invoke(width, height);
    }

    private static int Scaled(int side, float scale) => (int)MathF.Round(side * scale, MidpointRounding.ToEven);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        m_CoClearCamera = GetComponent<Camera>();
        if (m_CoClearCamera is not null) m_CoClearCamera.Enabled = false;
        // The desktop has no separate display-metrics density: the engine's screen density is the one kept.
        var s = S;
        s.m_fScreenDPI = EngineScreen.Dpi;
        s.DPI = s.m_fScreenDPI;
    }

    /// <summary>Takes the native size from the screen again and forgets the aspect multiplier (after the resolution changed).</summary>
    public static void RecordScreen() => Record(S);

    // The native size is taken when the world first asks for any of it.
    static partial void OnStaticsCreated(Statics s) => Record(s);

    private static void Record(Statics s)
    {
        s.m_fAspectRatio = 1f;
        s.m_fAspectMultiplier = -1f;
        s.m_nScreenWidth = EngineScreen.DeviceWidth;
        s.m_nScreenHeight = EngineScreen.DeviceHeight;
        s.m_nWidth = s.m_nScreenWidth;
        s.m_nHeight = s.m_nScreenHeight;
        s.m_fScreenDPI = EngineScreen.Dpi;
        s.DPI = s.m_fScreenDPI;
        if (s.m_nScreenWidth > 0 && s.m_nScreenHeight > 0) s.m_fAspectRatio = (float)s.m_nScreenWidth / s.m_nScreenHeight;
    }
}
