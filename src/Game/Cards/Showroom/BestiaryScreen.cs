using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Cards;

/// <summary>
/// What both card showrooms share: the grid's settings, the tiles' spawning and picking, the desktop's
/// stand-ins for the touch gestures (the wheel pinches, a short click taps, a drag pans), the back
/// button's look, the fader and the way out to the hub. Each layout says how it zooms, pans and snaps.
/// </summary>
public abstract partial class BestiaryScreen : Behaviour
{
    [Setting] public Camera? Cam;
    [Setting] public Camera? FrontCam;
    [Setting] public int WidthZoom0 = 8;
    [Setting] public int HeightZoom0 = 3;
    [Setting] public float DistanceXZoom0 = 1.35f;
    [Setting] public float DistanceYZoom0 = 2f;
    [Setting] public GameObject? EmptyCardZoom0;
    [Setting] public GameObject? SelectorExit;
    [Setting] public Collider? BackButton;
    [Setting] public GameObject? BackButtonOn;
    [Setting] public GameObject? BackButtonOff;
    [Setting] public Renderer? Fader;

    /// <summary>How much one notch of the mouse wheel pinches (the relative change of a two-finger distance).</summary>
    [Setting] public float _WheelPinchStep = 0.12f;
    /// <summary>Seconds without a wheel notch after which the wheel's pinch is complete.</summary>
    [Setting] public float _WheelPinchEnd = 0.3f;

    public const float TapDistance = 1.5f;
    public const float TapTime = 0.9f;
    public const float TapMovement = 5f;

    [WorldLocal] public static partial event Action<int>? EventBestiarySetZoom;

    /// <summary>Tells the selection highlight the zoom level the showroom is at.</summary>
    protected static void RaiseSetZoom(int zoom) => S.EventBestiarySetZoom?.Invoke(zoom);

    public int m_nZoomLevel;

    // The desktop's gestures: the pointer's press, its drag and the wheel's running pinch.
    private bool m_bPointerDown;
    private Vector2 m_vPointerDownPos;
    private Vector2 m_vPointerLastPos;
    private float m_fPointerDownTime;
    private bool m_bPointerMovedAway;
    private bool m_bWheelPinch;
    private float m_fWheelIdle;

    /// <summary>The tiles in slot order.</summary>
    protected abstract List<BestiaryCard> Tiles { get; }

    /// <summary>
    /// The grid's column, counted from the left, of the <paramref name="k"/>-th slot of a row: the slots run
    /// from the left, or from the right while the language reads right to left.
    /// </summary>
    protected int GridColumn(int k) => LocalizationManager.SelectedReadsRightToLeft ? WidthZoom0 - 1 - k : k;

    /// <summary>The slot step of the grid's left and right keys: the neighbour on that side of the screen.</summary>
    protected static int SideStep(bool right, bool left)
    {
        int step = (right ? 1 : 0) - (left ? 1 : 0);
        return LocalizationManager.SelectedReadsRightToLeft ? -step : step;
    }

    /// <summary>A tap at a screen point.</summary>
    public abstract void TapInputBegin(Vector2 screen);

    /// <summary>One report of a running pinch; the first picks the tile.</summary>
    public abstract void PinchInputBegin(float deltaScale, Vector2 screen);

    /// <summary>The pinch is complete.</summary>
    public abstract void PinchInputFinish();

    /// <summary>One report of a pan along the layout's axis, in pixels since the last report.</summary>
    public abstract void PanInputBegin(float deltaPixels);

    /// <summary>The pan ends.</summary>
    public abstract void PanInputFinish();

    /// <summary>A drag may pan the view now.</summary>
    protected abstract bool CanDragPan { get; }

    /// <summary>A pan is running.</summary>
    protected abstract bool PanRunning { get; }

    /// <summary>The pixels a drag moved along the layout's pan axis.</summary>
    protected abstract float PanPixels(Vector2 moved);

    /// <summary>A short click at the point counts as a tap on the tiles.</summary>
    protected abstract bool CanTapAt(Vector2 screen);

    protected Vector3 ScreenToWorld(Vector2 screen) =>
        Cam is null ? Vector3.Zero : Cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));

    protected static float ScreenWidth => MathF.Max(1f, Screen.Width);

    /// <summary>The tile nearest to the point (the first of equals), or -1 when even that is further than <paramref name="min"/>.</summary>
    protected int NearestTile(Vector3 touch, float min)
    {
        var tiles = Tiles;
        float best = 10000f;
        int index = 0;
        var p = new Vector3(touch.X, touch.Y, 0f);
        for (int i = 0; i < tiles.Count; i++)
        {
            float d = Vector3.Distance(tiles[i].Transform.Position, p);
            if (d < best)
            {
                best = d;
                index = i;
            }
        }
        return best > min ? -1 : index;
    }

    /// <summary>
    /// The tile of slot <paramref name="k"/> + 1 made from <paramref name="template"/> at its grid place, showing
    /// the card collected in that slot; null (and logged) when the template has no tile.
    /// </summary>
    protected BestiaryCard? SpawnTile(GameObject template, Vector3 position, int k)
    {
        int n = k + 1;
        var go = Instantiate(template, position, Quaternion.Identity);
        go.Name = template.Name + " [" + n.ToString("00", CultureInfo.InvariantCulture) + "]";
        var tile = go.GetComponent<BestiaryCard>();
        if (tile is null)
        {
            Log("the tile template " + template.Name + " has no tile.");
            return null;
        }
        tile.SetNumber(n);
        if (CardsManager.singleton.GetCollectedCard(n) is { NumCollected: > 0 } record) tile.SetCard(record, false, n);
        return tile;
    }

    protected IEnumerator HideReversesNextFrame()
    {
        yield return null;
        foreach (var tile in Tiles) tile.Rewers?.SetActive(false);
    }

    /// <summary>The camera eases a quarter of the way to its target place and size each frame.</summary>
    protected void FollowCamera(Vector3 target, float orthoSize)
    {
        if (Cam is null) return;
        var t = Cam.Transform;
        t.Position = Vector3.Lerp(t.Position, target, 0.25f);
        Cam.OrthographicSize += (orthoSize - Cam.OrthographicSize) * 0.25f;
    }

    // ---- The desktop's stand-ins for the touch gestures ----

    /// <summary>The wheel pinches at the pointer while <paramref name="allowed"/>; a pause in its notches ends the pinch.</summary>
    protected void UpdateWheelPinch(bool allowed)
    {
        var pos = Input.PointerPosition;
        float wheel = Input.WheelDelta;
        if (wheel != 0f && allowed)
        {
            if (!m_bWheelPinch)
            {
                m_bWheelPinch = true;
                PinchInputBegin(0f, pos);
            }
            PinchInputBegin(wheel * _WheelPinchStep, pos);
            m_fWheelIdle = 0f;
        }
        else if (m_bWheelPinch)
        {
            m_fWheelIdle += EngineTime.UnscaledDeltaTime;
            if (m_fWheelIdle >= _WheelPinchEnd)
            {
                m_bWheelPinch = false;
                PinchInputFinish();
            }
        }
    }

    /// <summary>A short click that stays put is a tap; a drag that moves away pans while the layout allows it.</summary>
    protected void UpdatePointerGesture()
    {
        var pos = Input.PointerPosition;
        if (Input.GetPointerButtonDown(0))
        {
            m_bPointerDown = true;
            m_vPointerDownPos = m_vPointerLastPos = pos;
            m_fPointerDownTime = EngineTime.UnscaledSinceStart;
            m_bPointerMovedAway = false;
            return;
        }
        if (!m_bPointerDown) return;
        float unit = TapMovement * MathF.Max(1f, Screen.Height / 480f);
        if (Vector2.Distance(pos, m_vPointerDownPos) > unit) m_bPointerMovedAway = true;
        if (m_bPointerMovedAway && CanDragPan)
        {
            PanInputBegin(PanPixels(pos - m_vPointerLastPos));
            m_vPointerLastPos = pos;
        }
        if (!Input.GetPointerButtonUp(0)) return;
        m_bPointerDown = false;
        if (PanRunning) PanInputFinish();
        else if (!m_bPointerMovedAway && EngineTime.UnscaledSinceStart - m_fPointerDownTime <= TapTime && CanTapAt(pos))
            TapInputBegin(pos);
    }

    /// <summary>The pointer's press no longer counts (a two-finger pinch took it over).</summary>
    protected void ForgetPointerPress() => m_bPointerDown = false;

    // ---- Buttons ----

    protected bool Hit(Collider? c, Vector2 screen) =>
        c is not null && c.GameObject.ActiveInHierarchy && FrontCam is not null
        && c.Raycast(FrontCam.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f)), out _, 1000f);

    protected void ReleaseBackButton()
    {
        BackButtonOff?.SetActive(true);
        BackButtonOn?.SetActive(false);
    }

    // ---- The fader and the way out ----

    /// <summary>The screen comes up from black, the fader hiding at the end.</summary>
    protected void FadeInFromBlack()
    {
        if (Fader is not null) StartRoutine(FadeFader(new Color(0f, 0f, 0f, 1f), new Color(0f, 0f, 0f, 0f), true, null));
    }

    /// <summary>The screen fades to black, then <paramref name="done"/> runs (at once without a fader).</summary>
    protected void FadeToBlack(Action done) =>
        StartRoutine(FadeFader(new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 1f), false, done));

    /// <summary>Leaves to the hub: input stops, the screen fades to black and the loading screen takes the hub.</summary>
    public void Exit()
    {
        GameInput.IsActive = false;
        FadeToBlack(() =>
        {
            PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 1);
            PlayerPrefsWrapper.SetInt(LevelLoadingScreen.BackFromExtrasDialogKey, 1);
            if (LevelLoadingScreen.IsSingletonCreated) LevelLoadingScreen.singleton.Visible = true;
            else World.Current.LoadScene(ns.Scenes.SELECT_STAGE);
        });
    }

    private IEnumerator FadeFader(Color from, Color to, bool hideAtEnd, Action? done)
    {
        if (Fader is null)
        {
            done?.Invoke();
            yield break;
        }
        Fader.GameObject.SetActive(true);
        var m = Fader.Material;
        for (float t = 0f; t < 0.5f; t += EngineTime.UnscaledDeltaTime)
        {
            m.Color = Color.Lerp(from, to, t / 0.5f);
            yield return null;
        }
        m.Color = to;
        if (hideAtEnd) Fader.GameObject.SetActive(false);
        done?.Invoke();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<BestiaryScreen>().Action(nameof(Exit), c => c.Exit());
    }

    public static void Log(string text) => EngineLog.Info("Bestiary: " + text);
}
