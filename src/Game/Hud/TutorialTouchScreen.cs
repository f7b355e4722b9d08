using Noctaris.Engine.Rendering;

namespace Noctaris.Hud;

/// <summary>
/// The tutorial's touch-the-screen hint: a quad whose texture holds two frames side by side, shown in turn at a
/// fixed pace of game time (so it stands still while the game is paused).
/// </summary>
public class TutorialTouchScreen : Behaviour
{
    [Setting] public bool _PlayOnAwake = true;
    [Setting] public float _TimeBtwFrames = 0.5f;

    public bool m_bOver = true;
    public float m_fTimer;
    public MeshRenderer? m_CORenderer;

    protected override void OnCreate()
    {
        m_CORenderer = GetComponent<MeshRenderer>();
        Enabled = _PlayOnAwake;
    }

    protected override void OnUpdate()
    {
        m_fTimer += EngineTime.DeltaTime;
        if (m_fTimer < _TimeBtwFrames) return;
        m_fTimer = 0f;
        bool wasOver = m_bOver;
        m_bOver = !m_bOver;
        SetOffset(wasOver ? new Vector2(0.5f, 0f) : Vector2.Zero);
    }

    private void SetOffset(Vector2 offset)
    {
        if (m_CORenderer is not null && Exists(m_CORenderer)) m_CORenderer.Material.MainTextureOffset = offset;
    }

    public void StartAnim()
    {
        SetOffset(Vector2.Zero);
        m_fTimer = 0f;
        m_bOver = true;
        Enabled = true;
    }

    public void StopAnim(bool bHide)
    {
        Enabled = false;
        if (!bHide) GameObject.SetActive(false);
    }

    public void StopAnimAndDestroy()
    {
        Enabled = false;
        Destroy(GameObject);
    }
}
