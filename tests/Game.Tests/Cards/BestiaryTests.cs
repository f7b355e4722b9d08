/*
 * Loads the card showroom scene headless and checks its grid, close-up row, story panel, way out,
 * texts and layout, along with the hub button that opens it. ShowroomWorld sets up saved cards and
 * language, loads the scene and exposes it as B. The tests then send pointer, key, wheel or pad
 * input through T, step frames and read B's state. Saved values must be written before the scene
 * loads, because the tiles are filled from them by the time the constructor returns. State that
 * follows an input at once is checked straight away, while camera moves, fades and flips are
 * checked after Settle.
 */
using System.Numerics;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Game.Tests.Hub;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Cards;

/// <summary>The shipped scene "Bestiary" headless on a 540 x 960 screen, with the cards <c>held</c> gives (number, copies).</summary>
internal sealed class ShowroomWorld : IDisposable
{
    public readonly TestWorld T = new(1f / 60f);
    /// <summary>
    /// Set last in the constructor: Single throws if the loaded scene holds no Bestiary or more
    /// than one, so a test never starts with a missing or ambiguous one.
    /// </summary>
    public readonly Bestiary B;

    public ShowroomWorld(params (int number, int copies)[] held) : this(null, held)
    {
    }

    /// <summary>
    /// The seed runs once the world is installed but before the cards are written and the scene
    /// loads, so a forced language or marker it sets is in place when the tiles are built. Each
    /// held pair is saved under the unpadded number: (7, 1) writes 1 to "CCard7". If a number is
    /// given twice, the later count wins.
    /// </summary>
    public ShowroomWorld(Action? seed, params (int number, int copies)[] held)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(T.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        // Gives the way out of the showroom a scene to load that does nothing. A test that wants
        // to see the exit registers its own loader under the same name afterwards.
        T.World.RegisterScene("SelectStage", _ => { });
        seed?.Invoke();
        foreach (var (number, copies) in held) PlayerPrefsWrapper.SetIntSecure("CCard" + number, copies);
        T.World.LoadScene("Bestiary");
        // Tests read tile positions and click as soon as the constructor returns, so the scene has
        // to be started and laid out within these frames.
        T.Step(3);
        B = GameObject.FindAllOfType<Bestiary>().Single();
    }

    /// <summary>
    /// Slot numbers run from 1 and the list from 0, so Tile(24) is index 23. SelectedTile,
    /// Zoom2Page and CardCast use the index, not the slot number.
    /// </summary>
    public BestiaryCard Tile(int number) => B.m_vCards[number - 1];

    /// <summary>
    /// Projects through the camera that pans and zooms over the tiles, so a point is good only for
    /// the current view. Ask for it again after a zoom or a pan.
    /// </summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = B.Cam!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Buttons are seen by the front camera, not by the one that zooms over the tiles, so their
    /// screen points have to come from this projection.
    /// </summary>
    public Vector2 FrontScreenOf(Component c)
    {
        var p = B.FrontCam!.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A click: the pointer goes down and up at a point, a frame apart.</summary>
    public void Click(Vector2 at)
    {
        T.Input.SetPointer(at);
        T.Input.PointerButton(0, true);
        // The step between press and release lets the scene see both; set within one frame, the
        // press would be gone before anything read it.
        T.Step();
        T.Input.PointerButton(0, false);
        T.Step();
    }

    /// <summary>A drag by <paramref name="dx"/> pixels over <paramref name="steps"/> frames, then the release.</summary>
    public void Drag(Vector2 from, float dx, int steps)
    {
        T.Input.SetPointer(from);
        T.Input.PointerButton(0, true);
        T.Step();
        for (int i = 1; i <= steps; i++)
        {
            // Each position is worked out from the starting point, not added to the last one, so
            // the final step lands on exactly dx. A drag of -4320 pixels over 16 steps moves 270
            // pixels a frame, and the pointer may leave the screen on the way.
            T.Input.SetPointer(from + new Vector2(dx * i / steps, 0f));
            T.Step();
        }
        T.Input.PointerButton(0, false);
        T.Step();
    }

    /// <summary>
    /// A second of frames, long enough for the zoom, fade and flip animations these tests wait on
    /// to finish.
    /// </summary>
    public void Settle() => T.StepSeconds(1f);

    public void Dispose() => T.Dispose();
}

public class BestiaryGridTests
{
    [Fact]
    public void The_grid_puts_slot_1_top_left_the_rows_end_top_right_and_24_bottom_right_and_shows_only_held_cards()
    {
        using var w = new ShowroomWorld((1, 1), (2, 2), (3, 3));
        var b = w.B;
        Assert.Equal(24, b.m_vCards.Count);
        // The row length is read from the scene, so the checks hold for another width as long as
        // 24 slots fill whole rows: slot 24 must share its column with the end of the first row.
        int width = b.WidthZoom0;
        var p1 = w.Tile(1).Transform.Position;
        var pw = w.Tile(width).Transform.Position;
        var p24 = w.Tile(24).Transform.Position;
        Assert.True(p1.X < pw.X && MathF.Abs(p1.Y - pw.Y) < 1e-4f);
        Assert.True(p24.Y < p1.Y && MathF.Abs(p24.X - pw.X) < 1e-4f);
        // A row of n tiles has n - 1 gaps, hence the width less one.
        Assert.Equal(b.DistanceXZoom0 * (width - 1), pw.X - p1.X, 3);
        Assert.Equal("EmptyCardZoom0 [05]", w.Tile(5).GameObject.Name);
        Assert.Equal("05", w.Tile(5).Number!.Text);

        Assert.NotNull(w.Tile(1).GetCard());
        Assert.Null(w.Tile(4).GetCard());
        // A slot whose card is not held keeps its tile; it has no card and its face renderer is
        // off.
        Assert.False(w.Tile(4).Card!.Enabled);
        // Copies: one shows no count and one background, two "02" and a second, three a third as well.
        Assert.False(w.Tile(1).CardsNo!.GameObject.ActiveSelf);
        Assert.False(w.Tile(1).BackgroundMulti1!.Enabled);
        Assert.Equal("02", w.Tile(2).CardsNo!.Text);
        Assert.True(w.Tile(2).BackgroundMulti1!.Enabled && !w.Tile(2).BackgroundMulti2!.Enabled);
        // Three copies (more than a permanent card may hold in play) stack a third background.
        var three = new CardsManager.CardData(3, w.Tile(3).GetCard()!);
        // The card of slot 3 goes on the empty tile 4 with its count given directly, so the third
        // background is tested apart from how many copies the saved value grants.
        w.Tile(4).SetCard(three, false, 4);
        Assert.True(w.Tile(4).BackgroundMulti2!.Enabled);
        Assert.Equal("03", w.Tile(4).CardsNo!.Text);
        Assert.All(b.m_vCards, t => Assert.False(t.Rewers!.ActiveSelf));
    }

    [Theory]
    [InlineData(Noctaris.TextAudio.ELanguageID.ENGLISH, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.JAPANESE, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.ARABIC, true)]
    public void In_arabic_the_slots_run_from_the_top_right_and_the_side_keys_and_the_close_up_row_follow(
        Noctaris.TextAudio.ELanguageID language, bool mirrored)
    {
        // The language is forced in the seed because the slots are already placed in reading order
        // when the constructor returns.
        using var w = new ShowroomWorld(() => Noctaris.TextAudio.LocalizationManager.ForcedLanguage = language, (1, 1), (2, 1));
        var b = w.B;
        // Turns each expected X offset round for right-to-left reading: slot 2 is one spacing to
        // the right of slot 1 in English and one to the left in Arabic.
        float sign = mirrored ? -1f : 1f;
        int width = b.WidthZoom0;
        var p1 = w.Tile(1).Transform.Position;
        var p2 = w.Tile(2).Transform.Position;
        var pw = w.Tile(width).Transform.Position;
        // Slot 1 at the reader's start of the top row, the row's last at its end, the next row under slot 1.
        Assert.Equal(sign * b.DistanceXZoom0, p2.X - p1.X, 3);
        Assert.Equal(sign * b.DistanceXZoom0 * (width - 1), pw.X - p1.X, 3);
        Assert.True(MathF.Abs(p1.Y - pw.Y) < 1e-4f && MathF.Abs(w.Tile(width + 1).Transform.Position.X - p1.X) < 1e-4f);
        // The comparison binds before the inequality, so this reads (X < 270) != mirrored, with
        // 270 the middle of the 540 pixel screen. Slot 1 must be in the left half when not
        // mirrored and in the right half when mirrored.
        Assert.True(w.ScreenOf(p1).X < 270f != mirrored, $"slot 1 at {w.ScreenOf(p1)}");

        // The side keys move to the neighbour on that side of the screen: towards the start goes nowhere.
        var start = mirrored ? KeyCode.Right : KeyCode.Left;
        var end = mirrored ? KeyCode.Left : KeyCode.Right;
        w.T.Input.PressKey(start);
        w.T.Step();
        Assert.Equal(0, b.SelectedTile);
        w.T.Input.PressKey(end);
        w.T.Step();
        Assert.Equal(1, b.SelectedTile);

        // The close-up row goes on the reading way, and its side keys walk it the same way.
        w.T.Input.PressKey(KeyCode.Enter);
        w.T.Step();
        w.Settle();
        Assert.Equal(2, b.ZoomLevel);
        Assert.Equal(sign * b.DistanceXZoom0, w.Tile(3).Transform.Position.X - w.Tile(2).Transform.Position.X, 3);
        // Enter opened the close-up on the selected slot 2, which is page 1, so the end key leads
        // to page 2 and the start key back to page 1.
        w.T.Input.PressKey(end);
        w.T.Step();
        Assert.Equal(2, b.Zoom2Page);
        w.T.Input.PressKey(start);
        w.T.Step();
        Assert.Equal(1, b.Zoom2Page);
    }

    [Fact]
    public void Card_cast_takes_the_first_nearest_tile_within_the_limit()
    {
        using var w = new ShowroomWorld();
        var b = w.B;
        var p5 = w.Tile(5).Transform.Position;
        // The offset of 7 in Z must not count: in the plane the point is about 0.36 from slot 5,
        // within the limit of 1.5, but with Z it would be about 7 away and give -1.
        Assert.Equal(4, b.CardCast(p5 + new Vector3(0.3f, -0.2f, 7f), 1.5f));
        // Half-way between slots 1 and 2 both are as near: the first wins.
        var mid = (w.Tile(1).Transform.Position + w.Tile(2).Transform.Position) / 2f;
        Assert.Equal(0, b.CardCast(mid, 1.5f));
        // A point beyond the limit gives -1, so callers must check for it before using the result
        // as an index. With a huge limit the nearest tile is found however far off the point is.
        Assert.Equal(-1, b.CardCast(new Vector3(50f, 50f, 0f), 1.5f));
        Assert.Equal(23, b.CardCast(new Vector3(50f, -50f, 0f), 100000f));
    }

    /// <summary>
    /// Minutes do not roll over into hours: 3725 seconds are 62 x 60 + 5, so "62:05". Fractions are
    /// cut, not rounded, so 307.9 counts as 307, and zero or less gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(-3f, "")]
    [InlineData(3725f, "62:05")]
    [InlineData(307.9f, "05:07")]
    [InlineData(7500f, "125:00")]
    public void Time_left_reads_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, BestiaryCard.FormatTime(seconds));

    /// <summary>
    /// Numbers above 24 have 24 taken off, so 31 reads "07", while 24 itself stays "24".
    /// </summary>
    [Theory]
    [InlineData(1, "01")]
    [InlineData(24, "24")]
    [InlineData(25, "01")]
    [InlineData(31, "07")]
    public void Slot_numbers_count_timed_slots_again_from_one(int number, string text) => Assert.Equal(text, BestiaryCard.SlotText(number));

    [Fact]
    public void A_card_collected_since_the_last_visit_shows_its_marker_once()
    {
        // Both cards are held but just number 7 is flagged as new, so the marker is shown to
        // depend on the flag and not on holding the card.
        using var w = new ShowroomWorld(() => PlayerPrefsWrapper.SetInt("BestiaryJUCCard7", 1), (7, 1), (8, 1));
        Assert.True(w.Tile(7).FxJustUnlocked!.ActiveSelf);
        Assert.False(w.Tile(8).FxJustUnlocked!.ActiveSelf);
        // The marker is used up: the next visit shows it no more.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("BestiaryJUCCard7", 1));
    }
}

public class BestiaryZoomTests
{
    [Fact]
    public void A_tap_on_a_tile_zooms_to_its_close_up_row_and_back_returns_to_the_grid()
    {
        using var w = new ShowroomWorld((5, 1));
        var b = w.B;
        w.Click(w.ScreenOf(w.Tile(5).Transform.Position));
        Assert.Equal(2, b.ZoomLevel);
        // The level and page change on the click itself, before the camera has moved; slot 5 is
        // page 4.
        Assert.Equal(4, b.Zoom2Page);
        Assert.True(b.m_bPanGestureActive);
        Assert.True(b.BtnStory!.GameObject.ActiveSelf);
        w.Settle();
        Assert.Equal(Bestiary.Zoom2Fov, b.Cam!.OrthographicSize, 2);
        var focus = w.Tile(5).Transform.Position;
        // One row in slot order, the focused tile where it stood.
        for (int i = 0; i < 24; i++)
        {
            var p = b.m_vCards[i].Transform.Position;
            Assert.Equal(focus.Y, p.Y, 3);
            // The row is built around the focused tile at index 4, so slot 1 stands four spacings
            // to its left and slot 24 nineteen to its right.
            Assert.Equal(focus.X + b.DistanceXZoom0 * (i - 4), p.X, 3);
        }
        w.Click(w.FrontScreenOf(b.BackButton!));
        Assert.Equal(0, b.ZoomLevel);
        Assert.False(b.BtnStory.GameObject.ActiveSelf);
        w.Settle();
        Assert.Equal(b.Zoom0Fov, b.Cam.OrthographicSize, 1);
        Assert.Equal(b.m_vPositionsZoom0[23].X, w.Tile(24).Transform.Position.X, 3);
    }

    [Fact]
    public void The_first_pad_zooms_walks_the_row_turns_the_card_opens_the_story_and_goes_back()
    {
        using var w = new ShowroomWorld((1, 1), (2, 1));
        var b = w.B;
        w.T.Input.SetGamepadConnected(0, true);
        // Press and release take a frame each, so the next call with the same button counts as a
        // new press.
        void Pad(GamepadButton button)
        {
            w.T.Input.SetGamepadButton(0, button, true);
            w.T.Step();
            w.T.Input.SetGamepadButton(0, button, false);
            w.T.Step();
        }
        // The same buttons act by state: A zooms in from the grid but turns the card in the
        // close-up, and B closes an open story before a second press leaves the close-up.
        Pad(GamepadButton.A);
        Assert.Equal(2, b.ZoomLevel);
        Assert.Equal(0, b.Zoom2Page);
        Pad(GamepadButton.DPadRight);
        Assert.Equal(1, b.Zoom2Page);
        w.Settle();
        Pad(GamepadButton.A);
        w.Settle();
        Assert.True(w.Tile(2).flipped);
        Pad(GamepadButton.Y);
        Assert.True(b.StoryVisible);
        Pad(GamepadButton.B);
        w.Settle();
        Assert.False(b.StoryVisible);
        Assert.Equal(2, b.ZoomLevel);
        Pad(GamepadButton.B);
        Assert.Equal(0, b.ZoomLevel);
    }

    [Fact]
    public void The_story_button_stays_hidden_on_an_empty_slot_that_does_not_turn_over()
    {
        using var w = new ShowroomWorld();
        var b = w.B;
        w.Click(w.ScreenOf(w.Tile(6).Transform.Position));
        Assert.Equal(2, b.ZoomLevel);
        Assert.False(b.BtnStory!.GameObject.ActiveSelf);
        w.Settle();
        // Flip reports whether a turn began; with no card in the slot it refuses, and the click on
        // the focused tile below has no effect either.
        Assert.False(w.Tile(6).Flip());
        w.Click(w.ScreenOf(w.Tile(6).Transform.Position));
        w.Settle();
        Assert.False(w.Tile(6).flipped);
    }

    [Theory]
    [InlineData(2, 0)]   // a short pinch: back to the grid
    [InlineData(4, 2)]   // past the threshold: the close-up
    public void The_wheel_pinches_at_the_pointer_and_its_end_settles_by_the_threshold(int notches, int level)
    {
        using var w = new ShowroomWorld();
        var b = w.B;
        float perNotch = b._WheelPinchStep / Screen.Width * 550f;
        // Guards the test data: two notches must stay under the 0.35 threshold and four must reach
        // it, so one notch has to be worth at least 0.0875 and less than 0.175. If the wheel step
        // is retuned beyond that, this fails first and the notch counts above need changing.
        Assert.True(perNotch * 2 < 0.35f && perNotch * 4 >= 0.35f);
        w.T.Input.SetPointer(w.ScreenOf(w.Tile(5).Transform.Position));
        for (int i = 0; i < notches; i++)
        {
            w.T.Input.Wheel(1f);
            w.T.Step();
        }
        Assert.Equal(4, b.Zoom2Page);
        // The wheel has no release, so the pinch is still open after the last notch; it ends by
        // itself during the settling, and the progress then goes to exactly 0 or 1.
        Assert.True(b.m_bPinchActive);
        w.Settle();
        Assert.False(b.m_bPinchActive);
        Assert.Equal(level, b.ZoomLevel);
        Assert.Equal(level == 2 ? 1f : 0f, b.m_fPinchZoom0to1);
    }

    [Fact]
    public void A_pinch_that_ends_while_the_story_shows_leaves_the_view_where_it_was()
    {
        using var w = new ShowroomWorld((5, 1));
        var b = w.B;
        w.Click(w.ScreenOf(w.Tile(5).Transform.Position));
        w.Settle();
        b.DialogStory!.Show(w.Tile(5));
        w.Settle();
        b.PinchInputBegin(0f, Vector2.Zero);
        b.PinchInputBegin(-0.2f, Vector2.Zero);
        float progress = b.m_fPinchZoom0to1;
        // The progress has to be clearly below 1 here, otherwise keeping it could not be told from
        // settling on the close-up.
        Assert.True(progress < 0.8f);
        b.PinchInputFinish();
        Assert.Equal(2, b.ZoomLevel);
        Assert.Equal(progress, b.m_fPinchZoom0to1);
        Assert.True(b.m_bPinchActive);
    }

    [Fact]
    public void Pan_reports_move_the_view_and_the_release_snaps_to_a_tile_within_the_row()
    {
        using var w = new ShowroomWorld();
        var b = w.B;
        w.Click(w.ScreenOf(w.Tile(5).Transform.Position));
        w.Settle();
        float x0 = b.m_vCameraTarget.X;
        b.PanInputBegin(0f);
        // A twentieth of the width moves 0.3; a report under a hundredth is dropped.
        b.PanInputBegin(-Screen.Width / 20f);
        // On the 540 pixel screen the report was -27 pixels, and a negative one moves the view to
        // the right. The next is -2.7 pixels, under the limit of 5.4, so the target stays put.
        Assert.Equal(x0 + 0.3f, b.m_vCameraTarget.X, 3);
        b.PanInputBegin(-Screen.Width / 200f);
        Assert.Equal(x0 + 0.3f, b.m_vCameraTarget.X, 3);
        b.PanInputFinish();
        Assert.Equal(4, b.Zoom2Page);
        // A shift of 0.3 is too small to reach the neighbour, so the release returns the target to
        // slot 5 exactly.
        Assert.Equal(x0, b.m_vCameraTarget.X, 3);

        // Dragged far to the left (the view moves right) it stops on the last tile, never beyond.
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // Each frame of this drag moves 270 pixels, far above the limit for dropped reports, and
        // the whole drag is long enough to run past the end of the row.
        w.Drag(centre, -Screen.Width * 8f, 16);
        Assert.Equal(23, b.Zoom2Page);
        Assert.Equal(b.m_vFirstCardPosition.X + 23 * b.DistanceXZoom0, b.m_vCameraTarget.X, 3);
        w.Drag(centre, Screen.Width * 12f, 16);
        Assert.Equal(0, b.Zoom2Page);
    }

    [Fact]
    public void A_click_on_the_focused_card_turns_it_with_its_sound_and_a_second_flip_waits_for_the_edge()
    {
        using var w = new ShowroomWorld((5, 1));
        var b = w.B;
        var at = w.ScreenOf(w.Tile(5).Transform.Position);
        w.Click(at);
        w.Settle();
        // The point is worked out afresh because the zoom has moved the camera since the first
        // click.
        w.Click(w.ScreenOf(w.Tile(5).Transform.Position));
        Assert.True(w.Tile(5).flipping);
        Assert.True(b.CardFlipSound!.IsPlaying);
        // A flip asked for while the card is still turning is refused, not queued.
        Assert.False(w.Tile(5).Flip());
        w.Settle();
        Assert.True(w.Tile(5).flipped);
        Assert.True(w.Tile(5).Rewers!.ActiveSelf);
        // A tap on a neighbour turns nothing.
        w.Click(w.ScreenOf(w.Tile(6).Transform.Position));
        w.Settle();
        Assert.False(w.Tile(6).flipping || w.Tile(6).flipped);
        w.Tile(5).UnFlip();
        w.Settle();
        Assert.False(w.Tile(5).flipped || w.Tile(5).Rewers!.ActiveSelf);
    }
}

public class BestiaryStoryAndExitTests
{
    [Fact]
    public void The_story_panel_shows_the_focused_card_and_lifts_a_long_story_by_its_excess()
    {
        using var w = new ShowroomWorld((1, 1));
        var b = w.B;
        var story = b.DialogStory!;
        w.Click(w.ScreenOf(w.Tile(1).Transform.Position));
        w.Settle();
        w.Click(w.FrontScreenOf(b.BtnStory!));
        w.Settle();
        Assert.True(story.Visible);
        var init = story.m_vInitLocalPostion;
        // The rest position must have been recorded, since the lifts below are measured from it.
        Assert.NotEqual(Vector3.Zero, init);
        Assert.False(string.IsNullOrEmpty(story.CardName!.Text));
        float h = story.CardStory!.Bounds.Size.Y;
        // The block rises by the height that does not fit, and a story that fits is not moved:
        // with room for 4, a text 5 high lifts by 1 and one 3 high by 0.
        float lift = MathF.Max(0f, h - story.MaxTextHeight);
        Assert.Equal(init.Y + lift, story.StoryRoot!.LocalPosition.Y, 3);

        // Setting the room from the measured height forces an excess of 1.5 whatever the story's
        // length. The lift is taken from the rest position, so refreshing does not add to an
        // earlier one.
        story.MaxTextHeight = h - 1.5f;
        story.UpdateContent(w.Tile(1));
        Assert.Equal(init.Y + 1.5f, story.StoryRoot.LocalPosition.Y, 2);

        // An empty slot: no name, the unavailable text, the block back in place; showing it does nothing.
        story.UpdateContent(w.Tile(2));
        Assert.Equal("", story.CardName.Text);
        Assert.Equal(init, story.StoryRoot.LocalPosition);

        // Escape closes the story alone; the close-up behind it stays.
        w.T.Input.PressKey(KeyCode.Escape);
        w.T.Step(2);
        w.Settle();
        Assert.False(story.Visible);
        Assert.Equal(2, b.ZoomLevel);
    }

    [Fact]
    public void Back_on_the_grid_fades_out_once_and_leaves_for_the_hub()
    {
        using var w = new ShowroomWorld();
        var b = w.B;
        bool hub = false;
        // Replaces the empty loader from the constructor so that the exit can be observed.
        w.T.World.RegisterScene("SelectStage", _ => hub = true);
        w.Click(w.FrontScreenOf(b.BackButton!));
        w.Click(w.FrontScreenOf(b.BackButton!));
        // The button goes inactive on the press, while the hub loads later, within the 1.5 seconds
        // stepped next.
        Assert.False(b.m_bExitButtonActive);
        w.T.StepSeconds(1.5f);
        Assert.True(hub);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("BackFromExtrasDialog", 0));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("ShowStageSelector", 0));
    }
}

public class HubShowroomButtonTests
{
    [Fact]
    public void The_showroom_button_is_disabled_without_cards_and_its_marker_clears_when_pressed()
    {
        // The block disposes the first world before the second one is set up.
        using (var empty = new HubWorld())
        {
            var button = (ButtonMobileCardsShowroom)empty.Hub.GetDialogComponent("BtnBestiary")!;
            Assert.False(button.Enabled);
            Assert.False(button.IsNewItemIndicationVisible);
        }
        using var w = new HubWorld(() =>
        {
            PlayerPrefsWrapper.SetIntSecure("CCard3", 1);
            PlayerPrefsWrapper.SetInt(ButtonMobileCardsShowroom.NewCardUnlockedKey, 1);
        });
        bool opened = false;
        w.T.World.RegisterScene("Bestiary", _ => opened = true);
        var b = (ButtonMobileCardsShowroom)w.Hub.GetDialogComponent("BtnBestiary")!;
        Assert.True(b.Enabled);
        Assert.True(b.IsNewItemIndicationVisible);
        w.Hub._ExtraButtonsAnimator!.SetTrigger(Noctaris.Hub.MenuButtonGroups.ShowExtraNow);
        w.Tap("BtnBestiary");
        Assert.False(b.IsNewItemIndicationVisible);
        // The fallback is 1, so a missing key would fail too; the marker must really be stored as
        // 0.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(ButtonMobileCardsShowroom.NewCardUnlockedKey, 1));
        w.T.StepSeconds(2f);
        Assert.True(opened);
    }
}

public sealed class BestiaryTextsTests
{
    [Theory]
    [InlineData("Bestiary")]
    [InlineData("Bestiary_16_9")]
    public void Every_label_of_the_showroom_reads_its_text_from_the_table(string scene)
    {
        // Builds its own world because ShowroomWorld loads just the portrait scene, and this test
        // also covers the wide one.
        using var t = new TestWorld(1f / 60f);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        t.World.RegisterScene("SelectStage", _ => { });
        t.World.LoadScene(scene);
        t.Step(3);
        var labels = GameObject.FindAllOfType<Noctaris.TextAudio.LocalizationTextMesh>()
            .Where(l => l._TextID.Length > 0 && l.GameObject.ActiveInHierarchy).ToList();
        // Makes sure the search found labels at all; with an empty list the loop below would pass
        // without checking anything.
        Assert.Contains(labels, l => l._TextID == "ID_BACK");
        foreach (var label in labels)
        {
            string text = label.GetComponent<TextMesh>()!.Text;
            Assert.False(text.Length == 0 || text == label._TextID, $"{label.GameObject.Name} ({label._TextID}) shows \"{text}\"");
        }
    }
}

public sealed class BestiaryPortraitLayoutTests
{
    private static Vector2 OnScreen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(Noctaris.TextAudio.ELanguageID.ENGLISH)]
    [InlineData(Noctaris.TextAudio.ELanguageID.JAPANESE)]
    [InlineData(Noctaris.TextAudio.ELanguageID.ARABIC)]
    public void The_grid_fills_the_portrait_screen_under_its_buttons_and_every_name_sits_on_its_card_plate(Noctaris.TextAudio.ELanguageID language)
    {
        // One copy of each card, so that all 24 tiles have a face and a name to measure.
        var all = Enumerable.Range(1, 24).Select(n => (n, 1)).ToArray();
        using var w = new ShowroomWorld(() => Noctaris.TextAudio.LocalizationManager.ForcedLanguage = language, all);
        w.Settle();
        var cam = w.B.Cam!;
        // The tiles' corners, and the lowest edge of the buttons along the top.
        var corners = w.B.m_vCards.SelectMany(t => new[] { t.Transform.Position + new Vector3(-0.6f, 0.85f, 0f), t.Transform.Position + new Vector3(0.6f, -0.85f, 0f) })
            .Select(p => OnScreen(cam, p)).ToList();
        // Screen Y grows upwards, so the top of the grid is the largest Y and the buttons lie
        // above it. Two opposite corners of each tile are enough to find the extremes.
        float top = corners.Max(c => c.Y), bottom = corners.Min(c => c.Y), left = corners.Min(c => c.X), right = corners.Max(c => c.X);
        var back = w.B.BackButton!;
        float buttons = OnScreen(w.B.FrontCam!, back.Transform.Position - new Vector3(0f, 0.26f, 0f)).Y;
        Assert.True(bottom >= 0f && top <= buttons && left >= 0f && right <= 540f, $"grid {left}..{right} x {bottom}..{top}, buttons from {buttons}");
        Assert.True(top - bottom >= 0.8f * 960f, $"the grid is {top - bottom} of 960 pixels high");
        Assert.True(right - left >= 0.75f * 540f, $"the grid is {right - left} of 540 pixels wide");

        // The orthographic size is half the height of the view, so twice that many units fill the
        // 960 pixels; a size of 5 would give 96 pixels a unit.
        float pixelsPerUnit = 960f / (2f * cam.OrthographicSize);
        foreach (var tile in w.B.m_vCards)
        {
            var label = tile.Label!;
            var id = label.GetComponent<Noctaris.TextAudio.LocalizationTextMesh>()!._TextID;
            Assert.False(label.Text.Length == 0 || label.Text == id, $"{tile.GameObject.Name} shows \"{label.Text}\"");
            // The name stays on the plate under the picture, clear of the number's badge, and big enough to read.
            var b = label.Bounds;
            var at = tile.Transform.Position;
            // Measured from the tile's centre, the name must fit a strip 1.1 wide that runs from
            // 0.33 to 0.8 below it, just inside the tile's lower edge at 0.85.
            Assert.True(b.Min.X >= at.X - 0.55f && b.Max.X <= at.X + 0.55f && b.Max.Y <= at.Y - 0.33f && b.Min.Y >= at.Y - 0.8f,
                $"{tile.GameObject.Name}: \"{label.Text}\" spans {b.Min} .. {b.Max} on a card at {at}");
            // Character size, units per pixel and the font's line height give a line's height in
            // world units, which the scale above turns into pixels.
            float linePixels = label.CharacterSize * TextMesh.UnitsPerPixel * label.Font!.LineHeight * pixelsPerUnit;
            Assert.True(linePixels >= 9f, $"{tile.GameObject.Name}: \"{label.Text}\" is {linePixels} pixels a line");
            Assert.True(tile.Card!.Enabled && tile.Card.Material.MainTexture is not null, $"{tile.GameObject.Name} has no face");
        }
    }
}

public sealed class BestiaryEmptySlotTests
{
    [Fact]
    public void An_empty_slot_shows_the_unknown_card_face_and_a_held_card_replaces_it()
    {
        using var w = new ShowroomWorld((3, 1));
        // A missing face, a disabled one and one under an inactive parent all count as not shown.
        static bool Unknown(BestiaryCard tile) => tile.UnknownFace is { Enabled: true } face && face.GameObject.ActiveInHierarchy;
        Assert.True(Unknown(w.Tile(1)));
        Assert.Equal("01", w.Tile(1).Number!.Text);
        Assert.False(Unknown(w.Tile(3)));
    }
}
