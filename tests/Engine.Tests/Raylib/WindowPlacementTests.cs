/*
 * Checks how the window's size and fullscreen flag travel through a preferences store, and which
 * key combinations ask for a fullscreen switch. An in-memory store and key predicates built from
 * arrays take the place of a real window and keyboard, so a case is fully described by its
 * arguments.
 */
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Tests.Raylib;

/// <summary>The window's remembered size and fullscreen state, and the keys that switch fullscreen.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// Width and height are judged as a pair: -5 x 700 loses its valid 700 too and becomes 540 x
    /// 960. The limit to the monitor works side by side, so 99999 x 5000 becomes 1920 x 1080.
    /// </summary>
    [Theory]
    [InlineData(null, null, 540, 960)]           // nothing stored: the defaults
    [InlineData(700, 900, 700, 900)]
    [InlineData(99999, 5000, 1920, 1080)]        // never larger than the monitor
    [InlineData(-5, 700, 540, 960)]              // a side no window had: the defaults, not a sliver
    [InlineData(0, 0, 540, 960)]
    [InlineData(700, Screen.MinSize - 1, 540, 960)]
    [InlineData(Screen.MinSize, Screen.MinSize, Screen.MinSize, Screen.MinSize)]
    public void TheStoredSizeIsBroughtIntoTheMonitor(int? width, int? height, int expectedWidth, int expectedHeight)
    {
        var store = new MemoryPreferencesStore();
        // A null leaves its key out of the store, which differs from storing 0.
        if (width is int w) store.SetInt(WindowPlacement.WidthKey, w);
        if (height is int h) store.SetInt(WindowPlacement.HeightKey, h);
        Assert.Equal((expectedWidth, expectedHeight), WindowPlacement.StoredSize(store, 540, 960, 1920, 1080));
        // On a small screen the defaults are brought into it too.
        Assert.Equal((Math.Min(expectedWidth, 800), Math.Min(expectedHeight, 600)), WindowPlacement.StoredSize(store, 540, 960, 800, 600));
    }

    [Fact]
    public void SizeAndFullscreenAreStoredOnlyWhenTheyChange_AndAMinimisedWindowsSizeIsNot()
    {
        var store = new MemoryPreferencesStore();
        Assert.False(WindowPlacement.StoredFullscreen(store));
        WindowPlacement.StoreSize(store, 800, 600);
        WindowPlacement.StoreSize(store, 0, 0);
        WindowPlacement.StoreFullscreen(store, true);
        // The monitor size of 0 x 0 sets no limit here, and the 1 x 1 defaults could not be
        // mistaken for the stored 800 x 600.
        Assert.Equal((800, 600), WindowPlacement.StoredSize(store, 1, 1, 0, 0));
        Assert.True(WindowPlacement.StoredFullscreen(store));
        // Saving clears the dirty flag, so a flag set afterwards could come only from the repeated
        // calls below.
        store.Save();
        Assert.False(store.IsDirty);
        WindowPlacement.StoreSize(store, 800, 600);
        WindowPlacement.StoreFullscreen(store, true);
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// The held predicate is also true for keys in the pressed array, as a key that went down this
    /// frame is down. Alt alone therefore satisfies both predicates and still must not switch.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.F11 }, new KeyCode[0], true)]
    [InlineData(new[] { KeyCode.Enter }, new[] { KeyCode.LeftAlt }, true)]
    [InlineData(new[] { KeyCode.Enter }, new[] { KeyCode.RightAlt }, true)]
    [InlineData(new[] { KeyCode.Enter }, new KeyCode[0], false)]
    [InlineData(new[] { KeyCode.LeftAlt }, new[] { KeyCode.LeftAlt }, false)]
    [InlineData(new KeyCode[0], new[] { KeyCode.F11 }, false)] // held, not pressed this frame
    public void F11OrAltEnterSwitchesFullscreen(KeyCode[] pressed, KeyCode[] held, bool toggles) =>
        Assert.Equal(toggles, WindowPlacement.ToggleRequested(pressed.Contains, k => held.Contains(k) || pressed.Contains(k)));
}
