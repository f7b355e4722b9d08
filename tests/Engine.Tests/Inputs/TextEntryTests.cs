/*
 * Tests text entry, which takes typed characters and its control keys while it is open. The tests
 * open an entry, script text or keys on the rig and let Step deliver them. Enter finishes the
 * entry and Escape cancels it, and the key that closed it stays hidden from the ordinary key
 * queries.
 */
using Noctaris.Engine.Inputs;

namespace Noctaris.Engine.Tests.Inputs;

public class TextEntryTests
{
    [Fact]
    public void Typed_characters_edit_the_entry_and_Enter_finishes_it()
    {
        var rig = new InputRig();
        var entry = rig.State.TextEntry;
        entry.Open("12", "12", TextEntryKind.NumberPad);
        // The number pad kind drops the letter, so "12" plus "3a4" becomes "1234".
        rig.Source.TypeText("3a4");
        rig.Step();
        Assert.Equal("1234", entry.Text);

        rig.Source.PressKey(KeyCode.Backspace);
        rig.Step();
        Assert.Equal("123", entry.Text);
        rig.Step(); // backspace released: no second deletion
        Assert.Equal("123", entry.Text);

        rig.Source.PressKey(KeyCode.Enter);
        rig.Step();
        Assert.True(entry.IsDone);
        // The Enter that closed the entry is swallowed, so nothing else reacts to the same press.
        Assert.False(rig.State.GetKeyDown(KeyCode.Enter));
        // Text typed after the entry is done leaves it unchanged.
        rig.Source.TypeText("9");
        rig.Step();
        Assert.Equal("123", entry.Text);
    }

    [Fact]
    public void Escape_cancels_the_entry_and_is_never_seen_as_the_back_key()
    {
        var rig = new InputRig();
        rig.State.TextEntry.Open("", "id");
        rig.Source.KeyDown(KeyCode.Escape);
        var s = rig.Step();
        Assert.True(s.TextEntry.IsCanceled);
        Assert.False(s.BackKeyDown);
        Assert.False(s.GetKey(KeyCode.Escape));

        // The key stays hidden until it is let go; otherwise this frame would report the old press
        // as a new back key.
        rig.Step(); // still held after the entry closed
        Assert.False(s.BackKeyDown);
        rig.Source.KeyUp(KeyCode.Escape);
        rig.Step();
        Assert.False(s.GetKeyUp(KeyCode.Escape));

        rig.Source.PressKey(KeyCode.Escape); // the next press is the back key again
        Assert.True(rig.Step().BackKeyDown);
    }

    [Fact]
    public void The_text_is_capped_at_64_characters()
    {
        var entry = new TextEntry();
        entry.Open(new string('x', 70));
        Assert.Equal(TextEntry.MaxLength, entry.Text.Length);

        var rig = new InputRig();
        rig.State.TextEntry.Open(new string('y', 63));
        rig.Source.TypeText("abc");
        rig.Step();
        // A second frame shows that "b" and "c" were dropped, not kept for later: 63 characters
        // leave room for one.
        rig.Step();
        Assert.Equal(new string('y', 63) + "a", rig.State.TextEntry.Text);
    }
}
