using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Toolkit;

/// <summary>
/// Plays a sprite sheet (a texture cut into <see cref="_FramesX"/> x <see cref="_FramesY"/> equal cells) by
/// moving the main texture offset of the renderer's own material from cell to cell, through a list of
/// clips that each repeat a random number of times. Cell 0 is the sheet's lower-left cell; cells run along
/// a row, then to the row above; frame numbers past the grid wrap. The material must already tile to one
/// cell. After the last clip, <see cref="_EndAnimAction"/> loops, stops on the first cell or disables the
/// component on the last one.
/// </summary>
public class KVT_SpriteAnimations : Behaviour
{
    /// <summary>What happens after the last clip.</summary>
    public enum EAnimEndAction
    {
        /// <summary>Show the first frame of the first clip and stop.</summary>
        NOTHING = 0,
        /// <summary>Stay on the last frame of the last clip and disable the component.</summary>
        DISABLE = 1,
        /// <summary>Start again with the first clip.</summary>
        LOOP = 2,
    }

    /// <summary>One clip: the sheet cells it shows in order and how often it repeats.</summary>
    [Serializable]
    public sealed class FrameClipData
    {
        /// <summary>A label for the clip (not read).</summary>
        public string _Name = string.Empty;

        /// <summary>The sheet cells, in playing order; a cell may repeat.</summary>
        public int[] _Frames = Array.Empty<int>();

        /// <summary>Lower bound of the random repeat count.</summary>
        public int _MinLoops = 1;

        /// <summary>Upper bound (exclusive) of the random repeat count.</summary>
        public int _MaxLoops = 1;

        /// <summary>Seconds each frame stays.</summary>
        public float _FrameTime = 0.1f;

        /// <summary>The repeat count drawn for the clip's current run.</summary>
        public int _Loops = 1;
    }

    /// <summary>Warning when a clip has no frames.</summary>
    public const string EmptyClipsWarning = "Empty clips detected!";

    [Setting] public int _FramesX = 1;
    [Setting] public int _FramesY = 1;
    [Setting] public bool _Autoplay = true;
    [Setting] public EAnimEndAction _EndAnimAction = EAnimEndAction.LOOP;
    [Setting] public FrameClipData[] _Clips = Array.Empty<FrameClipData>();

    /// <summary>The sheet cell shown now.</summary>
    public int _CurrentFrame;

    /// <summary>Position within the current clip's frames.</summary>
    public int _CurrentFrameIndex;

    public int _ClipIndex;

    /// <summary>Loop counter of the current clip.</summary>
    public int _ClipLoop;

    /// <summary>Game time (scaled seconds) at which the next frame is due.</summary>
    public float _NextFrameAt = 1f;

    public float _ScaleX = 1f;
    public float _ScaleY = 1f;

    private Renderer? m_coRenderer;

    /// <summary>Lets the frames advance.</summary>
    public void Play() => _Autoplay = true;

    /// <summary>Back to the first cell of the first clip (the texture is not moved until the next frame shows).</summary>
    public void Reset(bool play)
    {
        _Autoplay = play;
        _CurrentFrameIndex = 0;
        _ClipIndex = 0;
        _ClipLoop = 0;
        if (_Clips is not { Length: > 0 } || _Clips[0]._Frames is not { Length: > 0 } first) return;
        _NextFrameAt = EngineTime.SinceStart + _Clips[0]._FrameTime;
        _CurrentFrame = first[0];
    }

    /// <summary>Shows <see cref="_CurrentFrame"/>: the main texture offset of the renderer's own material.</summary>
    public virtual void MoveTexture()
    {
        var renderer = m_coRenderer ??= GetComponent<Renderer>();
        if (renderer is null) return;
        Cell(_CurrentFrame, out int column, out int row);
        renderer.Material.MainTextureOffset = new Vector2(_ScaleX * column, _ScaleY * row);
    }

    /// <summary>The column and row of sheet cell <paramref name="frame"/> (numbers past the grid wrap).</summary>
    public void Cell(int frame, out int column, out int row)
    {
        int fx = Math.Max(1, _FramesX), fy = Math.Max(1, _FramesY);
        column = Mod(frame, fx);
        row = Mod(FloorDiv(frame, fx), fy);
    }

    protected override void OnStart()
    {
        if (_Clips is not { Length: > 0 } || (uint)_ClipIndex >= (uint)_Clips.Length || _Clips[_ClipIndex]._Frames is not { Length: > 0 } frames)
        {
            DisableEmpty();
            return;
        }
        _ScaleX = 1f / Math.Max(1, _FramesX);
        _ScaleY = 1f / Math.Max(1, _FramesY);
        _NextFrameAt = EngineTime.SinceStart + _Clips[_ClipIndex]._FrameTime;
        _CurrentFrame = frames[0];
        for (int i = 0; i < _Clips.Length; i++)
        {
            if (_Clips[i]?._Frames is not { Length: > 0 })
            {
                DisableEmpty();
                return;
            }
            DrawLoops(_Clips[i]);
        }
        MoveTexture();
    }

    protected override void OnUpdate()
    {
        if (!_Autoplay || _Clips is not { Length: > 0 } || (uint)_ClipIndex >= (uint)_Clips.Length) return;
        var clip = _Clips[_ClipIndex];
        if (clip?._Frames is not { Length: > 0 }) return;
        float now = EngineTime.SinceStart;
        if (!(now > _NextFrameAt)) return;

        if (_ClipLoop < clip._Loops)
        {
            _CurrentFrameIndex++;
            // Counts once when the last frame is reached and once more when the index wraps.
            if (_CurrentFrameIndex >= clip._Frames.Length - 1) _ClipLoop++;
            _CurrentFrameIndex %= clip._Frames.Length;
        }
        else
        {
            _ClipLoop = 0;
            DrawLoops(clip);
            _CurrentFrameIndex = 0;
            _ClipIndex++;
            if (_ClipIndex >= _Clips.Length)
            {
                switch (_EndAnimAction)
                {
                    case EAnimEndAction.LOOP:
                        _ClipIndex = 0;
                        DrawLoops(_Clips[0]);
                        break;
                    case EAnimEndAction.DISABLE:
                        _ClipIndex = _Clips.Length - 1;
                        _CurrentFrameIndex = Math.Max(0, _Clips[_ClipIndex]._Frames.Length - 1);
                        Enabled = false;
                        break;
                    default:
                        Reset(false);
                        break;
                }
            }
        }

        var current = _Clips[_ClipIndex];
        if (current?._Frames is not { Length: > 0 } cells) return;
        _CurrentFrame = cells[Math.Min(_CurrentFrameIndex, cells.Length - 1)];
        _NextFrameAt = now + current._FrameTime;
        MoveTexture();
    }

    /// <summary>A whole number from the clip's lower bound up to, not including, its upper bound (the lower one when the upper is not greater).</summary>
    internal static void DrawLoops(FrameClipData clip) =>
        clip._Loops = clip._MaxLoops > clip._MinLoops ? GameRandom.Range(clip._MinLoops, clip._MaxLoops) : clip._MinLoops;

    private void DisableEmpty()
    {
        EngineLog.Warning(EmptyClipsWarning);
        Enabled = false;
    }

    private static int Mod(int a, int b)
    {
        int r = a % b;
        return r < 0 ? r + b : r;
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
