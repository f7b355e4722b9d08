#if DEBUG
using System.Globalization;
using System.Text;
using System.Text.Json;
using Noctaris.Enemies;
using Noctaris.Engine.Device;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;
using Noctaris.Stages;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Core.Dev;

/// <summary>
/// A developer tool placed in a stage scene: records the frame rate of a stage run between two delays after
/// the stage starts (in one-second samples of real time), writes the samples to "{stage}_fps_{n:D4}.txt" in
/// the data folder and posts a summary to the development server. Developer builds only.
/// </summary>
public class BenchmarkRecorder : TSingleton<BenchmarkRecorder>
{
    /// <summary>What the recorder is doing.</summary>
    public enum RecordingState
    {
        Idle = 0,
        WaitForStart = 1,
        Recording = 2,
        Paused = 3,
        Finished = 4,
        RestartGame = 5,
    }

    /// <summary>One one-second sample.</summary>
    public struct FpsData
    {
        /// <summary>Frames in the chunk.</summary>
        public float m_nFrames;
        /// <summary>The chunk's length in seconds.</summary>
        public float m_fFrameTime;
        /// <summary>Seconds since the recording started.</summary>
        public float m_fCurrentTime;
        /// <summary>Frames divided by the chunk's length, not capped.</summary>
        public float m_fFPS;
        /// <summary>The main camera's world z: the distance flown.</summary>
        public float m_fCameraPos;

        /// <summary>Fills the sample.</summary>
        public void Set(float nFrames, float fFrameTime, float fCurrentTime, float fCameraPos)
        {
            m_nFrames = nFrames;
            m_fFrameTime = fFrameTime;
            m_fCurrentTime = fCurrentTime;
            m_fFPS = nFrames / fFrameTime;
            m_fCameraPos = fCameraPos;
        }
    }

    /// <summary>Samples the buffer holds; one fewer are filled.</summary>
    public const int FPS_BUFFER_SIZE = 2048;

    /// <summary>Runs of this many seconds or less write and post nothing.</summary>
    public const float MinRecordedSeconds = 10f;

    /// <summary>First line of a result file; each sample line carries these four columns.</summary>
    public const string FileHeader = "Time;Distance;FPS;Frames";

    /// <summary>Base address of the development server: this machine unless a developer sets another (HTTPS only).</summary>
    [Setting] public string m_strServerURL = "http://localhost:8080/";

    /// <summary>The samples of the run.</summary>
    public FpsData[] m_tFPS = Array.Empty<FpsData>();

    /// <summary>Samples stored.</summary>
    public int m_nFPSLenght;

    /// <summary>Lowest and highest per-second rate of the run, capped at 60.</summary>
    public float m_fMinFPS, m_fMaxFPS;

    /// <summary>Frames in the run.</summary>
    public int m_nTotalFrames;

    /// <summary>Length of the finished run in real seconds.</summary>
    public float m_fTotalTime;

    /// <summary>The recorder's state.</summary>
    public RecordingState m_eRecordingState = RecordingState.Idle;

    /// <summary>Data-folder name of the last file written; empty before.</summary>
    public string m_strLastFile = "";

    private float m_fStartDelay, m_fEndDelay = 300f;
    private float m_fGameTimeSinceStart;
    private double m_fPrevChunkTime, m_fStartTime;
    private int m_nCurrentFrames;

    /// <summary>Seconds of game time after the stage start at which recording starts (0 to 300, stored).</summary>
    public float StartDelay { get => m_fStartDelay; set => m_fStartDelay = StoreDelay("BENCH_StartDelay", m_fStartDelay, value); }

    /// <summary>Seconds of game time after the stage start at which recording ends (0 to 300, stored).</summary>
    public float EndDelay { get => m_fEndDelay; set => m_fEndDelay = StoreDelay("BENCH_EndDelay", m_fEndDelay, value); }

    /// <summary>The result file's name: the stage name, "_fps_" and the run number in four digits.</summary>
    public static string FileName(string stageName, int n) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_fps_{1:D4}.txt", stageName, n);

    private static float StoreDelay(string key, float current, float value)
    {
        value = Math.Clamp(value, 0f, 300f);
        if (MathF.Abs(value - current) <= 0.001f) return current;
        Preferences.SetFloat(key, value);
        return value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        m_fStartDelay = Math.Clamp(Preferences.GetFloat("BENCH_StartDelay", 0f), 0f, 300f);
        m_fEndDelay = Math.Clamp(Preferences.GetFloat("BENCH_EndDelay", 100f), 0f, 300f);
        m_tFPS = new FpsData[FPS_BUFFER_SIZE];
        Stage.OnEventStartGame(this, EvStartGame);
        Stage.OnEventGameOver(this, EvRestartGame);
        Stage.OnEventQuitGame(this, EvRestartGame);
        Stage.OnEventStageCompleted(this, EvRestartGame);
    }

    protected override void OnPause(bool paused) => EvPauseRecording(paused);

    /// <summary>The slow-motion fade or the application's pause: a running recording pauses or resumes.</summary>
    public void EvPauseRecording(bool paused)
    {
        if (m_eRecordingState is RecordingState.Idle or RecordingState.Finished) return;
        BenchLog("EvPauseRecording: " + paused);
        m_eRecordingState = paused ? RecordingState.Paused : RecordingState.Recording;
    }

    private void EvStartGame()
    {
        m_eRecordingState = RecordingState.WaitForStart;
        m_fGameTimeSinceStart = 0f;
        if (m_fStartDelay <= 0f) EvStartRecording();
    }

    private void EvRestartGame()
    {
        if (m_eRecordingState is RecordingState.Recording or RecordingState.Paused) EvStopRecording();
        else m_eRecordingState = RecordingState.RestartGame;
    }

    protected override void OnUpdate()
    {
        if (m_eRecordingState is RecordingState.WaitForStart or RecordingState.Recording or RecordingState.Paused)
        {
            m_fGameTimeSinceStart += EngineTime.DeltaTime;
            if (m_eRecordingState == RecordingState.WaitForStart && m_fGameTimeSinceStart >= m_fStartDelay) EvStartRecording();
            else if (m_eRecordingState != RecordingState.WaitForStart && m_fGameTimeSinceStart >= Math.Max(m_fEndDelay, m_fStartDelay))
            {
                EvStopRecording();
                return;
            }
        }
        DrawOverlay();
        if (m_eRecordingState != RecordingState.Recording) return;

        m_nCurrentFrames++;
        m_nTotalFrames++;
        double now = EngineTime.RealSinceStart;
        if (now - m_fPrevChunkTime > 0.9999) StoreSample(now);
    }

    /// <summary>
    /// The recorder's state on the developer overlay: the two delay editors while idle, the delay while waiting,
    /// frames and time while recording, the totals when finished.
    /// </summary>
    private void DrawOverlay()
    {
        var inv = CultureInfo.InvariantCulture;
        var device = DeviceInfo.Current;
        int size = EngineScreen.Width / 12;
        switch (m_eRecordingState)
        {
            case RecordingState.Idle:
                StartDelay = GuiDelay(StartDelay, "START TIME", new Vector2(20f, 20f), new Vector2(1.25f * size), new Vector2(size));
                EndDelay = GuiDelay(EndDelay, "END TIME", new Vector2(20f, 40f + 1.25f * size), new Vector2(1.25f * size), new Vector2(size));
                DevOverlay.Label(new Rect(20f, 60f + 2.5f * size, 400f, 20f), "DRIVER: " + device.GraphicsVersion);
                break;
            case RecordingState.WaitForStart:
                DevOverlay.Label(new Rect(20f, 20f, 400f, 20f), "DELAY " + m_fStartDelay.ToString("0.0", inv) + " sec");
                break;
            case RecordingState.Recording:
            case RecordingState.Paused:
                DevOverlay.Label(new Rect(20f, 20f, 400f, 20f), "FRAME: " + m_nTotalFrames);
                DevOverlay.Label(new Rect(20f, 40f, 400f, 20f), "TIME: " + (EngineTime.RealSinceStart - m_fStartTime).ToString("0.00", inv) + " sec");
                break;
            case RecordingState.Finished:
                string[] lines =
                {
                    "TIME: " + m_fTotalTime.ToString("0.00", inv),
                    "FRAMES: " + m_nTotalFrames,
                    "AVG FPS: " + (m_fTotalTime > 0f ? m_nTotalFrames / m_fTotalTime : 0f).ToString("0.0", inv),
                    "MIN FPS: " + m_fMinFPS.ToString("0.0", inv),
                    "MAX FPS: " + m_fMaxFPS.ToString("0.0", inv),
                    "RES: " + EngineScreen.Width + "x" + EngineScreen.Height,
                    "STAGE: " + GameSettings.m_nSelectedStage,
                    "DIFFICULTY: " + GameSettings.m_eSelectedDifficulty,
                    "DRIVER: " + device.GraphicsVersion,
                };
                for (int i = 0; i < lines.Length; i++) DevOverlay.Label(new Rect(20f, 20f + 20f * i, 400f, 20f), lines[i]);
                break;
            case RecordingState.RestartGame:
                DevOverlay.Label(new Rect(20f, 20f, 400f, 20f), "RESTART GAME!");
                break;
        }
    }

    /// <summary>A delay editor: its label and value, and buttons of -10, -1, +1 and +10 seconds; the value clamped to 0..300 and whole.</summary>
    private static float GuiDelay(float fDelay, string strLabel, Vector2 vPosition, Vector2 vOffset, Vector2 vSize)
    {
        DevOverlay.Label(new Rect(vPosition.X, vPosition.Y, 400f, 20f), strLabel);
        DevOverlay.Label(new Rect(vPosition.X + 3f * vSize.X, vPosition.Y + 0.75f * vSize.Y, 200f, 20f),
            fDelay.ToString("0.0", CultureInfo.InvariantCulture) + " sec");
        float y = vPosition.Y + 20f;
        // Each button's text names its editor, so a press reaches only that editor.
        if (DevOverlay.Button(new Rect(vPosition.X, y, vSize.X, vSize.Y), strLabel + " <<")) fDelay -= 10f;
        if (DevOverlay.Button(new Rect(vPosition.X + vOffset.X, y, vSize.X, vSize.Y), strLabel + " <")) fDelay -= 1f;
        if (DevOverlay.Button(new Rect(vPosition.X + 4f * vOffset.X, y, vSize.X, vSize.Y), strLabel + " >")) fDelay += 1f;
        if (DevOverlay.Button(new Rect(vPosition.X + 5f * vOffset.X, y, vSize.X, vSize.Y), strLabel + " >>")) fDelay += 10f;
        return MathF.Round(Math.Clamp(fDelay, 0f, 300f));
    }

    private void EvStartRecording()
    {
        double now = EngineTime.RealSinceStart;
        BenchLog("START Recording - time: " + now.ToString(CultureInfo.InvariantCulture));
        m_nFPSLenght = 0;
        m_fMinFPS = float.PositiveInfinity;
        m_fMaxFPS = 0f;
        m_fPrevChunkTime = m_fStartTime = now;
        m_nCurrentFrames = 0;
        m_nTotalFrames = 0;
        Boss.OnEventBossEnteredStage(this, EvBossEntered);
        m_eRecordingState = RecordingState.Recording;
    }

    private void EvBossEntered(Boss boss)
    {
        if (boss.IsMainBoss) EvStopRecording();
    }

    private void StoreSample(double now)
    {
        float length = (float)(now - m_fPrevChunkTime);
        float rate = MathF.Min(60f, MathF.Round(m_nCurrentFrames / length));
        m_fMinFPS = MathF.Min(m_fMinFPS, rate);
        m_fMaxFPS = MathF.Max(m_fMaxFPS, rate);
        if (m_nFPSLenght < FPS_BUFFER_SIZE - 1)
        {
            var cam = GameCamera.IsSingletonCreated ? GameCamera.singleton.MainCameraTransform : null;
            m_tFPS[m_nFPSLenght++].Set(m_nCurrentFrames, length, (float)(now - m_fStartTime), cam is not null ? cam.Position.Z : 0f);
        }
        m_nCurrentFrames = 0;
        m_fPrevChunkTime = now;
    }

    private void EvStopRecording()
    {
        Unsubscribe((Action<Boss>)EvBossEntered);
        double now = EngineTime.RealSinceStart;
        m_fTotalTime = (float)(now - m_fStartTime);
        BenchLog("STOP Recording - time: " + now.ToString(CultureInfo.InvariantCulture));
        BenchLog("Total Frames: " + m_nTotalFrames);
        BenchLog("Total Time: " + m_fTotalTime.ToString(CultureInfo.InvariantCulture));
        if (m_fTotalTime > MinRecordedSeconds) Save();
        m_eRecordingState = RecordingState.Finished;
    }

    private void Save()
    {
        float average = m_nTotalFrames / m_fTotalTime;
        BenchLog("Average FPS: " + average.ToString("0.0", CultureInfo.InvariantCulture));
        BenchLog("Min FPS: " + m_fMinFPS.ToString(CultureInfo.InvariantCulture));
        BenchLog("Max FPS: " + m_fMaxFPS.ToString(CultureInfo.InvariantCulture));

        int n = Preferences.GetInt("BENCH_IDX", 1);
        Preferences.SetInt("BENCH_IDX", n + 1);
        string name = FileName(GameSettings.SelectedStageName, n);

        var text = new StringBuilder(FileHeader).Append("\r\n");
        for (int i = 0; i < m_nFPSLenght; i++)
        {
            var s = m_tFPS[i];
            text.Append(string.Join(';',
                s.m_fCurrentTime.ToString(CultureInfo.InvariantCulture),
                s.m_fCameraPos.ToString(CultureInfo.InvariantCulture),
                s.m_fFPS.ToString(CultureInfo.InvariantCulture),
                s.m_nFrames.ToString(CultureInfo.InvariantCulture))).Append("\r\n");
        }
        string fps = text.ToString().Replace('.', ',');
        var folder = DataFolder.Current;
        if (folder.WriteAllText(name, fps)) m_strLastFile = name;

        var device = DeviceInfo.Current;
        string body = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["stage"] = GameSettings.SelectedStageName,
            ["diff"] = GameSettings.m_eSelectedDifficulty.ToString(),
            [QualityManager.EngineVersionKey] = device.EngineVersion,
            ["model"] = device.Name,
            ["fps"] = fps,
            ["stats"] = new Dictionary<string, object>
            {
                ["bench"] = "Frames",
                ["time"] = m_fTotalTime,
                ["frames"] = m_nTotalFrames,
                ["fpsMin"] = m_fMinFPS,
                ["fpsMax"] = m_fMaxFPS,
                ["fpsAvg"] = average,
            },
            ["device"] = new Dictionary<string, object>
            {
                ["res"] = EngineScreen.Width + "x" + EngineScreen.Height,
                ["shader"] = device.ShaderLevel,
                ["api"] = device.GraphicsVersion,
                ["name"] = device.GraphicsName,
                ["system"] = device.OperatingSystemText,
            },
        });
        DevelopmentServer.Post(m_strServerURL, "send_bench_data", body, reply => BenchLog("Uploaded: " + reply));
        BenchLog("FPS saved - " + (folder.TryGetFullPath(name, out var full) ? full : name));
    }

    private static void BenchLog(string message) => EngineLog.Info("<Benchmark>: " + message);
}
#endif
