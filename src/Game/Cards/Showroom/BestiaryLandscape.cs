using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.UI.Layout;

namespace Noctaris.Cards;

/// <summary>
/// The card showroom of the landscape layout (scene "Bestiary" + the landscape suffix): the slots as tiles in
/// a grid; a tap or a pinch (the mouse wheel on the desktop) zooms onto one card, whose close-up is a
/// vertical column with a page counter ("01/24") and up and down arrows beside a label that slides with the
/// zoom; the column pans and snaps to a tile, a tap turns the focused card over, and the back button goes
/// back to the grid and from the grid to the hub. The grid's selected tile carries the selection highlight, as in the
/// portrait layout. It has no story panel and no radar, and reads the card store without changing it.
/// </summary>
public class BestiaryLandscape : BestiaryScreen
{
    [Setting] public Vector3 CenterOffsetZoom0;
    [Setting] public float OrthoSize0 = 10f;
    [Setting] public float DistanceYZoom2 = 2f;
    [Setting] public float OrthoSize2 = 4f;
    [Setting] public Vector3 CenterOffsetZoom2;
    [Setting] public GameObject? SelectorPrefab;
    [Setting] public ParticleSystem? BackButtonFx;
    [Setting] public AudioClip? BackButtonSfx;
    [Setting] public AudioClip? CardFlipSound;
    [Setting] public IconAlign? CardsLabel;
    [Setting] public TextMesh? CardsNoText;
    [Setting] public Renderer? UpArrow;
    [Setting] public Renderer? DownArrow;

    public const float CameraZ = -5f;
    public const string TintColor = "_TintColor";

    private int m_nZoom2Page = -1;
    public BestiaryCard? zoom2_clicked_card;
    public float pinch_zoom0to1;
    public float ortho_size_target;
    public Vector3 camera_target;
    public Vector3 camera_zero;
    public Vector3 cam_start_pos;
    public Vector3 cam_pinch_pos;
    public Vector3 cam_target_pos;
    public Vector3 first_card_position;
    public readonly List<BestiaryCard> Cards = new();
    public readonly List<Vector3> PositionsZoom0 = new();
    public readonly List<Vector3> PositionsDelta = new();
    public bool pinch_active;
    public bool pan_active;
    public bool pan_gesture_active;
    public bool exit_button_active = true;
    public Color arrows_color_org = Color.White;
    public float unit_zoom01_set = -1f;
    public GameObject? m_Selector;

    private bool m_bStarted;

    protected override List<BestiaryCard> Tiles => Cards;

    public int ZoomLevel
    {
        get => m_nZoomLevel;
        set
        {
            if (m_nZoomLevel == value) return;
            m_nZoomLevel = value;
            RaiseSetZoom(value);
        }
    }

    /// <summary>The grid's selected tile: the card last looked at close up, the first before that.</summary>
    public int SelectedTile => m_nZoom2Page >= 0 && m_nZoom2Page < Cards.Count ? m_nZoom2Page : 0;

    /// <summary>The focused tile: the counter reads its place out of 24 and the arrows show where the column goes on.</summary>
    public int zoom2_page
    {
        get => m_nZoom2Page;
        set
        {
            m_nZoom2Page = value;
            if (CardsNoText is not null) CardsNoText.Text = PageText(value);
            UpArrow?.GameObject.SetActive(value != 23);
            DownArrow?.GameObject.SetActive(value != 0);
        }
    }

    /// <summary>"01/24" for page 0: the total is 24 however many tiles there are.</summary>
    public static string PageText(int page) => (page + 1).ToString("00", CultureInfo.InvariantCulture) + "/24";

    // The render surface before the showroom turned it wide, to give back when it goes (0 x 0: not turned).
    private (int Width, int Height) m_SurfaceBefore;

    /// <summary>
    /// In landscape mode the picture is laid out wide while the showroom shows: a portrait render surface is
    /// turned on its side, and turned back when the showroom goes.
    /// </summary>
    private void TakeWideSurface()
    {
        if (!GameSettings.LandscapeMode || Screen.Width >= Screen.Height) return;
        m_SurfaceBefore = (Screen.Width, Screen.Height);
        Screen.SetResolution(Screen.Height, Screen.Width);
    }

    protected override void OnDestroyed()
    {
        if (m_SurfaceBefore.Width > 0) Screen.SetResolution(m_SurfaceBefore.Width, m_SurfaceBefore.Height);
        m_SurfaceBefore = default;
    }

    protected override void OnStart()
    {
        TakeWideSurface();
        if (UpArrow is not null) arrows_color_org = UpArrow.Material.GetColor(TintColor);
        SetArrowsColor(0f);
        CardsNoText?.GameObject.SetActive(false);
        SelectorExit?.SetActive(false);
        FadeInFromBlack();
        var pos = Cam?.Transform.Position ?? Vector3.Zero;
        camera_zero = cam_start_pos = cam_pinch_pos = pos;
        GenerateZoom0(pos);
        var template = EmptyCardZoom0;
        for (int k = 0; k < PositionsZoom0.Count && template is not null; k++)
        {
            // One template makes every tile: when it has none, no further copy would either.
            if (SpawnTile(template, PositionsZoom0[k], k) is not { } tile) break;
            Cards.Add(tile);
        }
        // The highlight shows on the grid's selected tile, as in the portrait showroom.
        if (SelectorPrefab is not null && Cards.Count > 0)
        {
            m_Selector = Instantiate(SelectorPrefab, Cards[0].Transform.Position, Quaternion.Identity);
            RaiseSetZoom(0);
        }
        camera_target = pos;
        ortho_size_target = OrthoSize0;
        m_bStarted = true;
        StartRoutine(HideReversesNextFrame());
        Log("the grid of " + Cards.Count + " tiles is up");
    }

    /// <summary>
    /// Grid positions row by row from the top left (the top right in a right-to-left language) around
    /// <paramref name="center"/>, shifted by the grid's offset.
    /// </summary>
    public void GenerateZoom0(Vector3 center)
    {
        PositionsZoom0.Clear();
        PositionsDelta.Clear();
        float dx = DistanceXZoom0, dy = DistanceYZoom0;
        var o = CenterOffsetZoom0;
        float hx = (WidthZoom0 - 1) * dx / 2f, hy = (HeightZoom0 - 1) * dy / 2f;
        for (int r = 0; r < HeightZoom0; r++)
            for (int c = 0; c < WidthZoom0; c++)
            {
                var offset = new Vector3(GridColumn(c) * dx + o.X - hx, -(r * dy + o.Y - hy), o.Z);
                PositionsDelta.Add(offset);
                PositionsZoom0.Add(new Vector3(center.X, center.Y, 0f) + offset);
            }
    }

    /// <summary>The tile nearest to the point (the first of equals), or -1 when it is further than 1.5.</summary>
    public int CardCast(Vector3 touch) => NearestTile(touch, TapDistance);

    private Vector3 CloseUpCamera(BestiaryCard tile)
    {
        var c = tile.Transform.Position - CenterOffsetZoom2;
        return new Vector3(c.X, c.Y, CameraZ);
    }

    // ---- Gestures ----

    /// <summary>A tap: on the grid it zooms onto the tile under it; in the close-up it turns the focused card.</summary>
    public override void TapInputBegin(Vector2 screen)
    {
        var point = ScreenToWorld(screen);
        if (m_nZoomLevel == 0)
        {
            if (pinch_zoom0to1 > 0.01f) return;
            int page = CardCast(point);
            if (page == -1)
            {
                zoom2_clicked_card = null;
                return;
            }
            Focus(page);
            return;
        }
        if (m_nZoomLevel == 2 && zoom2_clicked_card is not null && CardCast(point) == m_nZoom2Page && zoom2_clicked_card.Flip())
            PlayAtOrigin(CardFlipSound);
    }

    private void Focus(int page)
    {
        zoom2_page = page;
        var tile = Cards[page];
        zoom2_clicked_card = tile;
        cam_start_pos = camera_zero;
        cam_pinch_pos = camera_target = cam_target_pos = CloseUpCamera(tile);
        ortho_size_target = OrthoSize2;
        ZoomLevel = 2;
        pinch_zoom0to1 = 1f;
        EnablePan();
    }

    /// <summary>One report of a running pinch (the first picks the tile); <paramref name="deltaScale"/> as in the portrait showroom.</summary>
    public override void PinchInputBegin(float deltaScale, Vector2 screen)
    {
        if (!pinch_active)
        {
            pinch_active = true;
            if (m_nZoomLevel == 0)
            {
                int page = CardCast(ScreenToWorld(screen));
                if (page == -1)
                {
                    zoom2_clicked_card = null;
                    return;
                }
                zoom2_page = page;
                var tile = Cards[page];
                zoom2_clicked_card = tile;
                cam_start_pos = camera_zero;
                cam_pinch_pos = cam_target_pos = CloseUpCamera(tile);
            }
            else
            {
                var cam = Cam?.Transform.Position ?? Vector3.Zero;
                int page = CardCast(cam);
                zoom2_page = page;
                if (page == -1)
                {
                    zoom2_clicked_card = null;
                    return;
                }
                var tile = Cards[page];
                zoom2_clicked_card = tile;
                var zero = tile.Transform.Position - PositionsDelta[page];
                camera_zero = cam_start_pos = new Vector3(zero.X, zero.Y, CameraZ);
                cam_pinch_pos = CloseUpCamera(tile);
            }
            return;
        }
        float factor = m_nZoomLevel == 0 ? 550f : 850f;
        pinch_zoom0to1 = Math.Clamp(pinch_zoom0to1 + deltaScale / ScreenWidth * factor, 0f, 1f);
        UpdateZoom01();
    }

    /// <summary>The pinch is complete: the view settles on the close-up or goes back to the grid.</summary>
    public override void PinchInputFinish()
    {
        pinch_active = false;
        if (m_nZoomLevel == 2 && pinch_zoom0to1 > 0.5f && zoom2_clicked_card is not null)
        {
            camera_target = CloseUpCamera(zoom2_clicked_card);
            ortho_size_target = OrthoSize2;
            ZoomLevel = 2;
            pinch_zoom0to1 = 1f;
            EnablePan();
        }
        else if (m_nZoomLevel == 0 && pinch_zoom0to1 >= 0.5f && zoom2_clicked_card is not null)
        {
            ZoomLevel = 2;
            pinch_zoom0to1 = 1f;
            camera_target = cam_target_pos;
            ortho_size_target = OrthoSize2;
            EnablePan();
        }
        else ReturnToGrid();
    }

    /// <summary>One report of a pan in the close-up: the vertical pixels moved since the last report.</summary>
    public override void PanInputBegin(float deltaPixels)
    {
        if (!pan_gesture_active) return;
        if (!pan_active)
        {
            pan_active = true;
            return;
        }
        // Divided by the width in either orientation, as the portrait showroom does.
        float f = deltaPixels / ScreenWidth;
        if (MathF.Abs(f) > 0.01f) camera_target -= Vector3.UnitY * f * 6f;
    }

    /// <summary>The pan ends: the column snaps to the nearest tile, never beyond the first or the 24th.</summary>
    public override void PanInputFinish()
    {
        if (!pan_gesture_active) return;
        pan_active = false;
        SnapTo(Zoom2CurrentPage());
    }

    private void SnapTo(int page)
    {
        if (page < 0 || page >= Cards.Count) return;
        zoom2_page = page;
        camera_target.Y = first_card_position.Y + DistanceYZoom2 * page;
        var tile = Cards[page];
        zoom2_clicked_card = tile;
        var p = tile.TargetPosition;
        cam_target_pos = new Vector3(p.X, p.Y, CameraZ);
    }

    /// <summary>The page of the column nearest to the camera's target, 0 to 23.</summary>
    public int Zoom2CurrentPage()
    {
        if (DistanceYZoom2 == 0f) return 0;
        float page = MathF.Round((camera_target.Y - first_card_position.Y) / DistanceYZoom2, MidpointRounding.ToEven);
        return (int)Math.Clamp(page, 0f, 23f);
    }

    public void UpdateZoom01()
    {
        camera_target = Vector3.Lerp(cam_start_pos, cam_pinch_pos, pinch_zoom0to1);
        ortho_size_target = OrthoSize0 + (OrthoSize2 - OrthoSize0) * pinch_zoom0to1;
    }

    /// <summary>Back from the close-up (or from a pinch that fell short) to the grid.</summary>
    public void ReturnToGrid()
    {
        pinch_zoom0to1 = 0f;
        camera_target = cam_start_pos;
        ortho_size_target = OrthoSize0;
        ZoomLevel = 0;
        DisablePan();
    }

    public void EnablePan()
    {
        if (pan_gesture_active) return;
        pan_gesture_active = true;
        MoveToZoom2(zoom2_clicked_card);
        CardsNoText?.GameObject.SetActive(true);
    }

    public void DisablePan()
    {
        if (!pan_gesture_active) return;
        pan_gesture_active = false;
        pan_active = false;
        MoveToZoom0(zoom2_clicked_card);
        CardsNoText?.GameObject.SetActive(false);
    }

    /// <summary>The tiles line up in one column in slot order going up, the focused one staying where it is.</summary>
    public void MoveToZoom2(BestiaryCard? focused)
    {
        if (focused is null) return;
        int a = Cards.IndexOf(focused);
        if (a < 0) return;
        zoom2_page = a;
        var f = focused.Transform.Position;
        first_card_position = f - Vector3.UnitY * DistanceYZoom2 * a;
        for (int i = 0; i < Cards.Count; i++) Cards[i].Move(f + Vector3.UnitY * DistanceYZoom2 * (i - a), true);
        ZoomLevel = 2;
    }

    public void MoveToZoom0(BestiaryCard? focused)
    {
        GenerateZoom0(camera_zero);
        for (int i = 0; i < Cards.Count && i < PositionsZoom0.Count; i++) Cards[i].Move(PositionsZoom0[i], true);
        ZoomLevel = 0;
    }

    /// <summary>Both arrows' tint: their colour at opening with the given alpha.</summary>
    public void SetArrowsColor(float alpha)
    {
        var c = new Color(arrows_color_org.R, arrows_color_org.G, arrows_color_org.B, alpha);
        UpArrow?.Material.SetColor(TintColor, c);
        DownArrow?.Material.SetColor(TintColor, c);
    }

    // ---- Every frame ----

    protected override void OnUpdate()
    {
        if (!m_bStarted) return;
        FollowCamera(camera_target, ortho_size_target);
        if (Cam is not null) UpdateZoomLook(Cam.OrthographicSize);
        UpdateGestures();
        UpdateBackButton();
        UpdateKeys();
        PlaceSelector();
    }

    private void PlaceSelector()
    {
        if (m_Selector is null || !Exists(m_Selector) || Cards.Count == 0) return;
        m_Selector.Transform.Position = Cards[SelectedTile].Transform.Position;
    }

    /// <summary>The zoom's share: the tiles' size, the arrows appearing over its last fifth and the label sliding from 0.11 to 0.26 of the view.</summary>
    public void UpdateZoomLook(float orthoSize)
    {
        float z = Maths.InverseLerp(OrthoSize0, OrthoSize2, orthoSize);
        if (MathF.Abs(z - unit_zoom01_set) <= 1e-6f) return;
        unit_zoom01_set = z;
        foreach (var tile in Cards)
        {
            tile.MasterSize = z;
        }
        SetArrowsColor(Maths.InverseLerp(0.8f, 1f, z));
        if (CardsLabel is not null)
        {
            CardsLabel._ParentDelta.X = 0.11f + (0.26f - 0.11f) * z;
            if (CardsLabel._GUICamera is { } gui) CardsLabel.UpdateLepy(gui);
        }
    }

    // The desktop stands in for the touch gestures: the wheel pinches at the pointer, a short click is a
    // tap and a vertical drag in the close-up pans the column.
    private void UpdateGestures()
    {
        if (!exit_button_active) return;
        UpdateWheelPinch(true);
        UpdatePointerGesture();
    }

    protected override bool CanDragPan => pan_gesture_active;

    protected override bool PanRunning => pan_active;

    // The close-up column pans up and down.
    protected override float PanPixels(Vector2 moved) => moved.Y;

    protected override bool CanTapAt(Vector2 screen) => !Hit(BackButton, screen);

    private void UpdateBackButton()
    {
        var pos = Input.PointerPosition;
        if (Input.GetPointerButtonDown(0) && Hit(BackButton, pos)) BackPressed();
        if (Input.GetPointerButtonUp(0)) ReleaseBackButton();
    }

    /// <summary>The back button: the close-up goes back to the grid; the grid leaves once.</summary>
    public void BackPressed()
    {
        if (m_nZoomLevel == 0)
        {
            if (!exit_button_active) return;
            exit_button_active = false;
            PushButton();
            Schedule(nameof(Exit), 0.2f);
            return;
        }
        PushButton();
        camera_target = cam_start_pos;
        ortho_size_target = OrthoSize0;
        ZoomLevel = 0;
        pinch_zoom0to1 = 0f;
        DisablePan();
    }

    // The keyboard and the first pad walk the column: up and down page it, Enter or A zooms in and turns the card.
    // On the grid the arrows move the selection, a row at a time up and down.
    private void UpdateKeys()
    {
        if (!exit_button_active) return;
        var pad = Input.GetGamepad(0);
        bool Pad(GamepadButton b) => pad.IsConnected && pad.GetButtonDown(b);
        bool up = Input.GetKeyDown(KeyCode.Up) || Input.GetKeyDown(KeyCode.W) || Pad(GamepadButton.DPadUp);
        bool down = Input.GetKeyDown(KeyCode.Down) || Input.GetKeyDown(KeyCode.S) || Pad(GamepadButton.DPadDown);
        bool left = Input.GetKeyDown(KeyCode.Left) || Input.GetKeyDown(KeyCode.A) || Pad(GamepadButton.DPadLeft);
        bool right = Input.GetKeyDown(KeyCode.Right) || Input.GetKeyDown(KeyCode.D) || Pad(GamepadButton.DPadRight);
        bool enter = Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || Pad(GamepadButton.A);
        if (m_nZoomLevel == 2)
        {
            if (up || down) SnapTo(Math.Clamp(Zoom2CurrentPage() + (up ? 1 : -1), 0, Math.Min(23, Cards.Count - 1)));
            if (enter && zoom2_clicked_card is not null && zoom2_clicked_card.Flip()) PlayAtOrigin(CardFlipSound);
            return;
        }
        if (Cards.Count == 0 || pinch_zoom0to1 > 0.01f) return;
        int step = SideStep(right, left) + ((down ? 1 : 0) - (up ? 1 : 0)) * Math.Max(1, WidthZoom0);
        if (step != 0)
        {
            int next = SelectedTile + step;
            if (next >= 0 && next < Cards.Count)
            {
                zoom2_page = next;
                // The highlight fades in again on its new tile.
                RaiseSetZoom(0);
            }
        }
        else if (enter) Focus(SelectedTile);
    }

    public void PushButton()
    {
        BackButtonOff?.SetActive(false);
        BackButtonOn?.SetActive(true);
        BackButtonFx?.Emit(1);
        PlayAtOrigin(BackButtonSfx);
    }

    private static void PlayAtOrigin(AudioClip? clip)
    {
        if (clip is not null) AudioSource.PlayClipAtPoint(clip, Vector3.Zero, GameSettings.SfxVolume);
    }
}
