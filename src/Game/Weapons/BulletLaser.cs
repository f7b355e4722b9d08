using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;

namespace Noctaris.Weapons;

using Noctaris.Enemies;
using Noctaris.TextAudio;

/// <summary>
/// The big laser's beam: one long-lived bullet object that its gun keeps at its own position and rotation.
/// While the object is active every visible enemy touching its trigger takes the beam's damage per second
/// times the physics step times the enemy's own laser factor, at every physics step, once however many of
/// its colliders touch. The beam shows with the clip "LaserShow" and retracts with "LaserGoHome", whose end
/// calls <see cref="Deactivate"/>; the clips also switch the emitters and drive <see cref="volume"/>. A beam
/// template whose clip player lacks them gets a plain show and retract of its beam child built here.
/// </summary>
public partial class BulletLaser : Bullet
{
    public const string ShowClip = "LaserShow";
    public const string GoHomeClip = "LaserGoHome";

    /// <summary>The beam object has been switched off.</summary>
    [WorldLocal] public static partial event Action<BulletLaser>? EventLaserDeactivated;

    /// <summary>Volume factor of the beam sound, applied at every physics step (the clips drive it).</summary>
    [Setting] public float volume = 1f;

    /// <summary>The beam's particle emitters, switched by the clips.</summary>
    [Setting] public List<ParticleSystem?> emitters = new();

    /// <summary>The child the built-in clips stretch across the beam (its local x scale).</summary>
    [Setting] public string _BeamPath = "Beam";

    /// <summary>Seconds of the built-in show clip.</summary>
    [Setting] public float _ShowTime = 0.15f;

    /// <summary>Seconds of the built-in retract clip.</summary>
    [Setting] public float _GoHomeTime = 0.25f;

    protected SfxStage? m_sfxBeam;
    protected ClipPlayer? m_coAnimation;

    /// <summary>The enemies touching the beam, each with those of its colliders that touch it.</summary>
    protected readonly Dictionary<Enemy, List<Collider>> m_vHitEnemies = new();

    // One handler per touched enemy on its destruction event, so each subscription is its own.
    private readonly Dictionary<Enemy, Action<Enemy>> m_vReleases = new();
    private readonly List<Enemy> m_vDamageBuffer = new();
    private readonly Stack<List<Collider>> m_vFreeLists = new();

    /// <summary>One long-lived beam serves the gun: it is not pooled.</summary>
    public override bool UsePooling => false;

    /// <summary>The enemies in contact now.</summary>
    public IReadOnlyCollection<Enemy> HitEnemies => m_vHitEnemies.Keys;

    /// <summary>Shows the beam: the object on, the beam sound, the show clip.</summary>
    public void TurnOn()
    {
        GameObject.SetActive(true);
        if (Exists(m_sfxBeam)) m_sfxBeam.Play(null, 1f, 1f);
        if (Exists(m_coAnimation)) m_coAnimation.Play(ShowClip);
    }

    /// <summary>Starts the retract clip; the beam stays on, and hurts, until the clip calls <see cref="Deactivate"/>.</summary>
    public void TurnOff()
    {
        if (Exists(m_coAnimation)) m_coAnimation.Play(GoHomeClip);
    }

    /// <summary>Stops the beam sound and switches the object off.</summary>
    public void Deactivate()
    {
        if (Exists(m_sfxBeam)) m_sfxBeam.Stop();
        GameObject.SetActive(false);
        S.EventLaserDeactivated?.Invoke(this);
    }

    public void EnableEmitter(int index) => SetEmission(index, true);

    public void DisableEmitter(int index) => SetEmission(index, false);

    private void SetEmission(int index, bool on)
    {
        if ((uint)index >= (uint)emitters.Count || emitters[index] is not { } ps || !Exists(ps)) return;
        ps.Emission.Enabled = on;
        if (on && !ps.IsPlaying) ps.Play();
    }

    /// <summary>A touching enemy died: it leaves the contact table.</summary>
    public void EvEnemyDestroyed(Enemy coEnemy)
    {
        if (!Exists(coEnemy)) return;
        Release(coEnemy);
        if (m_vHitEnemies.Remove(coEnemy, out var list)) Recycle(list);
    }

    // ---- Contacts and damage ----

    protected override void OnTriggerBegin(Collider other)
    {
        var enemy = EnemyOf(other);
        if (enemy is null) return;
        if (!m_vHitEnemies.TryGetValue(enemy, out var list))
        {
            list = m_vFreeLists.Count > 0 ? m_vFreeLists.Pop() : new List<Collider>(2);
            m_vHitEnemies.Add(enemy, list);
            Action<Enemy> onDestroyed = _ => EvEnemyDestroyed(enemy); // a handler of its own for each enemy
            m_vReleases[enemy] = onDestroyed;
            enemy.OnEventEnemyDestroyed(this, onDestroyed);
        }
        if (!list.Contains(other)) list.Add(other);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        var enemy = EnemyOf(other);
        if (enemy is null || !m_vHitEnemies.TryGetValue(enemy, out var list)) return;
        list.Remove(other);
        if (list.Count > 0) return;
        Release(enemy);
        m_vHitEnemies.Remove(enemy);
        Recycle(list);
    }

    /// <summary>Every visible, live enemy in contact takes damage x step x its laser factor.</summary>
    protected override void OnFixedUpdate()
    {
        if (Exists(m_sfxBeam)) m_sfxBeam.SetVolume(volume);
        var buffer = m_vDamageBuffer;
        buffer.Clear();
        foreach (var enemy in m_vHitEnemies.Keys)
            if (Exists(enemy)) buffer.Add(enemy);
        float step = EngineTime.FixedDeltaTime;
        for (int i = 0; i < buffer.Count; i++)
        {
            var enemy = buffer[i];
            if (!Exists(enemy) || enemy.m_bDestroyed || !enemy.isVisible) continue;
            enemy.TakeDamage(m_fDamage * step * enemy._LaserDmgModifier);
        }
        buffer.Clear();
    }

    private static Enemy? EnemyOf(Collider other)
    {
        var body = other.AttachedBody;
        return body is null ? null : body.GameObject.GetComponent<Enemy>();
    }

    private void Release(Enemy enemy)
    {
        if (m_vReleases.Remove(enemy, out var handler)) Unsubscribe(handler);
    }

    private void Recycle(List<Collider> list)
    {
        list.Clear();
        m_vFreeLists.Push(list);
    }

    // ---- Engine hooks ----

    protected override void OnCreate()
    {
        base.OnCreate();
        m_sfxBeam = GetComponent<SfxStage>();
        m_coAnimation = GetComponent<ClipPlayer>();
        m_bDestroyOutsideView = false;
        m_bDestroyByMegabomb = false;
        if (m_coAnimation is not null) AddDefaultClips(m_coAnimation);
    }

    protected override void OnStart()
    {
        base.OnStart();
        for (int i = 0; i < emitters.Count; i++) SetEmission(i, false);
    }

    protected override void OnDestroyed()
    {
        foreach (var enemy in m_vHitEnemies.Keys)
            if (Exists(enemy)) Release(enemy);
        m_vHitEnemies.Clear();
        m_vReleases.Clear();
    }

    // The show clip stretches the beam child from nothing, switches the emitters on and fades the sound in;
    // the retract clip does the reverse and ends by switching the beam off.
    private void AddDefaultClips(ClipPlayer player)
    {
        if (player.GetState(ShowClip) is null)
        {
            var show = new AnimationClip(ShowClip);
            show.SetCurve(_BeamPath, "localScale.x", AnimationCurve.Linear(0f, 0f, _ShowTime, 1f));
            show.SetCurve("", "BulletLaser.volume", AnimationCurve.Linear(0f, 0f, _ShowTime, 1f));
            for (int i = 0; i < emitters.Count; i++) show.AddEvent(0f, nameof(EnableEmitter), MessageArg.Of(i));
            player.AddClip(show);
        }
        if (player.GetState(GoHomeClip) is null)
        {
            var home = new AnimationClip(GoHomeClip);
            home.SetCurve(_BeamPath, "localScale.x", AnimationCurve.Linear(0f, 1f, _GoHomeTime, 0f));
            home.SetCurve("", "BulletLaser.volume", AnimationCurve.Linear(0f, 1f, _GoHomeTime, 0f));
            for (int i = 0; i < emitters.Count; i++) home.AddEvent(0f, nameof(DisableEmitter), MessageArg.Of(i));
            home.AddEvent(_GoHomeTime, nameof(Deactivate));
            player.AddClip(home);
        }
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<BulletLaser>()
            .Action(nameof(Deactivate), l => l.Deactivate())
            .ActionInt(nameof(EnableEmitter), (l, i) => l.EnableEmitter(i))
            .ActionInt(nameof(DisableEmitter), (l, i) => l.DisableEmitter(i))
            .Float(nameof(volume), l => l.volume, (l, v) => l.volume = v);
    }
}
