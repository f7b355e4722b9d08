/*
 * Builds an energy shield by hand with short, round timings and drives it through HUD button
 * events or direct calls. The shield's static events are written to a text log together with the
 * charges left at that moment, so one list comparison checks both the order of events and the
 * spending. Shield must be called before Run, which reads the shield it stores, and it also sets
 * the saved charge count that the tests and the equipment share. Run steps the frames and gathers
 * the warning beeps.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Players.Equipment;

using Noctaris.Hud;
using Noctaris.Players;
using Noctaris.UI;
using Ship = Noctaris.Players.Player;

/// <summary>
/// The energy shield on its own (a ship stands in as its owner): runs, chaining, the warning beeps, the
/// carry limit, the level table and the bubble.
/// </summary>
public sealed class EnergyShieldTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// Serves only as the owner that the button events name. Its object is inactive from before the
    /// component is added and is not switched on.
    /// </summary>
    private readonly Ship _ship;
    /// <summary>
    /// "on 1" means a run started and one charge was left after paying for it. A free run is logged
    /// as "lucky", without a count.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly List<float> _beeps = new();
    private readonly AudioClip _warning = AudioClip.Create("warning", new float[100], 1, 48000);
    /// <summary>
    /// Holds the bubble templates in row order, so an index here is also the index of the shield
    /// row that uses the template.
    /// </summary>
    private readonly List<EnergyMesh> _looks = new();
    private ShipEquipment_EnergyShield? _shield;

    public EnergyShieldTests()
    {
        var ship = new GameObject("Ship");
        ship.SetActive(false);
        _ship = ship.AddComponent<Ship>();
        // These events are static, so Dispose has to remove the same three handlers or they would
        // go on logging for later tests.
        ShipEquipment_EnergyShield.EventActivated += OnActivated;
        ShipEquipment_EnergyShield.EventShieldReused += OnReused;
        ShipEquipment_EnergyShield.EventDeactivated += OnDeactivated;
    }

    public void Dispose()
    {
        ShipEquipment_EnergyShield.EventActivated -= OnActivated;
        ShipEquipment_EnergyShield.EventShieldReused -= OnReused;
        ShipEquipment_EnergyShield.EventDeactivated -= OnDeactivated;
        _t.Dispose();
    }

    private void OnActivated(Ship p, bool lucky) => _events.Add(lucky ? "lucky" : "on " + SaveGame.CollectedNumEnergyShield);

    private void OnReused() => _events.Add("reused " + SaveGame.CollectedNumEnergyShield);

    private void OnDeactivated() => _events.Add("off");

    /// <summary>
    /// A shield whose four rows last 1, 2, 3 and 4 s with radii 0.5 to 0.8 and four bubble looks, warning
    /// 0.6 s before the end; at level 0 with <paramref name="charges"/> carried.
    /// </summary>
    private ShipEquipment_EnergyShield Shield(int charges, int level = 0)
    {
        SaveGame.CollectedNumEnergyShield = charges;
        var go = new GameObject("EnergyShield");
        // The object stays inactive until its fields are filled, so the shield does not start up
        // half configured. The level is set last because it picks from the rows assigned before
        // it.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        var shield = go.AddComponent<ShipEquipment_EnergyShield>();
        shield._AudioSource = source;
        shield._SfxWarning = _warning;
        shield._WarningTime = 0.6f;
        shield._Player = _ship;
        shield._ShieldLevels = Enumerable.Range(0, 4).Select(i => new ShipEquipment_EnergyShield.EnergyShieldLevel
        {
            _ShieldPrefab = Bubble(),
            _ActiveTime = 1f + i,
            _SphereRadius = 0.5f + 0.1f * i,
        }).ToArray();
        go.SetActive(true);
        shield.SetUpgradeLvl(level, charges);
        _shield = shield;
        return shield;
    }

    /// <summary>A bubble template: a sphere of radius 0.5 with a 0.1 s fade, idle alpha 0.1, hits of power 1 within squared reach 0.25.</summary>
    private EnergyMesh Bubble()
    {
        var go = _t.World.CreateTemplateObject("Bubble" + _looks.Count);
        go.AddComponent<MeshFilter>().Primitive = PrimitiveKind.Sphere;
        go.AddComponent<DialogFadeInOut>()._FadeInOutTime = 0.1f;
        var mesh = go.AddComponent<EnergyMesh>();
        mesh._FadeInOut = go.GetComponent<DialogFadeInOut>();
        mesh._IdleAlpha = 0.1f;
        mesh._HitPower = 1f;
        mesh._HitRadius = 0.25f;
        mesh._FadingSpeed = 2f;
        _looks.Add(mesh);
        return mesh;
    }

    /// <summary>Steps <paramref name="seconds"/>, noting the pitch of each warning beep.</summary>
    private void Run(float seconds)
    {
        // Rounds up to whole frames. The small subtraction keeps float error from adding one: a
        // quotient of 18.00001 gives 18 frames, not 19.
        int frames = (int)MathF.Ceiling(seconds / _t.FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            int before = _shield!.WarningCounter;
            _t.Step();
            // The counter is compared across a single step so that the pitch is read right after
            // the beep that set it. Rounding to two places allows an exact comparison in the
            // tests.
            if (_shield.WarningCounter > before) _beeps.Add(MathF.Round(_shield._AudioSource!.Pitch, 2));
        }
    }

    private void Press() => HudPowerUps.RaiseBtnEnergyShieldPressed(0, _ship);

    private void Release() => HudPowerUps.RaiseBtnEnergyShieldUp(_ship);

    [Fact]
    public void ATapRunsOneChargeWithThreeRisingBeepsAndTheNextTapUsesTheNext()
    {
        var shield = Shield(charges: 2);
        Press();
        Release();
        Assert.True(shield.IsActive);
        Assert.Equal(1, SaveGame.CollectedNumEnergyShield);
        // The run lasts 1 s and the warning begins 0.6 s before its end, at 0.4 s, so the first
        // 0.3 s are silent. The next 0.75 s cover all three beeps and the end of the run.
        Run(0.3f);
        Assert.Empty(_beeps);
        Run(0.75f);
        Assert.False(shield.IsActive);
        Assert.Equal(new[] { 1f, 1.5f, 2f }, _beeps);
        Run(0.2f); // the bubble fades out, then the run is over
        Assert.Equal(new[] { "on 1", "off" }, _events);

        Press();
        Assert.Equal(new[] { "on 1", "off", "on 0" }, _events);
    }

    [Fact]
    public void HoldingChainsTheNextChargeWithTheOvershootAndWithoutANewStart()
    {
        var shield = Shield(charges: 2);
        Press();
        Run(1.01f); // past the end of the first run: the second charge is chained
        Assert.Equal(new[] { "on 1", "reused 0" }, _events);
        Assert.True(shield.IsActive);
        // The time by which the last frame overran the first run is taken off the second, so
        // slightly less than a full second is left. The range allows for the frame length.
        Assert.InRange(shield.CurrentActiveTime, 0.95f, 1f);

        Run(1f); // nothing left to chain: the shield goes off while still held
        Assert.False(shield.IsActive);
        Run(0.2f);
        // The chained charge is logged as "reused", without a second "on", and the two runs share
        // one "off" at the very end.
        Assert.Equal(new[] { "on 1", "reused 0", "off" }, _events);
    }

    [Fact]
    public void APressDuringARunOnlyTurnsChainingOn()
    {
        var shield = Shield(charges: 3);
        // Starts a run that does not chain and pays one charge, 3 to 2. The press that follows
        // must change the chaining flag alone: the count stays at 2 and no new event is logged.
        shield.ActivateOnce(false);
        Assert.Equal(2, SaveGame.CollectedNumEnergyShield);
        Assert.False(shield.IsChaining);
        Press();
        Assert.True(shield.IsChaining);
        Assert.Equal(2, SaveGame.CollectedNumEnergyShield);
        Assert.Equal(new[] { "on 2" }, _events);
    }

    [Fact]
    public void APickUpAddsAChargeBelowTheLimitRefreshesARunAtItAndGivesAFreeRunWhenIdle()
    {
        int max = GlobalGameData.singleton._MaxNumCollectedEnergyShield;
        // Starting one below the limit lets the first pickup still be stored, while the second
        // already finds the store full.
        var shield = Shield(charges: max - 1);
        shield.EvCollectedEnergyShield(null!);
        Assert.Equal(max, SaveGame.CollectedNumEnergyShield);
        Assert.Equal(max, shield.NumActiveSlots);

        shield.EvCollectedEnergyShield(null!); // at the limit and idle: a free run
        Assert.Equal(new[] { "lucky" }, _events);
        // The free run costs nothing, so the count stays at the limit.
        Assert.Equal(max, SaveGame.CollectedNumEnergyShield);

        Run(0.5f);
        shield.EvCollectedEnergyShield(null!); // at the limit while running: the run starts afresh
        // Half of the 1 s run is used up by now. The pickup sets the time back to the full slot,
        // not beyond it, and stores no charge.
        Assert.Equal(shield.MaxActiveTimeSlot, shield.CurrentActiveTime);
        Assert.Equal(max, SaveGame.CollectedNumEnergyShield);
    }

    /// <summary>
    /// Ten levels span one row, so level 15 is halfway between the 2 s and 3 s rows: 2.5 s, radius
    /// 0.65. Level 45 is past the table and gets the last row. The look trails the numbers: level
    /// 10 already has the second row's time but still the first look, and level 15, on its way to
    /// the third row, shows the second.
    /// </summary>
    [Theory]
    // level, active time, radius, look
    [InlineData(0, 1f, 0.5f, 0)]
    [InlineData(10, 2f, 0.6f, 0)]
    [InlineData(15, 2.5f, 0.65f, 1)]
    [InlineData(20, 3f, 0.7f, 1)]
    [InlineData(45, 4f, 0.8f, 2)]
    public void ALevelBlendsTwoRowsAndShowsTheLookOfTheRowItCompletes(int level, float time, float radius, int look)
    {
        var shield = Shield(charges: 1, level: level);
        Assert.Equal(time, shield.MaxActiveTimeSlot, 4);
        Assert.Equal(radius, shield.SphereRadius, 4);
        // The bubble is a copy whose name begins with its template's, which tells which look was
        // chosen.
        Assert.StartsWith(_looks[look].GameObject.Name, shield.Bubble!.GameObject.Name);
        Assert.Same(shield.Transform, shield.Bubble.Transform.Parent);
    }

    [Fact]
    public void TheBubbleLightsOnlyNearAHitAndFadesBackToItsIdleAlpha()
    {
        var shield = Shield(charges: 1);
        shield.Activate();
        // Twice the 0.1 s fade, so the bubble has finished appearing and rests at its idle alpha.
        Run(0.2f);
        var bubble = shield.Bubble!;
        Assert.Equal(EnergyMesh.EnergyMeshStates.IDLE, bubble.State);
        Assert.All(bubble.VertexColors.ToArray(), c => Assert.Equal(0.1f, c.A, 4));

        bubble.Hit(new Vector3(5f, 0f, 0f), 1f, 0.25f); // 4.5 from every vertex: no change
        Assert.Equal(EnergyMesh.EnergyMeshStates.IDLE, bubble.State);

        // 0.5 above the centre is the top of the sphere, right on a vertex. That vertex gets the
        // full hit power on top of the idle alpha, 0.1 + 1 = 1.1, so alpha is not clamped to 1.
        var top = shield.Transform.Position + new Vector3(0f, 0.5f, 0f);
        Ship.RaiseEnergyShieldPreventedDamage(shield, top); // the ship's damage rule reports the hit
        Assert.Equal(EnergyMesh.EnergyMeshStates.UPDATING, bubble.State);
        Assert.Equal(1.1f, bubble.VertexColors.ToArray().Max(c => c.A), 3);

        Run(0.6f);
        Assert.Equal(EnergyMesh.EnergyMeshStates.IDLE, bubble.State);
        Assert.All(bubble.VertexColors.ToArray(), c => Assert.True(c.A <= 0.1f + 1e-4f));
    }

    [Fact]
    public void AnExplodingEndOnlyExplodesARunningShield()
    {
        var shield = Shield(charges: 2);
        shield.DeactivateNow(true); // idle: only the timers reset
        Assert.False(shield.IsActive);
        Assert.Empty(_events);

        shield.Activate();
        shield.DeactivateNow(true);
        Assert.False(shield.IsActive);
        Assert.False(shield.IsChaining);
        Run(0.2f);
        // One charge was still carried, as "on 1" shows, but an exploding end does not chain it:
        // there is no "reused" entry.
        Assert.Equal(new[] { "on 1", "off" }, _events);
    }
}
