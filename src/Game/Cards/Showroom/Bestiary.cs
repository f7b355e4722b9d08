using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Inputs;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Cards;

/// <summary>
/// The card showroom (scene "Bestiary"): every card slot as a tile in a grid; a tap or a pinch (the mouse
/// wheel on the desktop) zooms onto one card, whose close-up row pans and snaps to a tile; a tap turns the
/// focused card over, the story button opens the card's story, and the back button or key goes back to
/// the close-up's grid and from the grid to the hub. It reads the card store and changes nothing in it.
/// </summary>
public class Bestiary : BestiaryScreen
{
    [Setting] public float _Zoom0Fov = 10f;
    [Setting] public GameObject? EmptyTimedCardZoom0;

    /// <summary>The selection highlight's template.</summary>
    [Setting] public GameObject? SelectorPrefab;
    [Setting] public AudioSource? CardFlipSound;
    [Setting] public AudioSource? BackButtonSfx;
    [Setting] public DialogMobileCardsStory? DialogStory;
    [Setting] public Collider? BtnStory;
    [Setting] public DialogMobileRadar? DialogRadar;
    [Setting] public TButton? BtnRadar;
    [Setting] public DialogMobileRadarStory? RadarStory;
    /// <summary>The full-screen fade around the radar; the radar uses it too.</summary>
    [Setting] public ShowHideTransition? DialogFader;

    public const float Zoom2Fov = 2.5f;
    public const float Zoom2CameraZ = -5f;
    public int m_nZoom2Page = -1;
    public BestiaryCard? m_pZoom2ClickedCard;
    public float m_fPinchZoom0to1;
    public float m_fOrthoSizeTarget;
    public Vector3 m_vCameraTarget;
    public Vector3 m_vCameraZero;
    public Vector3 m_vCamStartPos;
    public Vector3 m_vCamPinchPos;
    public Vector3 m_vCamTargetPos;
    public Vector3 m_vFirstCardPosition;
    public readonly List<BestiaryCard> m_vCards = new();
    public readonly List<Vector3> m_vPositionsZoom0 = new();
    public readonly List<Vector3> m_vPositionsDelta = new();
    public bool m_bPinchActive;
    public bool m_bPanActive;
    public bool m_bPanGestureActive;
    public bool m_bExitButtonActive = true;
    public bool m_bInputRegistered;

    private bool m_bStoryPressed;
    private bool m_bStoryBackPressed;
    private bool m_bRadarPressed;
    private bool m_bOpeningRadar;
    private Action? m_onFaderShown;
    private float m_fTouchPinchStart;
    private float m_fTouchPinchLast;
    private bool m_bTouchPinch;

    protected override List<BestiaryCard> Tiles => m_vCards;

    public int ZoomLevel
    {
        get => m_nZoomLevel;
        set
        {
            if (m_nZoomLevel == value) return;
            m_nZoomLevel = value;
            Zoom2Page = m_nZoom2Page;
            RaiseSetZoom(value);
        }
    }

    /// <summary>The highlight made from <see cref="SelectorPrefab"/>, on the selected tile of the grid.</summary>
    public GameObject? m_Selector;

    /// <summary>The grid's selected tile: the card last looked at close up, the first before that.</summary>
    public int SelectedTile => m_nZoom2Page >= 0 && m_nZoom2Page < m_vCards.Count ? m_nZoom2Page : 0;

    public int Zoom2Page
    {
        get => m_nZoom2Page;
        set
        {
            m_nZoom2Page = value;
            BtnStory?.GameObject.SetActive(StoryButtonShown);
        }
    }

    /// <summary>The story button shows for a held card in the close-up.</summary>
    public bool StoryButtonShown =>
        m_nZoom2Page != -1 && m_nZoomLevel == 2 && m_nZoom2Page < m_vCards.Count
        && m_vCards[m_nZoom2Page].CardData is { Card: not null } data && data.NumCollected > 0;

    public float Zoom0Fov => _Zoom0Fov * ResizeViewport.HeightMultiplier;

    public bool StoryVisible => DialogStory is not null && DialogStory.Visible;

    /// <summary>The radar, its description or the fade that opens it is up: the showroom leaves the input to them.</summary>
    public bool RadarOpen =>
        m_bOpeningRadar || (DialogRadar is not null && DialogRadar.Visible) || (RadarStory is not null && RadarStory.Visible);

    protected override void OnStart()
    {
        BtnStory?.GameObject.SetActive(false);
        UpdateRadarButton();
        SelectorExit?.SetActive(false);
        FadeInFromBlack();
        var pos = Cam?.Transform.Position ?? Vector3.Zero;
        m_vCameraZero = m_vCamStartPos = m_vCamPinchPos = pos;
        GenerateZoom0(pos);
        for (int k = 0; k < m_vPositionsZoom0.Count; k++)
        {
            var template = k < 24 ? EmptyCardZoom0 : EmptyTimedCardZoom0;
            if (template is not null && SpawnTile(template, m_vPositionsZoom0[k], k) is { } tile) m_vCards.Add(tile);
        }
        if (SelectorPrefab is not null && m_vCards.Count > 0)
        {
            m_Selector = Instantiate(SelectorPrefab, m_vCards[0].Transform.Position, Quaternion.Identity);
            RaiseSetZoom(0);
        }
        RegisterInput();
        m_vCameraTarget = pos;
        m_fOrthoSizeTarget = Zoom0Fov;
        StartRoutine(HideReversesNextFrame());
    }

    public void RegisterInput() => m_bInputRegistered = true;

    public void UnregisterInput() => m_bInputRegistered = false;

    /// <summary>
    /// Grid positions row by row from the top left (the top right in a right-to-left language), centred on
    /// <paramref name="center"/> plus the showroom's own offset.
    /// </summary>
    public void GenerateZoom0(Vector3 center)
    {
        var local = Transform.LocalPosition;
        var mid = new Vector3(center.X + local.X, center.Y + local.Y, 0f);
        m_vPositionsZoom0.Clear();
        m_vPositionsDelta.Clear();
        float dx = DistanceXZoom0, dy = DistanceYZoom0;
        for (int r = 0; r < HeightZoom0; r++)
            for (int c = 0; c < WidthZoom0; c++)
            {
                var offset = new Vector3(GridColumn(c) * dx - (WidthZoom0 - 1) * dx / 2f, -(r * dy - (HeightZoom0 - 1) * dy / 2f), 0f);
                m_vPositionsDelta.Add(offset);
                m_vPositionsZoom0.Add(mid + offset);
            }
    }

    /// <summary>The tile nearest to the point (the first of equals), or -1 when even that is further than <paramref name="min"/>.</summary>
    public int CardCast(Vector3 touch, float min) => NearestTile(touch, min);

    // ---- Gestures ----

    /// <summary>A tap: on the grid it zooms onto the tile under it; in the close-up it turns the focused card.</summary>
    public override void TapInputBegin(Vector2 screen)
    {
        if (!m_bInputRegistered) return;
        var point = ScreenToWorld(screen);
        if (m_nZoomLevel == 0)
        {
            if (m_fPinchZoom0to1 > 0.01f) return;
            Zoom2Page = CardCast(point, TapDistance);
            if (m_nZoom2Page == -1)
            {
                m_pZoom2ClickedCard = null;
                return;
            }
            FocusFromGrid(m_vCards[m_nZoom2Page]);
            return;
        }
        if (m_nZoomLevel == 2 && m_pZoom2ClickedCard is not null && CardCast(point, TapDistance) == m_nZoom2Page && m_pZoom2ClickedCard.Flip())
            CardFlipSound?.Play();
    }

    private void FocusFromGrid(BestiaryCard tile)
    {
        m_pZoom2ClickedCard = tile;
        m_vCamStartPos = m_vCameraZero;
        var p = tile.Transform.Position;
        m_vCamPinchPos = m_vCamTargetPos = m_vCameraTarget = new Vector3(p.X, p.Y, Zoom2CameraZ);
        m_fOrthoSizeTarget = Zoom2Fov;
        ZoomLevel = 2;
        m_fPinchZoom0to1 = 1f;
        EnablePan();
        DisableFXJustUnlocked();
    }

    /// <summary>
    /// One report of a running pinch: <paramref name="deltaScale"/> is the change of the two touches'
    /// distance since the last report over their distance when it began. The first report picks the tile.
    /// </summary>
    public override void PinchInputBegin(float deltaScale, Vector2 screen)
    {
        if (!m_bInputRegistered) return;
        if (!m_bPinchActive)
        {
            m_bPinchActive = true;
            if (m_nZoomLevel == 0)
            {
                Zoom2Page = CardCast(ScreenToWorld(screen), 100000f);
                if (m_nZoom2Page == -1)
                {
                    m_pZoom2ClickedCard = null;
                    return;
                }
                var tile = m_vCards[m_nZoom2Page];
                m_pZoom2ClickedCard = tile;
                m_vCamStartPos = m_vCameraZero;
                var p = tile.Transform.Position;
                m_vCamPinchPos = m_vCamTargetPos = new Vector3(p.X, p.Y, Zoom2CameraZ);
            }
            else
            {
                var cam = Cam?.Transform.Position ?? Vector3.Zero;
                Zoom2Page = CardCast(cam, 1000000f);
                if (m_nZoom2Page == -1)
                {
                    m_pZoom2ClickedCard = null;
                    return;
                }
                var tile = m_vCards[m_nZoom2Page];
                m_pZoom2ClickedCard = tile;
                var p = tile.Transform.Position;
                var zero = p - m_vPositionsDelta[m_nZoom2Page];
                m_vCameraZero = m_vCamStartPos = new Vector3(zero.X, zero.Y, Zoom2CameraZ);
                m_vCamPinchPos = new Vector3(p.X, p.Y, Zoom2CameraZ);
            }
            return;
        }
        float factor = m_nZoomLevel == 0 ? 550f : 850f;
        m_fPinchZoom0to1 = Math.Clamp(m_fPinchZoom0to1 + deltaScale / ScreenWidth * factor, 0f, 1f);
        UpdateZoom01();
    }

    /// <summary>The pinch is complete: the view settles on the close-up or goes back to the grid.</summary>
    public override void PinchInputFinish()
    {
        if (!m_bInputRegistered) return;
        // With the story open the pinch stays where it is and the next one continues from here.
        if (StoryVisible) return;
        m_bPinchActive = false;
        if (m_nZoomLevel == 0 && m_fPinchZoom0to1 >= 0.35f && m_pZoom2ClickedCard is not null)
        {
            m_nZoomLevel = 2;
            m_fOrthoSizeTarget = Zoom2Fov;
            m_vCameraTarget = m_vCamTargetPos;
            Zoom2Page = m_nZoom2Page;
            m_fPinchZoom0to1 = 1f;
            EnablePan();
            DisableFXJustUnlocked();
        }
        else if (m_nZoomLevel == 2 && m_fPinchZoom0to1 > 0.8f)
        {
            m_fPinchZoom0to1 = 1f;
            m_fOrthoSizeTarget = Zoom2Fov;
            m_vCameraTarget = m_vCamTargetPos;
            EnablePan();
        }
        else ReturnToGrid();
    }

    /// <summary>One report of a pan in the close-up: the horizontal pixels moved since the last report.</summary>
    public override void PanInputBegin(float deltaPixels)
    {
        if (!m_bInputRegistered || !m_bPanGestureActive) return;
        if (!m_bPanActive)
        {
            m_bPanActive = true;
            return;
        }
        float f = deltaPixels / ScreenWidth;
        // Slow drags are dropped, so a finger that rests does not creep the view.
        if (MathF.Abs(f) > 0.01f) m_vCameraTarget -= Vector3.UnitX * f * 6f;
    }

    /// <summary>The pan ends: the view snaps to the nearest tile of the row.</summary>
    public override void PanInputFinish()
    {
        if (!m_bInputRegistered || !m_bPanGestureActive) return;
        m_bPanActive = false;
        SnapTo(Zoom2CurrentPage());
    }

    private void SnapTo(int page)
    {
        if (page < 0 || page >= m_vCards.Count) return;
        Zoom2Page = page;
        m_vCameraTarget.X = m_vFirstCardPosition.X + RowPitch * page;
        var tile = m_vCards[page];
        m_pZoom2ClickedCard = tile;
        var p = tile.TargetPosition;
        m_vCamTargetPos = new Vector3(p.X, p.Y, Zoom2CameraZ);
        DialogStory?.UpdateContent(tile);
    }

    /// <summary>The tile of the close-up row nearest to the camera's target, within the row.</summary>
    public int Zoom2CurrentPage()
    {
        if (m_vCards.Count == 0 || DistanceXZoom0 == 0f) return 0;
        float page = MathF.Round((m_vCameraTarget.X - m_vFirstCardPosition.X) / RowPitch, MidpointRounding.ToEven);
        return (int)Math.Clamp(page, 0f, m_vCards.Count - 1);
    }

    public void UpdateZoom01()
    {
        m_vCameraTarget = Vector3.Lerp(m_vCamStartPos, m_vCamPinchPos, m_fPinchZoom0to1);
        m_fOrthoSizeTarget = Zoom0Fov + (Zoom2Fov - Zoom0Fov) * m_fPinchZoom0to1;
    }

    /// <summary>Back from the close-up (or from a pinch that fell short) to the grid.</summary>
    public void ReturnToGrid()
    {
        m_vCameraTarget = m_vCamStartPos;
        m_fOrthoSizeTarget = Zoom0Fov;
        ZoomLevel = 0;
        m_fPinchZoom0to1 = 0f;
        DisablePan();
    }

    public void EnablePan()
    {
        if (m_bPanGestureActive) return;
        m_bPanGestureActive = true;
        MoveToZoom2(m_pZoom2ClickedCard);
    }

    public void DisablePan()
    {
        if (!m_bPanGestureActive) return;
        m_bPanGestureActive = false;
        m_bPanActive = false;
        MoveToZoom0(m_pZoom2ClickedCard);
    }

    /// <summary>The close-up row's step from one slot to the next: rightwards, or leftwards in a right-to-left language.</summary>
    private float RowPitch => LocalizationManager.SelectedReadsRightToLeft ? -DistanceXZoom0 : DistanceXZoom0;

    /// <summary>The tiles line up in one row in slot order, the focused one staying where it is.</summary>
    public void MoveToZoom2(BestiaryCard? focused)
    {
        if (focused is null) return;
        int a = m_vCards.IndexOf(focused);
        if (a < 0) return;
        m_nZoom2Page = a;
        var f = focused.Transform.Position;
        m_vFirstCardPosition = f - Vector3.UnitX * RowPitch * a;
        for (int i = 0; i < m_vCards.Count; i++) m_vCards[i].Move(f + Vector3.UnitX * RowPitch * (i - a), true);
        if (m_nZoomLevel != 2) ZoomLevel = 2;
    }

    public void MoveToZoom0(BestiaryCard? focused)
    {
        GenerateZoom0(m_vCameraZero);
        for (int i = 0; i < m_vCards.Count && i < m_vPositionsZoom0.Count; i++) m_vCards[i].Move(m_vPositionsZoom0[i], true);
        if (m_nZoomLevel != 0) ZoomLevel = 0;
    }

    public void DisableFXJustUnlocked()
    {
        foreach (var tile in m_vCards) tile.StopJustUnlocked();
    }

    // ---- Every frame ----

    protected override void OnUpdate()
    {
        FollowCamera(m_vCameraTarget, m_fOrthoSizeTarget);
        foreach (var tile in m_vCards) tile.MasterSize = m_fPinchZoom0to1;
        UpdateGestures();
        UpdateButtons();
        UpdateKeys();
        PlaceSelector();
    }

    private void PlaceSelector()
    {
        if (m_Selector is null || !Exists(m_Selector) || m_vCards.Count == 0) return;
        m_Selector.Transform.Position = m_vCards[SelectedTile].Transform.Position;
    }

    private bool PanelOpen => StoryVisible || RadarOpen;

    // The desktop stands in for the touch gestures: the wheel pinches at the pointer, a short click
    // is a tap and a drag in the close-up pans; two touches pinch as they would on a phone.
    private void UpdateGestures()
    {
        if (!m_bInputRegistered) return;
        UpdateWheelPinch(!PanelOpen);
        UpdateTouchPinch();
        UpdatePointerGesture();
    }

    protected override bool CanDragPan => m_bPanGestureActive && !PanelOpen;

    protected override bool PanRunning => m_bPanActive;

    // The close-up row pans sideways.
    protected override float PanPixels(Vector2 moved) => moved.X;

    protected override bool CanTapAt(Vector2 screen) => !PanelOpen && !OverButton(screen);

    private void UpdateTouchPinch()
    {
        if (Input.TouchCount >= 2)
        {
            var a = Input.GetTouch(0).Position;
            var b = Input.GetTouch(1).Position;
            float d = MathF.Max(1f, Vector2.Distance(a, b));
            if (!m_bTouchPinch)
            {
                m_bTouchPinch = true;
                m_fTouchPinchStart = m_fTouchPinchLast = d;
                PinchInputBegin(0f, (a + b) * 0.5f);
                return;
            }
            PinchInputBegin((d - m_fTouchPinchLast) / m_fTouchPinchStart, (a + b) * 0.5f);
            m_fTouchPinchLast = d;
        }
        else if (m_bTouchPinch)
        {
            m_bTouchPinch = false;
            ForgetPointerPress();
            PinchInputFinish();
        }
    }

    private bool OverButton(Vector2 screen) => Hit(BackButton, screen) || Hit(BtnStory, screen) || Hit(BtnRadar?._Collider, screen);

    private void UpdateButtons()
    {
        var pos = Input.PointerPosition;
        if (Input.GetPointerButtonDown(0))
        {
            if (!PanelOpen)
            {
                if (Hit(BackButton, pos))
                {
                    if (m_bExitButtonActive) PushButton();
                }
                else
                {
                    m_bStoryPressed = Hit(BtnStory, pos);
                    m_bRadarPressed = !m_bStoryPressed && Hit(BtnRadar?._Collider, pos);
                }
            }
            else if (StoryVisible) m_bStoryBackPressed = DialogStory!.BtnBack is { } back && Hit(back, pos);
        }
        if (!Input.GetPointerButtonUp(0)) return;
        if (PanelOpen)
        {
            if (StoryVisible && m_bStoryBackPressed) DialogStory!.Hide();
        }
        else if (Hit(BackButton, pos)) BackPressed();
        else if (m_bRadarPressed)
        {
            if (BtnRadar is not null && BtnRadar.Enabled && BtnRadar.GameObject.ActiveInHierarchy) OpenRadar();
        }
        else if (m_bStoryPressed && m_pZoom2ClickedCard is not null && StoryButtonShown) DialogStory?.Show(m_pZoom2ClickedCard);
        m_bStoryPressed = false;
        m_bRadarPressed = false;
        m_bStoryBackPressed = false;
        ReleaseBackButton();
    }

    // The first pad: the D-pad walks the slots, A zooms in and turns the card, Y opens the story, B goes back.
    private static bool PadDown(GamepadButton button)
    {
        var pad = Input.GetGamepad(0);
        return pad.IsConnected && pad.GetButtonDown(button);
    }

    private static bool PadUp(GamepadButton button)
    {
        var pad = Input.GetGamepad(0);
        return pad.IsConnected && pad.GetButtonUp(button);
    }

    private void UpdateKeys()
    {
        // The radar and its description read the keys and the pad themselves.
        if (RadarOpen) return;
        if ((Input.GetKeyDown(KeyCode.Escape) || PadDown(GamepadButton.B)) && !StoryVisible && m_bExitButtonActive) PushButton();
        if (Input.GetKeyUp(KeyCode.Escape) || PadUp(GamepadButton.B))
        {
            if (StoryVisible) DialogStory!.Hide();
            else BackPressed();
            ReleaseBackButton();
        }
        if (!m_bInputRegistered || StoryVisible) return;
        // The keyboard and pad walk the slots: arrows move the focus, Enter zooms in and turns the card.
        bool left = Input.GetKeyDown(KeyCode.Left) || Input.GetKeyDown(KeyCode.A) || PadDown(GamepadButton.DPadLeft);
        bool right = Input.GetKeyDown(KeyCode.Right) || Input.GetKeyDown(KeyCode.D) || PadDown(GamepadButton.DPadRight);
        bool enter = Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || PadDown(GamepadButton.A);
        bool story = Input.GetKeyDown(KeyCode.Up) || Input.GetKeyDown(KeyCode.W) || PadDown(GamepadButton.Y) || PadDown(GamepadButton.DPadUp);
        bool up = Input.GetKeyDown(KeyCode.Up) || Input.GetKeyDown(KeyCode.W) || PadDown(GamepadButton.DPadUp);
        bool down = Input.GetKeyDown(KeyCode.Down) || Input.GetKeyDown(KeyCode.S) || PadDown(GamepadButton.DPadDown);
        if ((Input.GetKeyDown(KeyCode.R) || PadDown(GamepadButton.X)) && BtnRadar is not null && BtnRadar.Enabled && BtnRadar.GameObject.ActiveInHierarchy)
        {
            OpenRadar();
            return;
        }
        if (m_nZoomLevel == 2)
        {
            if (left || right) SnapTo(Math.Clamp(Zoom2CurrentPage() + SideStep(right, left), 0, m_vCards.Count - 1));
            if (enter && m_pZoom2ClickedCard is not null && m_pZoom2ClickedCard.Flip()) CardFlipSound?.Play();
            if (story && m_pZoom2ClickedCard is not null && StoryButtonShown) DialogStory?.Show(m_pZoom2ClickedCard);
        }
        else if ((left || right || up || down) && m_vCards.Count > 0 && m_fPinchZoom0to1 <= 0.01f)
        {
            // On the grid the arrows move the selection (a row at a time up and down), which fades in again on its new tile.
            int step = SideStep(right, left) + ((down ? 1 : 0) - (up ? 1 : 0)) * Math.Max(1, WidthZoom0);
            int next = SelectedTile + step;
            if (step == 0 || next < 0 || next >= m_vCards.Count) return;
            Zoom2Page = next;
            RaiseSetZoom(0);
        }
        else if (enter && m_vCards.Count > 0 && m_fPinchZoom0to1 <= 0.01f)
        {
            Zoom2Page = m_nZoom2Page >= 0 && m_nZoom2Page < m_vCards.Count ? m_nZoom2Page : 0;
            FocusFromGrid(m_vCards[m_nZoom2Page]);
        }
    }

    /// <summary>The back button or key let go: the close-up goes back to the grid, the grid leaves once.</summary>
    public void BackPressed()
    {
        if (m_nZoomLevel == 2)
        {
            ReturnToGrid();
            return;
        }
        if (!m_bExitButtonActive) return;
        m_bExitButtonActive = false;
        Schedule(nameof(Exit), 0.2f);
    }

    public void PushButton()
    {
        BackButtonOff?.SetActive(false);
        BackButtonOn?.SetActive(true);
        BackButtonSfx?.Play();
    }

    // ---- The radar ----

    /// <summary>
    /// The radar button is open while no radar card waits for its stage and some card can still drop on a
    /// reached stage; a player who holds the last permanent card does not see it at all.
    /// </summary>
    public void UpdateRadarButton()
    {
        if (BtnRadar is null) return;
        var cards = CardsManager.singleton;
        BtnRadar.Enabled = !cards.IsRadarCardGenerated && cards.CanSpawnAnyCardOnAvailableStages();
        if (CardsManager.LastPermanentCardCollected)
        {
            BtnRadar.Enabled = false;
            BtnRadar.SetVisible(false);
        }
        else BtnRadar.SetVisible(true);
        Log("the radar button is " + (BtnRadar.Enabled ? "open" : "closed"));
    }

    /// <summary>The radar button let go: the showroom's input stops, the screen fades and the radar opens at black.</summary>
    public void OpenRadar()
    {
        if (m_bOpeningRadar || DialogRadar is null) return;
        UnregisterInput();
        m_bOpeningRadar = true;
        Log("opening the radar");
        if (DialogFader is null)
        {
            ShowRadar();
            return;
        }
        if (m_onFaderShown is not null) DialogFader._EvEndShowing -= m_onFaderShown;
        m_onFaderShown = ShowRadar;
        DialogFader._EvEndShowing += m_onFaderShown;
        DialogFader.Visible = true;
    }

    public void ShowRadar()
    {
        if (DialogFader is not null && m_onFaderShown is not null) DialogFader._EvEndShowing -= m_onFaderShown;
        m_bOpeningRadar = false;
        if (DialogFader is not null) DialogFader.Visible = false;
        if (DialogRadar is null) return;
        Unsubscribe((Action)EvRadarDialogClosed);
        DialogMobileRadar.OnEventRadarDialogClosed(this, EvRadarDialogClosed);
        DialogRadar.ShowDialog();
    }

    /// <summary>The radar has closed: the showroom takes its input back.</summary>
    public void EvRadarDialogClosed()
    {
        Unsubscribe((Action)EvRadarDialogClosed);
        UnregisterInput();
        RegisterInput();
        // A card the radar found waits for its stage: the radar is not offered again until then.
        UpdateRadarButton();
    }

    /// <summary>Leaves the showroom and starts the selected stage (the radar's next button).</summary>
    public void ExitStraightToStart()
    {
        if (!m_bExitButtonActive) return;
        m_bExitButtonActive = false;
        GameInput.IsActive = false;
        FadeToBlack(() =>
        {
            PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 1);
            // The loading screen takes the selected stage only while the hub's return mark is clear.
            PlayerPrefsWrapper.SetInt(LevelLoadingScreen.BackFromExtrasDialogKey, 0);
            Log("starting stage " + GameSettings.SelectedStage + " at " + GameSettings.SelectedDifficulty);
            if (LevelLoadingScreen.IsSingletonCreated) LevelLoadingScreen.singleton.Visible = true;
            else World.Current.LoadScene(GameSettings.SelectedStageFileName);
        });
    }

    protected override void OnDestroyed()
    {
        UnregisterInput();
        if (DialogFader is not null && m_onFaderShown is not null) DialogFader._EvEndShowing -= m_onFaderShown;
    }
}
