using System.ComponentModel;
using System.Diagnostics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.TextAudio;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.TextAudio;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;

/// <summary>The game's own sound components: a stage object's source and the star pick-up ladder.</summary>
public sealed class StageSoundTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly AudioClip _clip = AudioClip.Create("beep", new float[48000], 1, 48000);

    public StageSoundTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
    }

    public void Dispose() => _t.Dispose();

    private SfxStage StageSound(float sourceVolume, bool playOnAwake = false)
    {
        var go = new GameObject("Gun");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = _clip;
        source.Volume = sourceVolume;
        var sound = go.AddComponent<SfxStage>();
        sound._PlayOnAwake = playOnAwake;
        go.SetActive(true);
        return sound;
    }

    [Fact]
    public void AStageSoundPlaysAtItsSourcesVolumeTimesTheSettingTimesTheCall_AndFollowsTheSetting()
    {
        GameSettings.SfxVolume = 0.5f;
        var sound = StageSound(0.4f);
        var source = sound.CoAudioSource!;
        Assert.Equal(0.2f, source.Volume, 5);

        sound.Play(null, 0.5f, 1.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Volume, 5);
        Assert.Equal(1.1f, source.Pitch, 5);

        GameSettings.SfxVolume = 1f;
        Assert.Equal(0.4f, source.Volume, 5);
        sound.Play(null, 0.5f, 1f);
        Assert.Equal(0.2f, source.Volume, 5);

        GameSettings.SfxVolume = 0f;
        sound.Play(null, 1f, 1f);
        Assert.Equal(0f, source.Volume);

        // Gone, it no longer listens to the setting.
        EngineObject.Destroy(sound.GameObject);
        _t.Step();
        Assert.Null(Record.Exception(() => GameSettings.SfxVolume = 1f));
    }

    [Fact]
    public void OnlyASoundMarkedToPlayOnAwakePlaysWhenItsObjectStarts()
    {
        var quiet = StageSound(0.7f);
        var loud = StageSound(0.7f, playOnAwake: true);
        _t.Step();
        Assert.False(quiet.CoAudioSource!.IsPlaying);
        Assert.True(loud.CoAudioSource!.IsPlaying);
        Assert.Equal(0.7f, loud.CoAudioSource.Volume, 5);
    }
}

/// <summary>
/// Tests that open the real window in this process and measure what it plays: they run one at a time, after
/// the parallel tests and alone, so another test's load cannot stretch their frames or bunch up their sounds.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window in process";
}

/// <summary>
/// "Stage_1" played in the real window with its sound going to a real sound server, recorded from the
/// server as a player would hear it. Needs a display and a PulseAudio server whose default output is a
/// null sink named "cap" (CI starts one); without them the test is skipped and says why (in CI it fails).
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class HeardStageTests
{
    private const string Sink = "cap";
    private const int Rate = 48000;
    private readonly ITestOutputHelper _out;

    public HeardStageTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void Stage1IsHeardBelowFullScaleWithAnExplosionLouderThanTheShotsAroundIt()
    {
        bool opened = Noctaris.Game.Tests.App.InProcessWindow.Open<HeardStageTests>("the stage", _out, ready: () =>
        {
            if (SoundServer.Ready(out string why)) return;
            // CI starts the server: there a missing one is a broken set-up, not a reason to skip.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", why);
            Skip.If(true, why);
        });
        if (!opened) return;

        using var world = new ContentStageWorld();
        var t = world.T;
        Enemy? target = null;
        double killedAt = -1;
        long killFrame = -1;
        var clock = Stopwatch.StartNew();
        // The first unit a wave releases (the bonus boxes lying on the map start with the scene, far ahead).
        Action<Enemy> onSpawned = e => { if (e.parent_wave is not null) target ??= e; };
        Enemy.onSpawnedEvent += onSpawned;
        int exit;
        Recording recording;
        using (var recorder = SinkRecorder.Start(Sink + ".monitor"))
        {
            try
            {
                t.World.LoadScene("Stage_1");
                exit = RaylibPlatform.Run(t.World, perFrame: _ =>
                {
                    double now = clock.Elapsed.TotalSeconds;
                    // The first enemy of the stage is shot down at once when it can first be hurt.
                    if (killedAt < 0 && target is { IsAlive: true, invincible: false })
                    {
                        killFrame = recorder.Frames;
                        killedAt = now;
                        target.TakeDamage(1e6f);
                    }
                    if ((killedAt >= 0 && now - killedAt > 1.5) || now > 60) t.World.Quit();
                });
            }
            finally
            {
                Enemy.onSpawnedEvent -= onSpawned;
            }
            recording = recorder.Stop();
        }

        Assert.Equal(RaylibPlatform.ExitOk, exit);
        Assert.True(killFrame >= 0, "no enemy came to be shot down within a minute");
        string saved = recording.Save(Path.Combine(Path.GetTempPath(), $"noctaris-heard-{Guid.NewGuid():N}.wav"));
        _out.WriteLine($"recording: {saved}, {recording.Seconds:0.0} s");

        // The explosion is the loudest moment from the kill on; the shots are the two seconds before it.
        // Where the kill lies in the recording is only known roughly: the recording lags the game by the
        // output's buffers, and on a busy machine the count of what was read lags what was played, so the
        // kill's place is an earliest bound and the explosion is found, not assumed. It is looked for within a
        // second of the kill: the ship's own fire may bring down the next enemy before the recording stops, and
        // that second explosion, with the first one in the two seconds before it, is not what is measured.
        double kill = killFrame / (double)Rate;
        var (at, explosion) = recording.LoudestAt(kill - 0.1, Math.Min(kill + 1.0, recording.Seconds));
        float shots = recording.Peak(at - 2.3, at - 0.25);
        float peak = recording.Peak(0, recording.Seconds);
        float shotsLoud = recording.LoudestWindow(at - 2.3, at - 0.25);
        float explosionLoud = recording.LoudestWindow(at - 0.05, at + 0.5);
        _out.WriteLine($"kill at {kill:0.00} s or later, explosion at {at:0.00} s of {recording.Seconds:0.00} s; peak {peak:0.000}, RMS {recording.Rms():0.0000}; shots before the kill {shots:0.000}, explosion {explosion:0.000}; loudest 50 ms: shots {shotsLoud:0.000}, explosion {explosionLoud:0.000}");

        Assert.True(shots > 0.02f, $"the shots before the kill are silent (peak {shots:0.000}); recording {saved}");
        Assert.True(peak < 0.97f, $"the sound reaches full scale (peak {peak:0.000}); recording {saved}");
        // Shot peaks vary run to run by where the three barrels' waves happen to line up (0.19 to 0.29
        // here), so "clearly louder" is half as loud again (3.5 dB) rather than twice.
        Assert.True(explosion > 1.5f * shots,
            $"the explosion (peak {explosion:0.000}) is not clearly louder than the shots before it ({shots:0.000}); recording {saved}");
        File.Delete(saved);
    }

    /// <summary>Whether the PulseAudio tools reach a server whose default sink is the null sink "cap".</summary>
    private static class SoundServer
    {
        private const string How =
            "start one as .ci/run does: pulseaudio --daemonize=yes --exit-idle-time=-1 --disallow-exit -n "
            + "--load=\"module-null-sink sink_name=cap\" --load=module-native-protocol-unix";

        public static bool Ready(out string why)
        {
            string info;
            try
            {
                var p = Process.Start(new ProcessStartInfo("pactl", "info")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                })!;
                info = p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                if (!p.WaitForExit(10_000)) p.Kill();
                if (p.ExitCode != 0)
                {
                    why = "No sound server is reachable (pactl info failed): " + How;
                    return false;
                }
            }
            catch (Win32Exception)
            {
                why = "No sound server tools: install pulseaudio and pulseaudio-utils, then " + How;
                return false;
            }
            string? sink = info.Split('\n').FirstOrDefault(l => l.StartsWith("Default Sink:", StringComparison.Ordinal))?[13..].Trim();
            if (sink != Sink)
            {
                why = $"The sound server's default output is \"{sink}\", not the null sink \"{Sink}\" this test records: " + How;
                return false;
            }
            why = "";
            return true;
        }
    }

    /// <summary>Records a PulseAudio source as 48 kHz 16-bit stereo while the game runs.</summary>
    private sealed class SinkRecorder : IDisposable
    {
        private readonly Process _process;
        private readonly Thread _reader;
        private readonly MemoryStream _data = new();
        private long _bytes;

        private SinkRecorder(Process process)
        {
            _process = process;
            _reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
            _reader.Start();
        }

        /// <summary>Frames recorded so far.</summary>
        public long Frames => Interlocked.Read(ref _bytes) / 4;

        public static SinkRecorder Start(string source)
        {
            var psi = new ProcessStartInfo("parec")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-d", source, "--format=s16le", $"--rate={Rate}", "--channels=2", "--raw", "--latency-msec=20" })
                psi.ArgumentList.Add(a);
            var recorder = new SinkRecorder(Process.Start(psi)!);
            // The server streams silence from the moment it connects: wait for the first of it.
            var wait = Stopwatch.StartNew();
            while (recorder.Frames == 0 && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
            if (recorder.Frames == 0)
            {
                recorder.Stop();
                Assert.Fail("parec recorded nothing in 10 s: " + recorder._process.StandardError.ReadToEnd());
            }
            return recorder;
        }

        public Recording Stop()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            _reader.Join();
            lock (_data) return new Recording(_data.ToArray());
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }

        private void Read()
        {
            var stream = _process.StandardOutput.BaseStream;
            var buffer = new byte[16384];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (_data) _data.Write(buffer, 0, n);
                Interlocked.Add(ref _bytes, n);
            }
        }
    }

    private sealed class Recording
    {
        private readonly short[] _samples;

        public Recording(byte[] raw)
        {
            _samples = new short[raw.Length / 4 * 2];
            Buffer.BlockCopy(raw, 0, _samples, 0, _samples.Length * 2);
        }

        public double Seconds => _samples.Length / 2 / (double)Rate;

        /// <summary>Where between two times the highest level lies (in seconds), and that level.</summary>
        public (double At, float Level) LoudestAt(double from, double to)
        {
            int a = Math.Clamp((int)(from * Rate) * 2, 0, _samples.Length);
            int b = Math.Clamp((int)(to * Rate) * 2, a, _samples.Length);
            int peak = 0, where = a;
            for (int i = a; i < b; i++)
            {
                int v = Math.Abs((int)_samples[i]);
                if (v > peak) (peak, where) = (v, i);
            }
            return (where / 2 / (double)Rate, peak / 32768f);
        }

        /// <summary>The highest level of either side between two times, as a fraction of full scale.</summary>
        public float Peak(double from, double to)
        {
            int a = Math.Clamp((int)(from * Rate) * 2, 0, _samples.Length);
            int b = Math.Clamp((int)(to * Rate) * 2, a, _samples.Length);
            int peak = 0;
            for (int i = a; i < b; i++) peak = Math.Max(peak, Math.Abs((int)_samples[i]));
            return peak / 32768f;
        }

        /// <summary>
        /// How loud the loudest 50 ms between two times is (RMS of both sides, as a fraction of full
        /// scale): closer to what a listener hears than one sample where two shots happen to line up.
        /// </summary>
        public float LoudestWindow(double from, double to)
        {
            const int window = Rate / 20 * 2;
            int a = Math.Clamp((int)(from * Rate) * 2, 0, _samples.Length);
            int b = Math.Clamp((int)(to * Rate) * 2, a, _samples.Length);
            double loudest = 0;
            for (int start = a; start + window <= b; start += window / 4)
            {
                double sum = 0;
                for (int i = start; i < start + window; i++) sum += (double)_samples[i] * _samples[i];
                loudest = Math.Max(loudest, sum / window);
            }
            return (float)(Math.Sqrt(loudest) / 32768.0);
        }

        public float Rms()
        {
            double sum = 0;
            foreach (short s in _samples) sum += (double)s * s;
            return _samples.Length == 0 ? 0f : (float)(Math.Sqrt(sum / _samples.Length) / 32768.0);
        }

        /// <summary>Writes the recording as a WAV file (kept when the test fails) and answers its path.</summary>
        public string Save(string path)
        {
            var stereo = new float[_samples.Length];
            for (int i = 0; i < stereo.Length; i++) stereo[i] = _samples[i] / 32768f;
            if (stereo.Length > 0) File.WriteAllBytes(path, WavFile.EncodePcm16(AudioClip.Create("recording", stereo, 2, Rate)));
            return path;
        }
    }
}
