using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Cinematic bars by cropping: the listed cameras draw into a band of the screen leaving a bar of half the
/// margin at the top and at the bottom, where only the colour of a clear camera below them shows. The bars
/// fade with <see cref="_MarginFadeAnim"/>; <see cref="Launch"/> retracts them.
/// </summary>
public class LetterboxFX : Behaviour
{
    [Setting] public Camera[] _CropCameras = Array.Empty<Camera>();
    [Setting] public float _MarginSize = 0.1f;
    [Setting] public Color _MarginColor = new(0f, 0f, 0f, 1f);
    [Setting] public AnimationCurve? _MarginFadeAnim;
    [Setting] public float _MarginFadeSpeed = 1f;
    [Setting] public bool _ActiveOnStart;

    private Camera? m_ClearCamera;
    private Rect m_NormalizedRect = new(0f, 0f, 1f, 1f);
    private float m_fTimer;
    private float m_fFadeSpeed;

    /// <summary>The camera that clears the bars' colour, once made.</summary>
    public Camera? ClearCamera => m_ClearCamera;

    /// <summary>Gives every crop camera the viewport (0, m / 2, 1, 1 - m) for the current margin m.</summary>
    public void UpdateSize()
    {
        float m = _MarginSize * LetterboxFade.Shape(_MarginFadeAnim, m_fTimer);
        m_NormalizedRect = new Rect(0f, m / 2f, 1f, 1f - m);
        foreach (var camera in _CropCameras)
            if (camera is not null && camera.IsAlive) camera.Rect = m_NormalizedRect;
    }

    /// <summary>The bars' clear camera follows <paramref name="bEnable"/>; the main camera clears nothing while they show.</summary>
    public void Enable(bool bEnable)
    {
        if (m_ClearCamera is not null && m_ClearCamera.IsAlive) m_ClearCamera.Enabled = bEnable;
        if (Camera.Main is { } main) main.ClearFlags = bEnable ? CameraClearFlags.Nothing : CameraClearFlags.SolidColor;
    }

    /// <summary>Retracts the bars over 1 / <see cref="_MarginFadeSpeed"/> seconds.</summary>
    public void Launch()
    {
        if (Camera.Main is { } main) main.ClearFlags = CameraClearFlags.Nothing;
        if (m_ClearCamera is not null && m_ClearCamera.IsAlive) m_ClearCamera.Enabled = true;
        m_fFadeSpeed = -_MarginFadeSpeed;
        UpdateSize();
        Enabled = true;
    }

    protected override void OnStart()
    {
        m_NormalizedRect = new Rect(0f, 0f, 1f, 1f);
        var go = new GameObject("Clear Camera");
        go.Transform.SetParent(Transform, false);
        m_ClearCamera = go.AddComponent<Camera>();
        m_ClearCamera.ClearFlags = CameraClearFlags.SolidColor;
        m_ClearCamera.BackgroundColor = _MarginColor;
        m_ClearCamera.Depth = -10f;
        m_ClearCamera.CullingMask = 0;
        Enabled = false;
        Enable(_ActiveOnStart);
        if (_ActiveOnStart)
        {
            m_fTimer = 1f;
            UpdateSize();
        }
    }

    protected override void OnUpdate()
    {
        if (LetterboxFade.Step(ref m_fTimer, m_fFadeSpeed, EngineTime.DeltaTime))
        {
            // Retracted bars go away with their fade; bars that came in stay.
            if (m_fFadeSpeed <= 0f) Enable(false);
            Enabled = false;
        }
        UpdateSize();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<LetterboxFX>().Action(nameof(Launch), c => c.Launch());
    }
}
