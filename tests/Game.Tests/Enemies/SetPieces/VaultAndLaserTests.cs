/*
 * Tests the vault that flies at the camera, and the laser sound that follows an animated volume
 * until the intro ends or a cut-off silences it. The vault tests build a camera rig first, since
 * the vault is placed by screen height and flies to a point in front of that camera. The laser
 * tests share one builder, change the volume inputs or raise an event, and read the resulting
 * volume and enabled flags. Time advances in steps of 0.02 s.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Enemies;

public sealed class AtomicVaultTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);
    private readonly Camera _camera;
    private readonly GameObject _mainCamera;

    public AtomicVaultTests()
    {
        var rig = new GameObject("Stage Camera");
        rig.SetActive(false);
        _camera = rig.AddComponent<Camera>();
        rig.AddComponent<GameCamera>()._MainCamera = _camera;
        rig.Transform.Position = new Vector3(0f, 0f, -10f);
        rig.SetActive(true);
        _mainCamera = rig;
        _mainCamera.Tag = "MainCamera";
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Places the vault 20 units in front of the camera at the given screen height, where 0.3 is
    /// the lowest allowed. The vault must be disabled after its first step, so that only
    /// DetachVault can start the flight.
    /// </summary>
    private AtomicVaultIsComingAtYou Vault(float screenY, float speed = 1f)
    {
        var go = new GameObject("Vault Set Piece");
        var pivot = new GameObject("Vault").Transform;
        var target = new GameObject("Target").Transform;
        pivot.Position = _camera.ViewportToWorldPoint(new Vector3(0.5f, screenY, 20f));
        var vault = go.AddComponent<AtomicVaultIsComingAtYou>();
        vault._VaultPivot = pivot;
        vault._Target = target;
        vault._MinScreenY = 0.3f;
        vault._LinearSpeed = speed;
        vault._TargetOffset = new Vector3(0f, 0f, 3f);
        vault._AngularSpeed = new Vector3(0f, 90f, 0f);
        _t.Step();
        Assert.False(vault.Enabled);
        return vault;
    }

    [Theory]
    [InlineData(0.29f, false)]
    [InlineData(0.31f, true)]
    public void TheFlightStartsOnlyAboveTheLowestScreenHeight(float screenY, bool flies)
    {
        var vault = Vault(screenY);
        var before = vault._VaultPivot!.Position;
        vault.DetachVault();
        Assert.Equal(flies, vault.Enabled);
        _t.Step(5);
        Assert.Equal(flies, vault._VaultPivot.Position != before);
        // The target is moved to the camera's position plus the offset: (0, 0, -10) plus (0, 0, 3)
        // gives (0, 0, -7).
        if (flies) Assert.Equal(_mainCamera.Transform.Position + new Vector3(0f, 0f, 3f), vault._Target!.Position);
    }

    [Fact]
    public void AFlightAtHalfSpeedLastsTwoSecondsAndEndsWithTheVaultHiddenAndTheCameraShaken()
    {
        var shakes = _mainCamera.AddComponent<ShakeCounter>();
        // The flight covers a share of its path equal to the speed each second, so 0.5 takes 2 s.
        // The checks fall at 0.4 s, before the shake due at 0.5 s, at 1.9 s, just before arrival,
        // and at 2.1 s, after it.
        var vault = Vault(0.6f, speed: 0.5f);
        vault._ShakeDelay = 0.5f;
        vault.DetachVault();
        _t.StepSeconds(0.4f);
        Assert.Equal(0, shakes.Count);
        _t.StepSeconds(1.5f);
        Assert.Equal(1, shakes.Count);
        Assert.True(vault._VaultPivot!.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(vault._VaultPivot.Position, vault._Target!.Position) < 1f);
        _t.StepSeconds(0.2f);
        Assert.False(vault._VaultPivot.GameObject.ActiveSelf);
        Assert.False(vault.Enabled);
    }

    private sealed class ShakeCounter : Behaviour
    {
        public int Count;

        protected override void DeclareMembers(Noctaris.Engine.Members.MemberTable.Builder b)
        {
            base.DeclareMembers(b);
            // Registers the action by name, so a call to CallBigShake on the camera object is
            // counted here. The base members are declared first to keep them available.
            b.For<ShakeCounter>().Action("CallBigShake", c => c.Count++);
        }
    }
}

public sealed class IntroAndOwlLaserTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a laser with four seconds of silent mono sound at 48 kHz, looped so that it is still
    /// playing however long the test runs. Playback starts only after the object is active.
    /// </summary>
    private static GameObject Laser(bool playing)
    {
        var go = new GameObject("Laser");
        go.SetActive(false);
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = AudioClip.Create("hum", new float[48000 * 4], 1, 48000);
        audio.Loop = true;
        go.AddComponent<SfxFade>();
        go.AddComponent<KVT_FxSequencer>();
        go.AddComponent<IntroBossLaserFade>()._Volume = 0.8f;
        go.SetActive(true);
        if (playing) audio.Play();
        return go;
    }

    [Fact]
    public void TheLaserSoundFollowsItsAnimatedVolumeAndTheSettingAtOnceAndFadesWhenTheIntroEnds()
    {
        // The setting is static and outlives a test, so both laser tests set it before they rely
        // on it.
        GameSettings.SfxVolume = 1f;
        var laser = Laser(playing: true);
        var audio = laser.GetComponent<AudioSource>()!;
        var fade = laser.GetComponent<IntroBossLaserFade>()!;
        _t.Step();
        Assert.Equal(0.8f, audio.Volume, 3);

        GameSettings.SfxVolume = 0.5f;
        // The animated 0.8 times the setting 0.5 gives 0.4. No step lies between, so the change of
        // setting must itself update the volume.
        Assert.Equal(0.4f, audio.Volume, 3); // before any frame

        fade._Volume = 0.2f;
        _t.Step();
        Assert.Equal(0.1f, audio.Volume, 3);

        StageIntro.RaiseIntroCompleted();
        Assert.False(fade.m_bAnimVolume);
        Assert.False(laser.GetComponent<KVT_FxSequencer>()!.Enabled);
        // The fade starts from 0.1. After 1 s it must be partly done, and after 2.1 s complete.
        _t.StepSeconds(1f);
        Assert.InRange(audio.Volume, 0.01f, 0.09f);
        _t.StepSeconds(1.1f);
        Assert.Equal(0f, audio.Volume, 3);
        fade._Volume = 1f;
        _t.Step();
        Assert.Equal(0f, audio.Volume, 3); // the animation no longer drives it
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOwlCutOffStopsTheSequenceAndSilencesOnlyASoundStillPlaying(bool playing)
    {
        GameSettings.SfxVolume = 1f;
        var laser = Laser(playing);
        _t.Step();
        var cutOff = new GameObject("Owl Cut-off");
        cutOff.SetActive(false);
        cutOff.AddComponent<OwlLaserDeactivation>()._Target = laser;
        // The target is assigned before activation, since becoming active is what sets off the
        // cut-off.
        cutOff.SetActive(true);
        _t.Step();
        Assert.False(laser.GetComponent<KVT_FxSequencer>()!.Enabled);
        // The volume component is switched off only when the sound is playing, so that it cannot
        // raise the volume again during the fade. A silent laser keeps it enabled.
        Assert.Equal(!playing, laser.GetComponent<IntroBossLaserFade>()!.Enabled);
        _t.StepSeconds(0.3f);
        if (playing) Assert.Equal(0f, laser.GetComponent<AudioSource>()!.Volume, 3);
    }
}
