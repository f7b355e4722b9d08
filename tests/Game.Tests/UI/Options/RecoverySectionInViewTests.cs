using System.Numerics;
using Noctaris.Screens.Options;

namespace Noctaris.Game.Tests.UI.Options;

/// <summary>
/// A press on the recovery section's field while only its top half peeks out above the bottom buttons brings
/// the section up: the field being typed into sits wholly inside the list's area afterwards.
/// </summary>
public sealed class RecoverySectionInViewTests : IDisposable
{
    private readonly OptionsWorld _w = new();

    public void Dispose() => _w.Dispose();

    // The lowest screen row (y up) at which the list's area takes a touch, down the screen's middle.
    private float AreaBottom()
    {
        var area = _w.Options._ScrollList!._Collider!;
        var camera = _w.Manager._Camera!;
        for (int y = 0; y < 960; y++)
            if (area.Raycast(camera.ScreenPointToRay(new Vector3(270, y, 0)), out _, float.PositiveInfinity)) return y;
        throw new InvalidOperationException("the list's area is nowhere on screen");
    }

    private float FieldY => _w.ScreenOf(_w.Control(DialogMobileOptions.BtnRecoveryEnterName)).Y;

    [Fact]
    public void APressOnTheHalfCoveredFieldBringsItAboveTheBottomButtons()
    {
        var list = _w.Options._ScrollList!;
        float bottom = AreaBottom();
        // The field moves with the scroll one to one in screen rows per scroll unit: find where its centre sits on
        // the area's lower edge.
        list.SetScrollPosition(0f);
        float at0 = FieldY;
        list.SetScrollPosition(1f);
        float perUnit = FieldY - at0;
        list.SetScrollPosition((bottom - at0) / perUnit);
        _w.T.Step();
        Assert.InRange(FieldY, bottom - 2f, bottom + 2f);

        var at = new Vector2(270, bottom + 12f);
        _w.T.Input.TouchDown(1, at);
        _w.T.Step();
        _w.T.Input.TouchUp(1);
        _w.T.StepSeconds(1.5f);

        Assert.Equal(DialogMobileOptions.ERecoveryState.Typing, _w.Options.RecoveryState);
        // The field's face is 0.5 units tall (about 48 rows here): all of it is above the edge now.
        Assert.True(FieldY - 30f > bottom, $"the field's centre is at {FieldY}, the area ends at {bottom}");
    }
}
