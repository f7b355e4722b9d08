using System.Numerics;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Cards;

/// <summary>The shipped landscape showroom "Bestiary_16_9", headless on a 540 x 960 screen.</summary>
public sealed class LandscapeShowroomTests : IDisposable
{
    private readonly TestWorld T = new(1f / 60f);
    private readonly BestiaryLandscape B;
    private int m_nSelectStageLoads;

    public LandscapeShowroomTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(T.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        T.World.RegisterScene("SelectStage", _ => m_nSelectStageLoads++);
        PlayerPrefsWrapper.SetIntSecure("CCard1", 1);
        PlayerPrefsWrapper.SetIntSecure("CCard24", 1);
        T.World.LoadScene("Bestiary_16_9");
        T.Step(3);
        B = GameObject.FindAllOfType<BestiaryLandscape>().Single();
    }

    public void Dispose() => T.Dispose();

    private void Click(Vector2 at)
    {
        T.Input.SetPointer(at);
        T.Input.PointerButton(0, true);
        T.Step();
        T.Input.PointerButton(0, false);
        T.Step();
    }

    private Vector2 ScreenOf(int slot)
    {
        var p = B.Cam!.WorldToScreenPoint(B.Cards[slot - 1].Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private float ArrowAlpha => B.UpArrow!.Material.GetColor(BestiaryLandscape.TintColor).A;

    [Fact]
    public void The_close_up_column_counts_its_pages_out_of_24_and_shows_the_arrows_that_lead_on()
    {
        Assert.Equal(24, B.Cards.Count);
        Assert.False(B.CardsNoText!.GameObject.ActiveSelf);
        Assert.Equal(0f, ArrowAlpha);
        Assert.Equal(0.11f, B.CardsLabel!._ParentDelta.X, 3);

        Click(ScreenOf(1));
        Assert.Equal(2, B.ZoomLevel);
        Assert.Equal("01/24", B.CardsNoText.Text);
        Assert.True(B.CardsNoText.GameObject.ActiveSelf);
        Assert.True(B.UpArrow!.GameObject.ActiveSelf);
        Assert.False(B.DownArrow!.GameObject.ActiveSelf);
        T.StepSeconds(1.5f);
        // Fully zoomed: the arrows show at full strength and the label has slid to a quarter of the view.
        Assert.Equal(1f, ArrowAlpha, 2);
        Assert.Equal(0.26f, B.CardsLabel._ParentDelta.X, 2);
        // One column in slot order going up, the focused tile in place.
        var first = B.Cards[0].Transform.Position;
        Assert.Equal(first.X, B.Cards[23].Transform.Position.X, 3);
        Assert.Equal(first.Y + B.DistanceYZoom2 * 23, B.Cards[23].Transform.Position.Y, 3);

        // A long drag down pans the column up beyond its last tile; it snaps back to the 24th.
        for (int drag = 0; drag < 6; drag++)
        {
            var at = new Vector2(450f, 800f);
            T.Input.SetPointer(at);
            T.Input.PointerButton(0, true);
            T.Step();
            for (int i = 1; i <= 30; i++)
            {
                T.Input.SetPointer(at + new Vector2(0f, -28f * i));
                T.Step();
            }
            T.Input.PointerButton(0, false);
            T.Step();
        }
        Assert.Equal(23, B.zoom2_page);
        Assert.Equal("24/24", B.CardsNoText.Text);
        Assert.False(B.UpArrow.GameObject.ActiveSelf);
        Assert.True(B.DownArrow.GameObject.ActiveSelf);
        Assert.Equal(first.Y + B.DistanceYZoom2 * 23, B.camera_target.Y, 3);

        // A tap on the focused card turns it over.
        T.StepSeconds(1.5f);
        Click(ScreenOf(24));
        Assert.True(B.Cards[23].flipping || B.Cards[23].flipped);
    }

    [Fact]
    public void Back_leaves_the_close_up_for_the_grid_and_the_grid_for_the_hub_once()
    {
        Click(ScreenOf(5));
        Assert.Equal(2, B.ZoomLevel);
        var back = B.FrontCam!.WorldToScreenPoint(B.BackButton!.Transform.Position);
        var backAt = new Vector2(back.X, back.Y);
        Click(backAt);
        Assert.Equal(0, B.ZoomLevel);
        Assert.False(B.CardsNoText!.GameObject.ActiveSelf);
        T.StepSeconds(1f);
        Assert.Equal(0f, ArrowAlpha, 2);
        Click(backAt);
        Click(backAt);
        Assert.False(B.exit_button_active);
        T.StepSeconds(1.5f);
        Assert.Equal(1, m_nSelectStageLoads);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("BackFromExtrasDialog", 0));
    }

    [Fact]
    public void The_grid_shows_the_selection_highlight_on_its_selected_tile_and_clears_it_in_the_close_up()
    {
        var selector = B.m_Selector!.GetComponent<BestiarySelector>()!;
        T.StepSeconds(1f);
        // Shown over the first tile, faded in.
        Assert.True(B.m_Selector.ActiveInHierarchy);
        Assert.All(selector.Sprites, r => Assert.True(r!.Enabled && r.GameObject.ActiveInHierarchy));
        Assert.Equal(1f, selector.Alpha, 3);
        Assert.Equal(B.Cards[0].Transform.Position, B.m_Selector.Transform.Position);

        // The arrows move it: down a row of eight, then right; it fades in again where it lands.
        T.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Down);
        T.Step(2);
        T.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Right);
        T.Step(2);
        Assert.Equal(9, B.SelectedTile);
        Assert.Equal(B.Cards[9].Transform.Position, B.m_Selector.Transform.Position);
        Assert.True(selector.Alpha < 0.5f);
        T.StepSeconds(1f);
        Assert.Equal(1f, selector.Alpha, 3);

        // Close up it is clear; back on the grid it shows on the card last looked at.
        Click(ScreenOf(24));
        T.StepSeconds(1f);
        Assert.Equal(2, B.ZoomLevel);
        Assert.Equal(0f, selector.Alpha, 3);
        B.BackPressed();
        T.StepSeconds(1f);
        Assert.Equal(0, B.ZoomLevel);
        Assert.Equal(1f, selector.Alpha, 3);
        Assert.Equal(B.Cards[23].Transform.Position, B.m_Selector.Transform.Position);
    }

    [Fact]
    public void A_window_wider_than_tall_enters_landscape_mode_and_the_scenes_with_a_wide_layout_take_it()
    {
        Assert.False(GameSettings.LandscapeMode);
        Assert.Equal("Bestiary", DialogMobileSelectStage.ShowroomSceneName);
        new GameObject("SystemManager").AddComponent<SystemManager>();
        T.Step();
        Assert.False(GameSettings.LandscapeMode);

        // The window is resized wider than tall: the mode follows; only scenes with a wide layout change.
        Screen.SetDeviceSize(1280, 720);
        T.Step();
        Assert.True(GameSettings.LandscapeMode);
        Assert.Equal("Bestiary_16_9", DialogMobileSelectStage.ShowroomSceneName);
        GameSettings.SelectedStage = 3;
        Assert.Equal("Stage_3", GameSettings.SelectedStageFileName);
        Assert.Equal("Options", GameSettings.LayoutScene("Options"));
        Assert.False(GameSettings.LandscapeLayout);

        // The wide showroom turns the portrait surface on its side while it shows, and gives it back after.
        T.World.LoadScene("Bestiary_16_9");
        T.Step(3);
        Assert.Equal((960, 540), (Screen.Width, Screen.Height));
        Assert.True(GameSettings.LandscapeLayout);
        // Its grid fills most of the wide picture and stays inside it.
        var wide = GameObject.FindAllOfType<BestiaryLandscape>().Single();
        var first = wide.Cam!.WorldToViewportPoint(wide.Cards[0].Transform.Position);
        var last = wide.Cam.WorldToViewportPoint(wide.Cards[23].Transform.Position);
        Assert.InRange(first.X, 0.05f, 0.3f);
        Assert.InRange(last.X, 0.7f, 0.95f);
        Assert.InRange(first.Y, 0.5f, 0.95f);
        Assert.InRange(last.Y, 0.05f, 0.5f);
        T.World.LoadScene("SelectStage");
        T.Step(2);
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));

        // Narrowed again, the portrait layouts come back.
        Screen.SetDeviceSize(720, 1280);
        T.Step();
        Assert.False(GameSettings.LandscapeMode);
        Assert.Equal("Bestiary", DialogMobileSelectStage.ShowroomSceneName);
    }

    [Fact]
    public void A_game_started_in_a_wide_window_starts_in_landscape_mode()
    {
        using var wide = new TestWorld();
        Screen.SetDeviceSize(1280, 720);
        Assert.True(GameSettings.LandscapeMode);
        Assert.Equal("_16_9", GameSettings.FileNameExtension);
    }

    [Theory]
    [InlineData(0, "01/24")]
    [InlineData(23, "24/24")]
    [InlineData(-1, "00/24")]
    public void The_counter_reads_the_page_out_of_24(int page, string text) => Assert.Equal(text, BestiaryLandscape.PageText(page));
}
