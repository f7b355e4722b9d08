using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;

namespace Noctaris.Core;

/// <summary>
/// Saves a captured picture as a JPEG (quality 90) in the data folder and then offers it in the system share
/// sheet with the game's store link. The encoding and the file write run on a worker thread named
/// "Save Screenshot"; the pixels are copied on the main thread first, and the state is the only value both
/// threads touch (the worker stores <see cref="ScreenShotState.Saved"/> as its last act and calls no engine
/// operation, so a write failure is logged by the main thread when it notices the end). The sequence: share at
/// the end of the first frame after the save, back to idle at the end of the next frame, and the finished event
/// at the end of the one after. A file name is resolved inside the data folder; a name that would leave it is
/// refused.
/// </summary>
public class ScreenShot : Behaviour
{
    /// <summary>Where the sequence is.</summary>
    public enum ScreenShotState
    {
        Idle = 0,
        Saving = 1,
        Saved = 2,
        Sharing = 3,
    }

    /// <summary>JPEG quality of the saved picture.</summary>
    public const int JpegQuality = 90;

    /// <summary>Name of the worker thread.</summary>
    public const string ThreadName = "Save Screenshot";

    /// <summary>The store link shared with the picture.</summary>
    [Setting] public string _StoreLink = "https://noctaris.example/store";

    private Action? _eventScreenshotFinished;
    private int _state; // ScreenShotState, read and written atomically
    private string? _saveFailure;
    private int _mainStep; // 1: share at the end of this frame, 2: back to idle at the end of the next
    private bool _finishedPending;

    /// <summary>The texture being saved, held until the end of the sequence.</summary>
    public Texture2D? m_pScreenshotTexture;

    /// <summary>The file name given by the caller.</summary>
    public string m_strFileName = "";

    /// <summary>The data folder joined with the file name.</summary>
    public string m_strFullPath = "";

    /// <summary>The worker thread of the running sequence.</summary>
    internal Thread? m_pScreenshotThread;

    /// <summary>The encoder holding a copy of the texture's pixels.</summary>
    public JpgEncoder? m_pJpgEncoder;

    /// <summary>Raised once per sequence, at its end.</summary>
    public event Action? EventScreenshotFinished { add => _eventScreenshotFinished += value; remove => _eventScreenshotFinished -= value; }

    /// <summary>The state of the sequence.</summary>
    public ScreenShotState m_State => (ScreenShotState)Volatile.Read(ref _state);

    /// <summary>True from <see cref="TakeScreenShot"/> until the sequence is back to idle.</summary>
    public bool IsSaving => m_State != ScreenShotState.Idle;

    /// <summary>Starts the save-and-share sequence; ignored while one is running.</summary>
    public void TakeScreenShot(string fileName, Texture2D texture)
    {
        if (m_State != ScreenShotState.Idle) return;
        Volatile.Write(ref _state, (int)ScreenShotState.Saving);
        try
        {
            m_pScreenshotTexture = texture;
            m_strFileName = fileName;
            var folder = DataFolder.Current;
            if (!folder.TryGetFullPath(fileName, out string full)) throw new ArgumentException($"\"{fileName}\" is not a file name inside the data folder");
            m_strFullPath = full;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            m_pJpgEncoder = new JpgEncoder(texture, JpegQuality);
            _saveFailure = null;
            var encoder = m_pJpgEncoder;
            string path = m_strFullPath;
            m_pScreenshotThread = new Thread(() => Save(encoder, path)) { Name = ThreadName, IsBackground = true };
            m_pScreenshotThread.Start();
        }
        catch (Exception ex)
        {
            EngineLog.Warning("ScreenShot failed: " + ex.Message);
            Release();
            Volatile.Write(ref _state, (int)ScreenShotState.Idle);
        }
    }

    // The worker: only the encoder's private copy and the file system.
    private void Save(JpgEncoder encoder, string path)
    {
        try
        {
            encoder.Encode();
            File.WriteAllBytes(path, encoder.Bytes);
        }
        catch (Exception ex)
        {
            _saveFailure = ex.Message;
        }
        Volatile.Write(ref _state, (int)ScreenShotState.Saved);
    }

    /// <summary>The share sheet was closed without sharing; nothing to do.</summary>
    public void EvShareCanceled()
    {
    }

    /// <summary>The picture was shared; nothing to do.</summary>
    public void EvShareCompleted(string fileType)
    {
    }

    protected override void OnUpdate()
    {
        if (_mainStep == 0 && m_State == ScreenShotState.Saved)
        {
            if (_saveFailure is not null) EngineLog.Warning("ScreenShot save failed: " + _saveFailure);
            _mainStep = 1;
        }
    }

    protected override void OnLateUpdate()
    {
        if (_finishedPending)
        {
            _finishedPending = false;
            _eventScreenshotFinished?.Invoke();
        }
        if (_mainStep == 1)
        {
            KVEtceteraWrapper.ShareImage(m_strFullPath, "", "", "", "", _StoreLink, EvShareCanceled, EvShareCompleted);
            _mainStep = 2;
        }
        else if (_mainStep == 2)
        {
            _mainStep = 0;
            m_pScreenshotThread?.Join();
            Release();
            Volatile.Write(ref _state, (int)ScreenShotState.Idle);
            _finishedPending = true;
        }
    }

    private void Release()
    {
        m_pScreenshotTexture = null;
        m_pScreenshotThread = null;
        m_pJpgEncoder = null;
    }
}
