using Noctaris.Enemies;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Blends an enemy's surface towards its "destroyed" textures as it loses health: while the damage fraction
/// lies between 1 % and 99 % the renderer's own material shows the blend ("TEXTURE_TRANSITION_ON" and
/// "_Transition"); at 99 % damage or at the enemy's destruction the destroyed textures replace the normal
/// ones and the component switches itself off.
/// <para>A unit that goes from nearly unhurt to nearly dead between two frames never shows the blend, but
/// it still gets its destroyed textures.</para>
/// </summary>
public class TransitionEnemyTextures : Behaviour
{
    public const string TransitionKeyword = "TEXTURE_TRANSITION_ON";

    [Setting] public Enemy? _ParentEnemy;

    private Renderer? m_coRenderer;
    public Material? m_TransitionMaterial;
    public Texture? m_texDestroyedDiffuse;
    public Texture? m_texDestroyedGloss;
    public bool m_bTransition;

    /// <summary>Damage fraction, 0 (unhurt) to 1 (no health left).</summary>
    public float m_fTransitionTime;

    private bool m_bFinished;

    /// <summary>The renderer on this object, looked up on first use.</summary>
    public Renderer? CoRenderer => m_coRenderer ??= GetComponent<Renderer>();

    protected override void OnStart()
    {
        RegisterEvents();
        var shared = CoRenderer?.SharedMaterial;
        if (shared is not null)
        {
            m_texDestroyedDiffuse = shared.GetTexture("_MainTexDest");
            m_texDestroyedGloss = shared.GetTexture("_SpecMaskTexDest");
        }
    }

    protected override void OnUpdate()
    {
        if (m_fTransitionTime >= 0.99f)
        {
            FinishTransition();
            return;
        }
        if (m_fTransitionTime <= 0.01f) return;
        if (!m_bTransition)
        {
            var renderer = CoRenderer;
            if (renderer is null) return;
            m_bTransition = true;
            m_TransitionMaterial = renderer.Material;
            m_TransitionMaterial.EnableKeyword(TransitionKeyword);
        }
        m_TransitionMaterial!.SetFloat("_Transition", m_fTransitionTime);
    }

    /// <summary>Puts the destroyed textures in place and switches the component off; once only.</summary>
    public void FinishTransition()
    {
        if (m_bFinished) return;
        m_bFinished = true;
        m_bTransition = false;
        var material = m_TransitionMaterial ?? CoRenderer?.Material;
        if (material is not null)
        {
            material.DisableKeyword(TransitionKeyword);
            material.SetTexture("_MainTex", m_texDestroyedDiffuse);
            material.SetTexture("_SpecMaskTex", m_texDestroyedGloss);
        }
        Enabled = false;
    }

    public void EvEnemyHealthChanged(float fHealth, float fMaxHealth)
    {
        float fraction = fMaxHealth > 0f ? fHealth / fMaxHealth : 0f;
        m_fTransitionTime = 1f - Math.Clamp(fraction, 0f, 1f);
    }

    public void EvEnemyDestroyed(Enemy coEnemy)
    {
        FinishTransition();
        UnregisterEvents();
    }

    public void EvEnemyEscaped(Enemy coEnemy) => UnregisterEvents();

    /// <summary>Follows the parent enemy until it is destroyed or escapes (or this component goes).</summary>
    public void RegisterEvents()
    {
        var enemy = _ParentEnemy;
        if (enemy is null) return;
        enemy.OnEventEnemyHealthChanged(this, EvEnemyHealthChanged);
        enemy.OnEventEnemyDestroyed(this, EvEnemyDestroyed);
        enemy.OnEventEnemyEscaped(this, EvEnemyEscaped);
    }

    public void UnregisterEvents()
    {
        Unsubscribe((Action<float, float>)EvEnemyHealthChanged);
        Unsubscribe((Action<Enemy>)EvEnemyDestroyed);
        Unsubscribe((Action<Enemy>)EvEnemyEscaped);
    }
}
