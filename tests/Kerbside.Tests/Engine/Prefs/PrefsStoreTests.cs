/*
 * Pins the in-memory rules of PrefsStore: typed reads, defaults, deletion, and which calls count
 * as a change. Most tests use a store with no backing, where values live only in memory. Those
 * about saving use a MemoryPrefsBacking, whose WriteCount and Data show whether Save really wrote.
 * Opening a second store on the same backing shows what was persisted, as opposed to what the
 * first store still holds.
 */
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;

namespace Kerbside.Tests.Engine.Prefs;

public class PrefsStoreTests
{
    /// <summary>
    /// One key per type, named after it, so a test can read any key as any type and know what was
    /// stored.
    /// </summary>
    private static PrefsStore StoreWithOneOfEach()
    {
        var store = new PrefsStore(null, new Log());
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "abc");
        return store;
    }

    /// <summary>
    /// The casts unbox, so the boxed default must have exactly the named type: a "float" row needs
    /// -1f, because unboxing the int -1 as float throws InvalidCastException.
    /// </summary>
    private static object Read(PrefsStore store, string type, string key, object defaultValue) => type switch
    {
        "int" => store.GetInt(key, (int)defaultValue),
        "float" => store.GetFloat(key, (float)defaultValue),
        _ => store.GetString(key, (string)defaultValue),
    };

    [Theory]
    // Stored type read back.
    [InlineData("i", "int", -1, 7)]
    [InlineData("f", "float", -1f, 2.5f)]
    [InlineData("s", "string", "dflt", "abc")]
    // Type mismatch yields the read's default, never a conversion.
    [InlineData("i", "float", -1f, -1f)]
    [InlineData("i", "string", "dflt", "dflt")]
    [InlineData("f", "int", -1, -1)]
    [InlineData("f", "string", "dflt", "dflt")]
    [InlineData("s", "int", -1, -1)]
    [InlineData("s", "float", -1f, -1f)]
    // Absent key yields the caller's default.
    [InlineData("absent", "int", 1, 1)]
    [InlineData("absent", "float", 0.25f, 0.25f)]
    [InlineData("absent", "string", "x", "x")]
    // Keys are case-sensitive ("coins" and "Coin" are different wallets).
    [InlineData("I", "int", -1, -1)]
    public void Read_yields_stored_value_only_for_matching_type(string key, string type, object defaultValue, object expected)
    {
        Assert.Equal(expected, Read(StoreWithOneOfEach(), type, key, defaultValue));
    }

    [Fact]
    public void Defaults_without_an_explicit_default_are_zero_and_empty()
    {
        var store = StoreWithOneOfEach();

        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(0f, store.GetFloat("absent"));
        Assert.Equal("", store.GetString("absent"));
        // A type mismatch falls back to the same built-in default as an absent key, so the stored
        // "abc" reads as 0.
        Assert.Equal(0, store.GetInt("s"));
    }

    [Fact]
    public void Writing_another_type_replaces_the_value_and_its_type()
    {
        var store = StoreWithOneOfEach();

        store.SetString("i", "now text");

        // The key has one slot shared by the types: writing a string removes the int, and the int
        // read gets its own default.
        Assert.Equal(-1, store.GetInt("i", -1));
        Assert.Equal("now text", store.GetString("i"));
        Assert.Equal(PrefsValueType.String, store.TypeOf("i"));
    }

    [Fact]
    public void DeleteKey_removes_one_key_and_DeleteAll_removes_every_key()
    {
        var store = StoreWithOneOfEach();

        store.DeleteKey("i");
        // Deleting a key that does not exist is allowed and leaves the others alone.
        store.DeleteKey("never there");

        Assert.False(store.HasKey("i"));
        Assert.Equal(5, store.GetInt("i", 5));
        Assert.Equal(["f", "s"], store.Keys.Order(StringComparer.Ordinal));

        store.DeleteAll();

        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("s"));
        Assert.Equal("gone", store.GetString("s", "gone"));
    }

    [Fact]
    public void Null_string_is_stored_as_empty()
    {
        var store = new PrefsStore(null, new Log());

        store.SetString("s", null!);

        Assert.True(store.HasKey("s"));
        // The non-empty default tells a stored empty string from a key that was never written.
        Assert.Equal("", store.GetString("s", "default"));
    }

    /// <summary>
    /// Each row makes one change to a store that has just been saved, then checks both the dirty
    /// flag and whether the next Save writes.
    /// </summary>
    [Theory]
    [InlineData("set int to same value", false)]
    [InlineData("set int to new value", true)]
    [InlineData("set same key as float", true)]
    [InlineData("set float to same bits", false)]
    [InlineData("set float 0 to -0", true)]
    [InlineData("set NaN again", false)]
    [InlineData("set string to same text", false)]
    [InlineData("set string to new text", true)]
    [InlineData("delete absent key", false)]
    [InlineData("delete present key", true)]
    [InlineData("delete all", true)]
    public void Only_real_changes_make_the_store_dirty(string change, bool dirty)
    {
        var backing = new MemoryPrefsBacking();
        var store = new PrefsStore(backing, new Log());
        store.SetInt("i", 1);
        store.SetFloat("zero", 0f);
        store.SetFloat("nan", float.NaN);
        store.SetString("s", "a");
        // Sets the baseline: a clean store and a WriteCount of 1, from which the count at the end
        // is judged.
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        switch (change)
        {
            case "set int to same value": store.SetInt("i", 1); break;
            case "set int to new value": store.SetInt("i", 2); break;
            // The number stays 1 but the type goes from int to float, and that counts as a change.
            case "set same key as float": store.SetFloat("i", 1f); break;
            case "set float to same bits": store.SetFloat("zero", 0f); break;
            // 0f == -0f is true in C#, so a plain comparison would miss this change; the sign bit
            // differs and must reach the file.
            case "set float 0 to -0": store.SetFloat("zero", -0f); break;
            // NaN == NaN is false in C#, so a plain comparison would mark the store dirty each
            // time the same NaN was set.
            case "set NaN again": store.SetFloat("nan", float.NaN); break;
            // Builds a separate string object with the same text, so the check must compare
            // characters and not references.
            case "set string to same text": store.SetString("s", new string('a', 1)); break;
            case "set string to new text": store.SetString("s", "b"); break;
            case "delete absent key": store.DeleteKey("absent"); break;
            case "delete present key": store.DeleteKey("i"); break;
            case "delete all": store.DeleteAll(); break;
            // A row whose text matches no case fails here; otherwise it would pass as "no change"
            // without testing anything.
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }

        Assert.Equal(dirty, store.IsDirty);
        Assert.True(store.Save());
        // Save on a clean store returns true without touching the backing, so the count stays at
        // 1; after a real change it is 2.
        Assert.Equal(dirty ? 2 : 1, backing.WriteCount);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Writes_reach_the_backing_only_on_save()
    {
        var backing = new MemoryPrefsBacking();
        var store = new PrefsStore(backing, new Log());

        store.SetInt("coins", 500);

        // Data stays null until the first save, and the second store below finds nothing to load.
        Assert.Null(backing.Data);
        Assert.Equal(0, new PrefsStore(backing, new Log()).GetInt("coins"));

        Assert.True(store.Save());

        Assert.Equal(500, new PrefsStore(backing, new Log()).GetInt("coins"));
    }

    [Fact]
    public void Store_without_backing_keeps_values_and_saves_trivially()
    {
        var log = new Log();
        var store = new PrefsStore(null, log);
        store.SetInt("i", 3);

        // With no backing there is nothing that can fail, so Save succeeds and clears the dirty
        // flag while the values stay readable.
        Assert.True(store.Save());

        Assert.False(store.IsDirty);
        Assert.Equal(3, store.GetInt("i"));
        Assert.Empty(log.Entries);
    }
}
