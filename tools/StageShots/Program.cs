using System.Globalization;
using System.Numerics;
using Noctaris.App;
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Engine.Raylib;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.Weapons;

// A developer's look at a stage: plays it in the window with the ship untouchable and its main gun at the
// top level, runs the way to the boss ten times as fast, then holds its fire and saves the frame once the
// boss's entrance is over (or when the frame budget runs out). With FIGHT seconds it keeps firing at the boss
// that long before the picture, to show the fight (its guns, its panels, its hits). Point NOCTARIS_DATA_DIR at a
// temporary folder: the run writes its save there. With CUTSCENE seconds (FIGHT then 0) the picture is taken that long
// into the boss's flight-in cut-scene instead. With MOMENTS (fractions of the way to the map's end, like 0.2,0.55)
// it also saves a picture as the camera passes each, as SCENE-1.png, SCENE-2.png .. in the data folder (an endless
// stage's fractions are of one lap of its map). With END (a fraction of the way, like 0.93) a stage that has shown no
// boss by then is pictured and ended there: a stage without a boss completes at its map's end, after which only
// bare ground scrolls on.
// NOCTARIS_SHOT_LANGUAGE=ja (any --language code) shows its texts in that language. NOCTARIS_SHOT_THUNDER=1 takes the
// picture at the first thunder overlay's flash near its brightest instead (the stormy stages' strikes over the boss).
//
//   NOCTARIS_DATA_DIR=$(mktemp -d) dotnet run --project tools/StageShots -- SCENE [FILE] [FRAMES] [FIGHT] [CUTSCENE] [MOMENTS] [END]
namespace Noctaris.Tools.StageShots;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("Usage: StageShots SCENE [FILE] [FRAMES] [FIGHT] [CUTSCENE] [MOMENTS] [END]");
            return 2;
        }
        string scene = args[0];
        string file = args.Length > 1 ? args[1] : scene + ".png";
        string frames = args.Length > 2 ? args[2] : "20000";
        ShotDriver.FightSeconds = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 0f;
        ShotDriver.CutsceneSeconds = args.Length > 4 ? float.Parse(args[4], CultureInfo.InvariantCulture) : 0f;
        ShotDriver.Moments = args.Length > 5 ? args[5].Split(',').Select(m => float.Parse(m, CultureInfo.InvariantCulture)).ToArray() : [];
        ShotDriver.End = args.Length > 6 ? float.Parse(args[6], CultureInfo.InvariantCulture) : 0f;
        ShotDriver.Scene = scene;
        // NOCTARIS_SHOT_LANGUAGE (en, ja, ar ..) shows the stage's texts, its radio messages among them, in that language.
        var given = new List<string> { "--scene", scene, "--frames", frames, "--screenshot", file };
        if (Environment.GetEnvironmentVariable("NOCTARIS_SHOT_LANGUAGE") is { Length: > 0 } code) given.AddRange(new[] { "--language", code });
        var options = AppOptions.Parse(given.ToArray(), out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using var display = Engine.Raylib.DisplayCheck.Open(out string reason);
        if (display is null)
        {
            Console.Error.WriteLine(reason);
            return 1;
        }
        var world = AppHost.CreateWorld(out _);
        if (options.Language is { } language) Noctaris.TextAudio.LocalizationManager.ForcedLanguage = language;
        Stage.EventStageLoaded += (_, _) => new GameObject("StageShots").AddComponent<ShotDriver>();
        world.LoadScene(scene);
        return RaylibPlatform.Run(world, frames: options.Frames, screenshot: options.Screenshot, quitRequested: ShotDriver.Quit.Token);
    }
}

/// <summary>Keeps the ship alive and firing, hurries on to the boss and quits a while after it shows.</summary>
public sealed class ShotDriver : Behaviour
{
    /// <summary>Seconds the boss has been in view before the picture is taken.</summary>
    public const float BossSeconds = 1.5f;

    /// <summary>Ends the run after the frame on screen, which is then saved.</summary>
    public static readonly CancellationTokenSource Quit = new();

    /// <summary>Seconds of firing at the boss before the picture; 0 holds the fire.</summary>
    public static float FightSeconds;

    /// <summary>Seconds into the boss's cut-scene at which the picture is taken; 0 waits for the fight instead.</summary>
    public static float CutsceneSeconds;

    /// <summary>Fractions of the way to the map's end at which a picture is saved on the way.</summary>
    public static float[] Moments = [];

    /// <summary>The fraction of the way at which a stage that has shown no boss is pictured and ended; 0 waits for the frame budget.</summary>
    public static float End;

    /// <summary>The scene's name, which the pictures on the way are named after.</summary>
    public static string Scene = "";

    /// <summary>The length the moments of an endless stage are measured along.</summary>
    public const float EndlessLap = 360f;

    /// <summary>Whether the picture is taken at the first thunder overlay's flash (NOCTARIS_SHOT_THUNDER).</summary>
    public static readonly bool AtThunder = Environment.GetEnvironmentVariable("NOCTARIS_SHOT_THUNDER") is { Length: > 0 };

    private int m_nMoment;
    private bool m_bArmed;
    private float m_fBossTime;
    private float m_fCutsceneTime;

    protected override void OnUpdate()
    {
        if (AtThunder && GameObject.FindFirstOfType<Noctaris.Effects.ThundersFX>() is { Enabled: true, CurrentColor.A: >= 0.8f })
        {
            Quit.Cancel();
            return;
        }
        if (CutsceneSeconds > 0f && GameObject.FindFirstOfType<Noctaris.Stages.CutsceneSkipHelper>() is { } cut && cut.GameObject.ActiveInHierarchy)
        {
            Time.TimeScale = 1f;
            m_fCutsceneTime += Time.DeltaTime;
            if (m_fCutsceneTime >= CutsceneSeconds) Quit.Cancel();
            return;
        }
        var ship = Player.singleton;
        if (ship is null || !Exists(ship) || !ship.IsFlying) return;
        ship.EnableInvincibilty();
        if (!m_bArmed)
        {
            m_bArmed = true;
            if (ship.GetWeaponOfType(eWeaponType.SingleShot) is { } gun)
            {
                gun.GameObject.SetActive(true);
                gun.SetLevel(60);
                gun.FireRateUpgradeLevel = 9;
                gun.Active = true;
            }
        }
        TakeMoment();
        var boss = FindBoss();
        if (boss is null)
        {
            if (End > 0f && Way() >= End) Quit.Cancel();
            Time.TimeScale = 10f;
            ship.m_vMoveTarget = new Vector3(0f, 0f, -1.5f);
            return;
        }
        Time.TimeScale = 1f;
        // The ship holds its fire so that the boss is still whole for the picture.
        ship._BezStrzelania = FightSeconds <= 0f;
        ship.m_vMoveTarget = new Vector3(Math.Clamp(boss.Position.X, -2f, 2f) * 0.5f, 0f, -1.5f);
        // The picture waits until the boss is in play and on the upper part of the screen.
        var cam = Noctaris.Engine.Rendering.Camera.Main;
        var at = cam?.WorldToScreenPoint(boss.Position) ?? Vector3.Zero;
        bool inView = Stage.singleton?.StageState == Stage.eStageState.Game && at.X > 0f && at.X < Noctaris.Engine.Rendering.Screen.Width
                      && at.Y > 0.45f * Noctaris.Engine.Rendering.Screen.Height && at.Y < Noctaris.Engine.Rendering.Screen.Height;
        m_fBossTime = inView ? m_fBossTime + Time.DeltaTime : 0f;
        if (m_fBossTime >= BossSeconds + FightSeconds) Quit.Cancel();
    }

    private void TakeMoment()
    {
        if (m_nMoment >= Moments.Length || Way() < Moments[m_nMoment]) return;
        // A thunder's flash whitens the whole frame: the picture waits until it has passed.
        if (GameObject.FindFirstOfType<Noctaris.Effects.ThundersFX>() is { Enabled: true }) return;
        m_nMoment++;
        Noctaris.Engine.Rendering.ScreenCapture.CaptureScreenshot($"{Scene}-{m_nMoment}.png");
    }

    /// <summary>How far the camera is along the stage's map (0 at its start, 1 at its end); 0 before the stage has a length.</summary>
    private static float Way()
    {
        if (Stage.singleton is not { } stage || stage.m_fStageDistance <= 0f) return 0f;
        if (Noctaris.Engine.Rendering.Camera.Main is not { } cam) return 0f;
        // An endless stage has no end to measure by: its moments are taken along one lap of its twelve 30-unit tiles.
        float length = stage.m_fStageDistance >= Stage.NoLevelEnderDistance ? EndlessLap : stage.m_fStageDistance;
        return (cam.Transform.Position.Z - stage.m_vStageStartPosition.Z) / length;
    }

    private static Enemy? FindBoss()
    {
        var boss = GameObject.FindFirstOfType<Boss>();
        return boss is not null && boss.IsAlive ? boss : null;
    }
}
