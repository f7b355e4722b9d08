using Noctaris.Engine.Animation;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>Flight along the path the wave hands over.</summary>
public partial class Enemy
{
    /// <summary>How far ahead and behind along the path the unit looks to face its way and bank.</summary>
    public const float LookAheadTime = 0.005f;

    /// <summary>How far ahead the altitude curve is read to pitch the nose.</summary>
    public const float AltitudePitchLookAhead = 0.03f;

    /// <summary>Degrees of pitch per unit of altitude change over <see cref="AltitudePitchLookAhead"/>.</summary>
    public const float AltitudePitchFactor = -50f;

    /// <summary>Makes <paramref name="wave"/> the unit's wave.</summary>
    public void RegisterParentWave(Wave? wave) => parent_wave = wave;

    /// <summary>Roll along the path by <paramref name="curve"/> at <paramref name="strength"/>; a curve without keys is ignored.</summary>
    public void SetPrzechyl(AnimationCurve? curve, float strength)
    {
        if (curve is null || curve.Length < 1) return;
        Przechyl = curve;
        sila_przechylu = strength;
        _przechylaj = true;
    }

    /// <summary>Altitude along the path by <paramref name="curve"/>; a curve without keys is ignored.</summary>
    public void SetWysokosc(AnimationCurve? curve)
    {
        if (curve is null || curve.Length < 1) return;
        Wysokosc = curve;
    }

    /// <summary>
    /// Takes <paramref name="path"/>, places the root at its start plus the wave's glue offset, and follows it
    /// at once or after <see cref="BlokadaRuchPoSciezce"/> seconds.
    /// </summary>
    public void RegisterTrajectory(Trajektoria? path)
    {
        trajektoria = path;
        if (path is null) return;
        Root.Position = path.GetPosition(0f) + GlueOffset();
        if (BlokadaRuchPoSciezce > 0f) Schedule(nameof(UnlockTrajectoryMove), BlokadaRuchPoSciezce);
        else UnlockTrajectoryMove();
    }

    /// <summary>Starts following the path.</summary>
    public void UnlockTrajectoryMove() => use_trajectory = trajektoria is not null;

    /// <summary>Stops following the path; the unit stays where it is.</summary>
    public void DisableTrajectory() => use_trajectory = false;

    /// <summary>The path's point at the current position plus <paramref name="delta"/>, plus the glue offset.</summary>
    public Vector3 getCurrentTrajectoryPoint(float delta) =>
        trajektoria is null ? Root.Position : trajektoria.GetPosition(trajectory_pos + delta) + GlueOffset();

    /// <summary>The end of a <see cref="Trajektoria.eTrajectoryWrapMode.RandomBossTrajectory"/> lap; nothing in the base.</summary>
    public virtual void onWaveTrajectoryComplete()
    {
    }

    /// <summary>The camera's forward travel since the wave glued itself to the screen (0 without a wave).</summary>
    private Vector3 GlueOffset() =>
        parent_wave is not null && parent_wave.IsAlive ? new Vector3(0f, 0f, parent_wave.getTrajectoryDelta()) : Vector3.Zero;

    /// <summary>
    /// One frame along the path: the root moves to the current point; the model takes its altitude, the root
    /// faces along the path (banking in barrel flight), the model rolls and pitches by the curves; then the
    /// heading is measured, the position advances by speed over the path's length and the end is handled by
    /// the wrap mode.
    /// </summary>
    private void FollowTrajectory()
    {
        var path = trajektoria;
        if (path is null)
        {
            use_trajectory = false;
            return;
        }
        float dt = EngineTime.DeltaTime;
        var before = getRealPos();
        var root = Root;
        var g = GlueOffset();
        var p = path.GetPosition(trajectory_pos) + g;
        var n = path.GetPosition(trajectory_pos + LookAheadTime) + g;

        if (dt > 0f) real_velocity = (p - root.Position) / dt;
        root.Position = p;

        var model = Model;
        if (model is not null && model.IsAlive)
        {
            model.LocalPosition = org_model_local_position + Vector3.UnitY * wysokosc;
            if (!BlokujRotacje)
            {
                if (_Beczka)
                {
                    var q = path.GetPosition(trajectory_pos - LookAheadTime) + g;
                    var inside = Vectors.SafeNormalize((n + q) * 0.5f - root.Position);
                    root.LookAt(n, inside == Vector3.Zero ? Vector3.UnitY : inside);
                }
                else
                {
                    root.LookAt(n);
                }
            }

            var local = Quaternion.Identity;
            if (_przechylaj && Przechyl is not null)
            {
                przechyl = Przechyl.Evaluate(trajectory_pos) * sila_przechylu;
                local = Rotations.AngleAxis(-przechyl, Vector3.UnitZ);
            }
            if (Wysokosc is not null && Wysokosc.Length > 0)
            {
                wysokosc = Wysokosc.Evaluate(trajectory_pos);
                float pitch = (Wysokosc.Evaluate(trajectory_pos + AltitudePitchLookAhead) - wysokosc) * AltitudePitchFactor;
                local *= Rotations.AngleAxis(pitch, Vector3.UnitX);
            }
            model.LocalRotation = local;

            var d = getRealPos() - before;
            if (dt > 0.001f && d.LengthSquared() > 0.001f && (d / dt).LengthSquared() > Speed * Speed)
                velocity = Vector3.Normalize(d) * Speed;
        }

        // A unit without a model advances too: otherwise it would hang at its start for good, and its wave
        // could never complete.
        float length = path.realMaxDistance;
        if (length > 0f) trajectory_pos += dt * Speed / length;
        if (trajectory_pos >= 1f) EndOfTrajectory();
    }

    private void EndOfTrajectory()
    {
        if (_OnTrajectoryFinished is not null && _OnTrajectoryFinished.IsAlive) _OnTrajectoryFinished.SetActive(true);
        switch (trajectoryWrapMode)
        {
            case Trajektoria.eTrajectoryWrapMode.StopAnim:
                trajektoria = null;
                trajectory_pos = 1f;
                use_trajectory = false;
                break;
            case Trajektoria.eTrajectoryWrapMode.LoopAnim:
                trajectory_pos -= 1f;
                break;
            case Trajektoria.eTrajectoryWrapMode.MoveForward:
                break;
            case Trajektoria.eTrajectoryWrapMode.RandomBossTrajectory:
                trajectory_pos = 0f;
                onWaveTrajectoryComplete();
                break;
            default:
                FireEventEnemyEscaped();
                break;
        }
    }
}
