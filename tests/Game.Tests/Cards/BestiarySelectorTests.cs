using Noctaris.Cards;
using Noctaris.Engine.Inputs;

namespace Noctaris.Game.Tests.Cards;

public class BestiarySelectorTests
{
    [Fact]
    public void The_highlight_sits_on_the_selected_tile_of_the_grid_fades_in_there_and_clears_in_the_close_up()
    {
        using var w = new ShowroomWorld((1, 1), (5, 1));
        var b = w.B;
        var selector = b.m_Selector!.GetComponent<BestiarySelector>()!;
        w.Settle();
        Assert.Equal(1f, selector.Alpha, 3);
        Assert.Equal(w.Tile(1).Transform.Position, b.m_Selector.Transform.Position);

        // The arrows move the selection on the grid; the highlight follows and fades in again from clear.
        w.T.Input.PressKey(KeyCode.Right);
        w.T.Step(2);
        Assert.Equal(1, b.SelectedTile);
        Assert.Equal(w.Tile(2).Transform.Position, b.m_Selector.Transform.Position);
        Assert.True(selector.Alpha < 0.5f, selector.Alpha.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.Settle();
        Assert.Equal(1f, selector.Alpha, 3);

        // Close up the highlight is clear; back on the grid it shows on the card last looked at.
        w.Click(w.ScreenOf(w.Tile(5).Transform.Position));
        w.Settle();
        Assert.Equal(2, b.ZoomLevel);
        Assert.Equal(0f, selector.Alpha, 3);
        w.T.Input.PressKey(KeyCode.Escape);
        w.T.Step(2);
        w.Settle();
        Assert.Equal(0, b.ZoomLevel);
        Assert.Equal(1f, selector.Alpha, 3);
        Assert.Equal(w.Tile(5).Transform.Position, b.m_Selector.Transform.Position);
    }
}
