/*
 * Checks how an enemy's health drives the look of its materials: a blend that ends in a swap to
 * destroyed textures, a plain damage transition and a dissolve. The enemies have a maximum health
 * of 100, so the damage expected in a material is 1 - health / 100. The texture blend and the
 * dissolve are read after a step of the world, the damage transition straight after the health is
 * set.
 */
using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Enemies;

namespace Noctaris.Game.Tests.Effects.Debris;

public sealed class DamageLookTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly Texture2D _destDiffuse = new(2, 2);
    private readonly Texture2D _destGloss = new(2, 2);

    public void Dispose() => _w.Dispose();

    private Enemy Enemy()
    {
        var enemy = _w.Unit(u => u.health = 100f);
        enemy.MaxHealth = 100f;
        return enemy;
    }

    /// <summary>
    /// The destroyed textures wait in the shared material's destination slots. The step at the end
    /// lets the component run once with the enemy unhurt, so a test's later health change is the
    /// first damage it sees.
    /// </summary>
    private (TransitionEnemyTextures looks, MeshRenderer renderer) Transition(Enemy enemy)
    {
        var go = new GameObject("Hull");
        var renderer = go.AddComponent<MeshRenderer>();
        var shared = new Material(Shader.Default);
        shared.SetTexture("_MainTexDest", _destDiffuse);
        shared.SetTexture("_SpecMaskTexDest", _destGloss);
        renderer.SharedMaterial = shared;
        var looks = go.AddComponent<TransitionEnemyTextures>();
        looks._ParentEnemy = enemy;
        _w.T.Step();
        return (looks, renderer);
    }

    [Fact]
    public void TheTextureBlendFollowsDamageThenSwapsInTheDestroyedTextures()
    {
        var enemy = Enemy();
        var (looks, renderer) = Transition(enemy);

        enemy.Health = 60f;
        _w.T.Step();
        // Kept for the second half of the test, so the swap must happen in this same material
        // instance and not in a new one.
        var own = renderer.Material;
        Assert.True(own.IsKeywordEnabled(TransitionEnemyTextures.TransitionKeyword));
        Assert.Equal(0.4f, own.GetFloat("_Transition"), 4);

        // 0.5 of 100 is not yet dead, but is low enough to end the blend: the keyword goes off,
        // the destination textures move to the main slots and the component disables itself.
        enemy.Health = 0.5f;
        _w.T.Step();
        Assert.False(own.IsKeywordEnabled(TransitionEnemyTextures.TransitionKeyword));
        Assert.Same(_destDiffuse, own.GetTexture("_MainTex"));
        Assert.Same(_destGloss, own.GetTexture("_SpecMaskTex"));
        Assert.False(looks.Enabled);
    }

    [Theory]
    [InlineData(true)]   // one hit takes it from full to 0.5 % between two frames
    [InlineData(false)]  // destroyed while still unhurt
    public void WithoutEverBlendingTheUnitStillGetsItsDestroyedTextures(bool nearlyDeadHit)
    {
        var enemy = Enemy();
        var (looks, renderer) = Transition(enemy);

        // No frame ever sees a health between full and nearly dead, so the blend cannot have
        // started. The other case calls the handler directly while health is still 100.
        if (nearlyDeadHit) enemy.Health = 0.5f;
        else looks.EvEnemyDestroyed(enemy);
        _w.T.Step();

        Assert.False(looks.m_bTransition);
        var own = renderer.Material;
        Assert.False(own.IsKeywordEnabled(TransitionEnemyTextures.TransitionKeyword));
        Assert.Equal(0f, own.GetFloat("_Transition"));
        Assert.Same(_destDiffuse, own.GetTexture("_MainTex"));
        Assert.False(looks.Enabled);
    }

    [Fact]
    public void AfterTheEnemyEscapesHealthChangesNoLongerReachTheLooks()
    {
        var enemy = Enemy();
        var (looks, _) = Transition(enemy);
        // Calling the handler directly leaves the enemy in the world, so its health can still
        // change afterwards.
        looks.EvEnemyEscaped(enemy);
        enemy.Health = 50f;
        Assert.Equal(0f, looks.m_fTransitionTime);
    }

    [Fact]
    public void DamageTransitionStartsAtZeroFollowsHealthAndLetsGoAtDestruction()
    {
        // The unit is built asleep so that the renderers and the component's list are in place
        // before SetActive starts it; m_Materials is read only after that.
        var enemy = _w.Unit(u =>
        {
            u.health = 100f;
            var r1 = u.Model!.GameObject.AddComponent<MeshRenderer>();
            var r2 = u.Model!.GameObject.AddComponent<SpriteRenderer>();
            r1.SharedMaterial = new Material(Shader.Default);
            var damage = u.GameObject.AddComponent<DamageMaterialTransition>();
            damage._Renderers = new Renderer[] { r1, r2 };
        }, wake: false);
        enemy.GameObject.SetActive(true);
        enemy.MaxHealth = 100f;
        var damage = enemy.GetComponent<DamageMaterialTransition>()!;
        var materials = damage.m_Materials;
        // The sprite renderer is given no material here, yet its entry must hold one, since the
        // check reads each entry.
        Assert.All(materials, m => Assert.Equal(0f, m!.GetFloat("_Transition")));

        enemy.Health = 25f;
        // 1 - 25 / 100 = 0.75, with no step in between: the value is written as the health
        // changes.
        Assert.All(materials, m => Assert.Equal(0.75f, m!.GetFloat("_Transition"), 4));

        damage.EvEnemyDestroyed(enemy);
        // Full health would bring the transition back to 0 if the component still listened.
        enemy.Health = 100f;
        Assert.All(materials, m => Assert.Equal(0.75f, m!.GetFloat("_Transition"), 4));
    }

    [Fact]
    public void DamageTransitionWithoutRenderersSwitchesItselfOff()
    {
        var go = new GameObject("Bare");
        // Inactive while the component is added, so its start-up runs at SetActive(true) and must
        // switch it off there, without a step.
        go.SetActive(false);
        var damage = go.AddComponent<DamageMaterialTransition>();
        go.SetActive(true);
        Assert.False(damage.Enabled);
    }

    /// <summary>
    /// At 25 health the damage is 0.75: a scale of 1 passes it on whole, a scale of 0 keeps the
    /// material undissolved.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.75f)]
    [InlineData(0f, 0f)]
    public void DissolveActsOnTheSharedMaterialSoEveryUserDissolvesTogether(float scale, float expected)
    {
        var enemy = Enemy();
        var shared = new Material(Shader.Default);
        var first = new GameObject("A").AddComponent<MeshRenderer>();
        var second = new GameObject("B").AddComponent<MeshRenderer>();
        first.SharedMaterial = second.SharedMaterial = shared;
        var dissolve = first.GameObject.AddComponent<DissolveMaterialByHealth>();
        dissolve._Enemy = enemy;
        dissolve._Renderer = first;
        dissolve._Scale = scale;
        _w.T.Step();
        Assert.Equal(0f, shared.GetFloat("_DissolveAmount"));

        enemy.Health = 25f;
        _w.T.Step();
        // Read through the second renderer, which has no dissolve component; a private material
        // copy for the first would leave this at 0.
        Assert.Equal(expected, second.SharedMaterial!.GetFloat("_DissolveAmount"), 4);
    }
}
