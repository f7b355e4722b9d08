using Noctaris.Engine.Animation;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Enemies;

using Noctaris.Effects;
using Noctaris.Stages;

/// <summary>
/// A HUD bar at the top centre of the screen showing the summed health of a boss's parts (each an
/// <see cref="Enemy"/>) as a fraction of their sum when the fight began. The fill is the local x scale of
/// <see cref="_HealthBarVariable"/>; a destroyed part no longer counts, and the maximum stays, so the bar never
/// grows back. When the last part is destroyed the bar empties, plays "Hide" and goes 2 seconds later.
/// <para>The bar lives under the GUI camera, outside the stage, so nothing else takes it away: it goes at once
/// when the stage ends (won, lost or left) and when every part has gone without a destroyed event (taken from
/// the scene, put back in its pool), so it never stands over the results or the menus.</para>
/// </summary>
public class TotalBossHealthBar : Behaviour
{
    /// <summary>Seconds the bar stays after its last part, for its hide animation.</summary>
    public const float RemoveDelay = 2f;

    /// <summary>The parts whose health is summed; destroyed ones leave the list.</summary>
    [Setting] public List<Enemy?> _Enemies = new();

    /// <summary>The bar's fill; its local x scale is the shown fraction.</summary>
    [Setting] public Transform? _HealthBarVariable;

    /// <summary>The bar's animator, with a "Hide" trigger; optional.</summary>
    [Setting] public Animator? _Anim;

    /// <summary>The listed parts' current health.</summary>
    public float m_fCurrentTotalHealth;

    /// <summary>Their sum when the fight began.</summary>
    public float m_fMaxTotalHealth;

    private readonly List<Enemy> m_vSubscribed = new();
    private readonly HashSet<Enemy> m_vSeenActive = new(ReferenceEqualityComparer.Instance);
    private bool m_bEmptying;

    /// <summary>The fraction the fill shows.</summary>
    public float Fraction => Exists(_HealthBarVariable) ? _HealthBarVariable.LocalScale.X : 0f;

    /// <summary>Follows the health and destruction of every listed part that exists.</summary>
    public void RegisterEvents()
    {
        for (int i = 0; i < _Enemies.Count; i++)
        {
            var part = _Enemies[i];
            if (!Exists(part) || m_vSubscribed.Contains(part)) continue;
            part.EventEnemyHealthChanged += EvEnemyHealthChanged;
            part.EventEnemyDestroyed += EvEnemyDestroyed;
            m_vSubscribed.Add(part);
        }
    }

    /// <summary>Stops following every part.</summary>
    public void UnregisterEvents()
    {
        for (int i = 0; i < m_vSubscribed.Count; i++) Unfollow(m_vSubscribed[i]);
        m_vSubscribed.Clear();
    }

    /// <summary>Sums the listed parts' health again and rescales the fill.</summary>
    public void UpdateHealth()
    {
        m_fCurrentTotalHealth = SumHealth();
        SetFill(m_fCurrentTotalHealth);
    }

    /// <summary>A part's health changed (the values are not used): the bar follows the sum.</summary>
    public void EvEnemyHealthChanged(float current, float max) => UpdateHealth();

    /// <summary>A part was destroyed: it leaves the sum (not the maximum); after the last one the bar empties and goes.</summary>
    public void EvEnemyDestroyed(Enemy enemy)
    {
        for (int i = 0; i < _Enemies.Count; i++)
        {
            var part = _Enemies[i];
            if (!Exists(part) || !ReferenceEquals(part, enemy)) continue;
            Unfollow(part);
            m_vSubscribed.Remove(part);
            _Enemies.RemoveAt(i);
            break;
        }
        if (_Enemies.Count > 0)
        {
            UpdateHealth();
            return;
        }
        if (m_bEmptying) return;
        m_bEmptying = true;
        if (Exists(_HealthBarVariable)) _HealthBarVariable.LocalScale = new Vector3(0f, 1f, 1f);
        if (Exists(_Anim)) _Anim.SetTrigger("Hide");
        Destroy(GameObject, RemoveDelay);
    }

    /// <summary>The bar goes now, with no hide animation: the fight it showed is over.</summary>
    public void Remove()
    {
        if (!IsAlive) return;
        UnregisterEvents();
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    /// <summary>
    /// First run: the bar goes under the GUI camera, at the middle of the screen's top edge, follows its parts
    /// and takes their sum as both current and maximum. When play has not begun yet the sum is taken again
    /// when it begins, after the parts have been scaled for the difficulty.
    /// </summary>
    protected override void OnStart()
    {
        var gui = GUICamera.IsSingletonCreated ? GUICamera.singleton._GUICamera : null;
        if (Exists(gui))
        {
            Transform.SetParent(gui.Transform, keepWorldPose: false);
            Transform.Position = gui.ScreenToWorldPoint(new Vector3(EngineScreen.Width * 0.5f, EngineScreen.Height, gui.NearClip));
            Transform.Rotation = gui.Transform.Rotation;
        }
        RegisterEvents();
        TakeMaximum();
        var stage = Stage.singleton;
        if (!(Exists(stage) && stage.isStarted()))
            Stage.OnEventStartGame(this, TakeMaximum);
        Stage.OnEventDelayedGameCompletedStarted(this, Remove);
        Stage.OnEventStageCompleted(this, Remove);
        Stage.OnEventGameOver(this, Remove);
        Stage.OnEventQuitGame(this, Remove);
        Stage.OnEventCleanupStage(this, Remove);
    }

    /// <summary>Parts that went without a destroyed event leave the list; when none is left the bar goes.</summary>
    protected override void OnUpdate()
    {
        if (m_bEmptying) return;
        bool changed = false;
        for (int i = _Enemies.Count - 1; i >= 0; i--)
        {
            var part = _Enemies[i];
            if (Gone(part))
            {
                if (part is not null)
                {
                    Unfollow(part);
                    m_vSubscribed.Remove(part);
                    m_vSeenActive.Remove(part);
                }
                _Enemies.RemoveAt(i);
                changed = true;
            }
        }
        if (_Enemies.Count == 0) Remove();
        else if (changed) UpdateHealth();
    }

    // A part that no longer exists, or was seen in play and has since left it. A part not yet shown (a tower
    // that rises later) still counts, and a killed one waits for its destroyed event (at the end of the frame).
    private bool Gone(Enemy? part)
    {
        if (!Exists(part)) return true;
        if (part.GameObject.ActiveInHierarchy)
        {
            m_vSeenActive.Add(part);
            return false;
        }
        return m_vSeenActive.Contains(part);
    }

    protected override void OnDestroyed() => UnregisterEvents();

    private void TakeMaximum()
    {
        m_fCurrentTotalHealth = m_fMaxTotalHealth = SumHealth();
        SetFill(m_fCurrentTotalHealth);
    }

    private float SumHealth()
    {
        float sum = 0f;
        for (int i = 0; i < _Enemies.Count; i++)
            if (_Enemies[i] is { } part && Exists(part)) sum += part.health;
        return sum;
    }

    /// <summary>
    /// The fill for <paramref name="current"/>: its share of the maximum, kept within 0 to 1. A bar whose parts
    /// began with no health shows empty rather than dividing by zero, and a part scaled up after the bar began
    /// cannot push it past full.
    /// </summary>
    private void SetFill(float current)
    {
        if (!Exists(_HealthBarVariable)) return;
        float fraction = m_fMaxTotalHealth > 0f ? Maths.Clamp01(current / m_fMaxTotalHealth) : 0f;
        _HealthBarVariable.LocalScale = new Vector3(fraction, 1f, 1f);
    }

    private void Unfollow(Enemy part)
    {
        part.EventEnemyHealthChanged -= EvEnemyHealthChanged;
        part.EventEnemyDestroyed -= EvEnemyDestroyed;
    }
}
