#if DEBUG
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;
using Noctaris.Stages.Dev;

namespace Noctaris.Game.Tests.Stages;

public sealed class TransformRecorderTests : IDisposable
{
    private readonly TestWorld _t = new(frameTime: 0.125f);
    private readonly KVT_Recorder _recorder;
    private readonly Transform _piece;

    public TransformRecorderTests()
    {
        var root = new GameObject("Recorder");
        root.SetActive(false);
        var debris = new GameObject("Debris");
        debris.Transform.SetParent(root.Transform, keepWorldPose: false);
        var piece = new GameObject("Piece3");
        piece.Transform.SetParent(debris.Transform, keepWorldPose: false);
        piece.AddComponent<KVT_RecordMe>();
        _piece = piece.Transform;
        _recorder = root.AddComponent<KVT_Recorder>();
        _recorder._Clip = new AnimationClip();
        _recorder._TimeInterval = 0.25f;
        _recorder._RecordingTime = 2f;
        _recorder._MinTranslation = 0.5f;
        _recorder._MinRotation = 0.01f;
        root.SetActive(true);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheOverlayButtonRecordsKeysOnlyForMovesAboveTheThresholdAndBindsThemUnderThePath()
    {
        _t.Step();
        var button = Assert.Single(DevOverlay.Items);
        Assert.Equal("● Record\n[0.00]", button.Text);
        Assert.Equal(new Rect(Noctaris.Engine.Rendering.Screen.Width / 2 - 64,
            Noctaris.Engine.Rendering.Screen.Height - 96, 128, 64), button.Area);
        DevOverlay.Press(button.Text);
        _t.Step();
        Assert.True(_recorder.IsRecording);

        for (int i = 0; i < 20 && _recorder.IsRecording; i++)
        {
            _piece.LocalPosition += new Vector3(0.3f, 0f, 1f); // x moves 0.6 per sample, z 2: both keyed; y never
            _t.Step();
        }

        Assert.False(_recorder.Enabled);
        var clip = _recorder._Clip!;
        Assert.Equal("Debris/Piece3", _recorder.GetObjectPath(_piece));
        var x = clip.GetCurve("Debris/Piece3", "localPosition.x")!;
        var y = clip.GetCurve("Debris/Piece3", "localPosition.y")!;
        Assert.Equal(1, y.Length);
        Assert.True(x.Length > 4);
        Assert.Equal(7, clip.Bindings.Count);
        Assert.Equal(KVT_Recorder.EndEventName, Assert.Single(clip.Events).FunctionName);
        Assert.Contains(_t.LogSink.Lines, l => l.Message == "Recorded Debris/Piece3");
        Assert.Contains(_t.LogSink.Lines, l => l.Message == "Recording Done! (" + _recorder.m_nKeysNum + " keys)");
    }

    [Theory]
    [InlineData(0, 0.5f, false)] // equal to the threshold: no key
    [InlineData(0, 0.6f, true)]
    [InlineData(1, 0.02f, true)]
    [InlineData(2, 9f, false)]   // unknown type: nothing
    public void AKeyNeedsAMoveAboveItsTypesThreshold(int type, float move, bool keyed)
    {
        var curve = new AnimationCurve();
        _recorder.SetKeyValue(curve, 1f, type == 2 ? 0 : type);
        _recorder.m_fTime = 0.25f;
        _recorder.SetKeyValue(curve, 1f + move, type);
        Assert.Equal(keyed ? 2 : 1, curve.Length);
    }
}
#endif
