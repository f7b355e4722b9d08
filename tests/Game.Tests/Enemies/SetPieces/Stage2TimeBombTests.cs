/*
 * Plays the real stage with a scripted ship at 30 frames a second, moves the bomb's clock close to
 * its alarm and watches the end of the countdown. Flash and beep are collected frame by frame, as
 * either may be over by the time the timer reaches zero.
 */
using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

/// <summary>The shipped "Stage_2"'s time bomb: its last seconds beep and flash over the music, which plays on through the
/// blast at zero.</summary>
public sealed class Stage2TimeBombTests
{
    [Fact]
    public void TheLastSecondsBeepAndFlashOverTheMusicAndZeroSetsTheBombOff()
    {
        using var w = new ContentStageWorld(1f / 30f);
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Assert.True(w.T.World.LoadSceneNow("Stage_2"));
        Assert.True(ship.FlyUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game, 600) >= 0);
        var bomb = GameObject.FindFirstOfType<TimeBomb>()!;
        var beep = bomb.GetComponent<AudioSource>()!;
        Assert.NotNull(beep.Clip);
        bool faded = false;
        TimeBomb.EventMusicFadeOut += _ => faded = true;
        var storm = GameObject.FindFirstOfType<StormFX>()!;
        ship.FlyUntil(() => bomb.m_fTimer > 0f, 60);
        // Both values move together, so the bomb continues from half a second before its alarm and
        // does not see one huge time step.
        bomb.m_fTimer = bomb.m_fPreviousTime = bomb._AlarmTime + 0.5f;

        bool flashed = false, beeped = false;
        var alarm = bomb._AlarmSequence!;
        // The limit is 600 frames, or 20 s. A flash counts only while the alarm object is active,
        // so another cause of the screen effect is not mistaken for it.
        ship.FlyUntil(() => { flashed |= alarm.ActiveSelf && storm.Enabled; beeped |= beep.IsPlaying; return bomb.m_fTimer <= 0f; }, 30 * 20);
        Assert.True(alarm.ActiveSelf);
        Assert.True(flashed, "the alarm never flashed the screen");
        Assert.True(beeped, "the alarm never beeped");
        Assert.True(bomb._DetonationSequence!.ActiveSelf);
        ship.FlyUntil(() => storm.Enabled, 10);
        Assert.True(storm.Enabled, "the detonation flashed nothing");
        Assert.False(faded, "the bomb faded the stage's music");
    }
}
