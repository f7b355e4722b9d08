using Noctaris.Core;
using Noctaris.Engine;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.UI;

/// <summary>
/// Owner of the render resolution. Its state is static and belongs to the current world, so its queries
/// work before the manager object exists. So far it records the native and current screen size and gives
/// the aspect multiplier.
/// </summary>
public class ScreenManager : TSingleton<ScreenManager>
{
    private sealed class Statics
    {
        public float m_fScreenScaleLow = 1f;
        public int m_nWidth;
        public int m_nHeight;
        public int m_nScreenWidth;
        public int m_nScreenHeight;
        public float m_fAspectRatio;
        public float m_fAspectMultiplier;

        // The native size is taken when the world first asks for any of it.
        public Statics() => Record();

        public void Record()
        {
            m_fAspectRatio = 1f;
            m_fAspectMultiplier = -1f;
            m_nScreenWidth = EngineScreen.DeviceWidth;
            m_nScreenHeight = EngineScreen.DeviceHeight;
            m_nWidth = m_nScreenWidth;
            m_nHeight = m_nScreenHeight;
            if (m_nScreenWidth > 0 && m_nScreenHeight > 0) m_fAspectRatio = (float)m_nScreenWidth / m_nScreenHeight;
        }
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The render-resolution scale the screen manager uses for its lower resolution (set by the quality manager).</summary>
    public static float m_fScreenScaleLow { get => S.m_fScreenScaleLow; set => S.m_fScreenScaleLow = value; }

    /// <summary>Current render resolution in pixels; starts at the native size.</summary>
    public static int m_nWidth { get => S.m_nWidth; set => S.m_nWidth = value; }

    /// <inheritdoc cref="m_nWidth"/>
    public static int m_nHeight { get => S.m_nHeight; set => S.m_nHeight = value; }

    /// <summary>Native screen size in pixels, taken once when the world first asks.</summary>
    public static int m_nScreenWidth { get => S.m_nScreenWidth; set => S.m_nScreenWidth = value; }

    /// <inheritdoc cref="m_nScreenWidth"/>
    public static int m_nScreenHeight { get => S.m_nScreenHeight; set => S.m_nScreenHeight = value; }

    /// <summary>Native width / native height, taken once; 1 before that.</summary>
    internal static float m_fAspectRatio { get => S.m_fAspectRatio; set => S.m_fAspectRatio = value; }

    /// <summary>The aspect multiplier; negative until it is first asked for.</summary>
    internal static float m_fAspectMultiplier { get => S.m_fAspectMultiplier; set => S.m_fAspectMultiplier = value; }

    /// <summary>The current render width in pixels.</summary>
    public static int Width => m_nWidth;

    /// <summary>The current render height in pixels.</summary>
    public static int Height => m_nHeight;

    public static int ScreenWidth => m_nScreenWidth;

    public static int ScreenHeight => m_nScreenHeight;

    /// <summary>The device screen's density in dots per inch (0 when the device reports none).</summary>
    public static float ScreenDPI => EngineScreen.Dpi;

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

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
    }

    /// <summary>Takes the native size from the screen again and forgets the aspect multiplier (after the resolution changed).</summary>
    internal static void RecordScreen() => S.Record();
}
