/*
 * Runs the same checks against an in-memory and a file-backed preferences store, so that code
 * written for one behaves alike on the other. Each theory gets a kind name from Stores and turns
 * it into a new, empty store through Make. xUnit builds the class anew for each case and disposes
 * it afterwards, so every case has its own temporary folder and no keys carry over.
 */
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Tests.Storage;

/// <summary>The semantics both stores share.</summary>
public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempDataFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    /// <summary>
    /// Any name other than "memory" gives the file store, so a new entry in Stores needs its own
    /// branch here, or the file store is merely tested again.
    /// </summary>
    private IPreferencesStore Make(string kind) =>
        kind == "memory" ? new MemoryPreferencesStore() : new FilePreferencesStore(_temp.Folder);

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_holds_one_value_of_one_kind(string kind)
    {
        var store = Make(kind);
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(0.5f, store.GetFloat("missing", 0.5f));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));

        store.SetInt("Stars", 12);
        Assert.True(store.HasKey("Stars"));
        Assert.Equal(12, store.GetInt("Stars"));
        // Another kind gives the default, with no conversion.
        Assert.Equal(-1f, store.GetFloat("Stars", -1f));
        Assert.Equal("none", store.GetString("Stars", "none"));

        // Setting replaces value and kind.
        store.SetString("Stars", "12");
        Assert.Equal(-1, store.GetInt("Stars", -1));
        Assert.Equal("12", store.GetString("Stars"));
        store.SetFloat("Stars", 1.5f);
        Assert.Equal(1.5f, store.GetFloat("Stars"));
        Assert.Equal("x", store.GetString("Stars", "x"));

        // Keys are case-sensitive.
        Assert.False(store.HasKey("stars"));
        // Null is stored as an empty string under a key that exists, so the read below gives ""
        // and not the default passed in.
        store.SetString("Null", null);
        Assert.Equal("", store.GetString("Null", "default"));

        store.DeleteKey("Stars");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("Stars"));
        Assert.Equal(3, store.GetInt("Stars", 3));

        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("Null"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Changes_mark_the_store_dirty_until_flushed_and_no_op_sets_do_not(string kind)
    {
        var store = Make(kind);
        Assert.False(store.IsDirty);
        store.SetInt("k", 1);
        store.SetInt("k", 2);
        Assert.True(store.IsDirty);
        store.FlushIfDirty();
        Assert.False(store.IsDirty);

        // The key already holds 2, so this set changes nothing and must leave the store clean.
        store.SetInt("k", 2);
        store.DeleteKey("other");
        Assert.False(store.IsDirty);

        store.SetFloat("f", 0f);
        store.FlushIfDirty();
        // Since 0f == -0f is true in C#, a no-op check made with == would drop this write. The
        // store has to tell the two zeros apart.
        store.SetFloat("f", -0f);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);
        // There are still keys to remove at this point, so the clear is a real change.
        store.DeleteAll();
        Assert.True(store.IsDirty);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_lone_surrogate_is_stored_as_a_replacement_character(string kind)
    {
        var store = Make(kind);
        store.SetString("alias", "Ace\uD83D");
        store.SetInt("k\uDE00", 4);
        Assert.Equal("Ace\uFFFD", store.GetString("alias"));
        Assert.Equal(4, store.GetInt("k\uFFFD"));
        // Keys are cleaned on reading as well as on writing, so the caller's unpaired surrogate
        // still finds the entry stored under the replacement character.
        Assert.Equal(4, store.GetInt("k\uDE00"));
    }

    [Fact]
    public void Memory_store_counts_saves_for_tests()
    {
        var store = new MemoryPreferencesStore();
        store.FlushIfDirty();
        Assert.Equal(0, store.SaveCount);
        store.SetInt("a", 1);
        store.SetInt("b", 1);
        // Two sets lead to one save here, and the second flush finds a clean store and adds none.
        store.FlushIfDirty();
        store.FlushIfDirty();
        Assert.Equal(1, store.SaveCount);
    }
}
