#if DEBUG
using Noctaris.Core;
using Noctaris.Core.Dev;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Core.Dev;

public sealed class BenchmarkRecorderTests : IDisposable
{
    private sealed class RecordingServer : IDevelopmentServer
    {
        public List<(string Url, string Request, string Body)> Posts { get; } = new();

        public void Post(string baseUrl, string request, string body, Action<string> reply)
        {
            Posts.Add((baseUrl, request, body));
            reply("ok");
        }
    }

    // A steady 30 frames a second.
    private readonly TestWorld _t = new(frameTime: 1f / 30f);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "noctaris-bench-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingServer _server = new();

    public BenchmarkRecorderTests()
    {
        DataFolder.Current = new DataFolder(_root);
        DevelopmentServer.Current = _server;
        GameSettings.m_eStageType = GameSettings.EStageType.NORMAL;
        GameSettings.m_nSelectedStage = 3;
    }

    public void Dispose()
    {
        _t.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private BenchmarkRecorder Run(float endDelay, float seconds)
    {
        var recorder = BenchmarkRecorder.singleton;
        recorder.EndDelay = endDelay;
        Stage.RaiseStartGame();
        _t.StepSeconds(seconds);
        return recorder;
    }

    [Fact]
    public void ARunWritesItsNumberedFileInsideTheDataFolderAndPostsItsSummary()
    {
        var recorder = Run(20f, 21f);

        Assert.Equal(BenchmarkRecorder.RecordingState.Finished, recorder.m_eRecordingState);
        Assert.Equal("Stage_3_fps_0001.txt", recorder.m_strLastFile);
        string path = Path.Combine(_root, "Stage_3_fps_0001.txt");
        Assert.True(File.Exists(path));
        var lines = File.ReadAllText(path).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(BenchmarkRecorder.FileHeader, lines[0]);
        Assert.InRange(lines.Length - 1, 19, 20);
        Assert.DoesNotContain('.', string.Concat(lines.Skip(1)));
        Assert.Equal(30f, recorder.m_fMinFPS);
        Assert.Equal(30f, recorder.m_fMaxFPS);

        var post = Assert.Single(_server.Posts);
        Assert.Equal("send_bench_data", post.Request);
        Assert.Contains("\"stage\":\"Stage_3\"", post.Body);
        Assert.Equal(2, _t.Prefs.GetInt("BENCH_IDX", -1));

        Stage.RaiseStartGame();
        _t.StepSeconds(21f);
        Assert.Equal("Stage_3_fps_0002.txt", recorder.m_strLastFile);
    }

    [Fact]
    public void AShortRunWritesAndPostsNothingAndTheDelaysAreClampedAndStored()
    {
        var recorder = Run(5f, 6f);
        Assert.Equal(BenchmarkRecorder.RecordingState.Finished, recorder.m_eRecordingState);
        Assert.False(Directory.Exists(_root) && Directory.EnumerateFiles(_root, "*_fps_*").Any());
        Assert.Empty(_server.Posts);

        recorder.StartDelay = 500f;
        Assert.Equal(300f, recorder.StartDelay);
        Assert.Equal(300f, _t.Prefs.GetFloat("BENCH_StartDelay", -1f));
    }

    [Fact]
    public void WhileIdleTheOverlayEditsTheDelaysAndDuringARunItShowsTheFrames()
    {
        var recorder = BenchmarkRecorder.singleton;
        _t.Step();
        Assert.Contains(DevOverlay.Items, i => i.Text == "END TIME" && i.Kind == DevOverlayKind.Label);
        DevOverlay.Press("END TIME >>");
        _t.Step();
        Assert.Equal(110f, recorder.EndDelay);
        Assert.Equal(110f, _t.Prefs.GetFloat("BENCH_EndDelay", -1f));

        Stage.RaiseStartGame();
        _t.Step(30);
        Assert.Contains(DevOverlay.Items, i => i.Text.StartsWith("FRAME: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://localhost:8080/", true)]
    [InlineData("http://127.0.0.1/", true)]
    [InlineData("https://bench.example.org/", true)]
    [InlineData("http://192.168.1.20/", false)] // device data never crosses a network in clear text
    [InlineData("not an address", false)]
    public void OnlyALocalOrHttpsServerIsPosted(string url, bool allowed) =>
        Assert.Equal(allowed, DevelopmentServer.IsAllowedAddress(url));

    [Fact]
    public void ResultFileNamesCannotLeaveTheDataFolder()
    {
        Assert.Equal("Stage_12_fps_0042.txt", BenchmarkRecorder.FileName("Stage_12", 42));
        Assert.False(DataFolder.Current.TryGetFullPath(BenchmarkRecorder.FileName("../escape", 1), out _));
    }
}
#endif
