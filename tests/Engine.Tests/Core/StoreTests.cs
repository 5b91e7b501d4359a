/*
 * Covers the key-value store on its way from pending sets to the backend. Sets are visible to
 * reads at once but reach the backend when the host's step commits them, so the tests compare the
 * backend's data and counters around a Step. A restart is imitated by handing one
 * MemoryStoreBackend to two hosts in turn. The failure tests build a KeyValueStore directly on a
 * FailingBackend and call Commit or KeepCopy by hand, without a host.
 */
using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Core;

public class StoreTests
{
    [Fact]
    public void Sets_of_a_frame_are_committed_together_at_its_end()
    {
        using var host = new HeadlessHost();
        var store = host.World.Store;
        store.SetInt("gold", 5);
        store.SetString("name", "Kiki");
        store.SetFloat("t", 1.5f);
        Assert.Empty(host.StoreBackend.Data);           // nothing written mid-frame
        host.Step();
        // Three sets in one frame give one commit holding three entries, not three commits.
        Assert.Equal(1, host.StoreBackend.Commits);
        Assert.Equal(3, host.StoreBackend.Data.Count);
        host.Step();
        Assert.Equal(1, host.StoreBackend.Commits);     // no change, no write
    }

    [Fact]
    public void A_set_to_the_same_value_writes_nothing()
    {
        using var host = new HeadlessHost();
        var store = host.World.Store;
        store.SetInt("k", 1);
        host.Step();
        // The baseline is taken after the first write; the later checks ask that the count has not
        // moved from it.
        int writes = host.StoreBackend.WrittenChanges;
        store.SetInt("k", 1);
        host.Step();
        Assert.Equal(writes, host.StoreBackend.WrittenChanges);
        store.SetInt("k", 2);
        store.SetInt("k", 1);                               // changed and back within the frame: still one write
        // The pending 2 was replaced by 1, which the backend already holds, so this step has
        // nothing to write.
        host.Step();
        Assert.Equal(writes, host.StoreBackend.WrittenChanges);
    }

    [Theory]
    [InlineData("Key", "key")]
    [InlineData("a", "A")]
    public void Keys_are_case_sensitive(string set, string other)
    {
        using var host = new HeadlessHost();
        host.World.Store.SetInt(set, 7);
        Assert.False(host.World.Store.HasKey(other));
        // The fallback of -1 differs from the stored 7, so a match that ignored case would show up
        // here.
        Assert.Equal(-1, host.World.Store.GetInt(other, -1));
    }

    [Fact]
    public void Reading_another_kind_gives_the_default_and_delete_removes()
    {
        using var host = new HeadlessHost();
        var s = host.World.Store;
        s.SetString("x", "12");
        // The text "12" is not parsed into a number: a read of another kind returns the caller's
        // default, and 3 was picked to differ from 12.
        Assert.Equal(3, s.GetInt("x", 3));
        Assert.Equal(2f, s.GetFloat("x", 2f));
        Assert.Equal("12", s.GetString("x"));
        s.DeleteKey("x");
        // The set and the delete fall in the same frame, so the key must be missing from the
        // backend after its first commit as well as from the store.
        host.Step();
        Assert.False(s.HasKey("x"));
        Assert.False(host.StoreBackend.Data.ContainsKey("x"));
    }

    [Fact]
    public void Values_survive_a_restart_through_the_backend()
    {
        var backend = new MemoryStoreBackend();
        using (var host = new HeadlessHost(store: backend))
        {
            host.World.Store.SetInt("level", 12);
            host.World.Store.SetString("gold", "1.23B");
            // The step commits both values before the first host is disposed; the second host can
            // then load them from the shared backend.
            host.Step();
        }
        using var again = new HeadlessHost(store: backend);
        Assert.Equal(12, again.World.Store.GetInt("level"));
        Assert.Equal("1.23B", again.World.Store.GetString("gold"));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(-42L)]
    [InlineData(639032145975530764L)]   // the ticks of a date in 2026
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_number_set_as_text_reads_back_as_its_decimal_text_and_survives_a_restart(long number)
    {
        // The invariant culture keeps the expected digits and minus sign independent of the
        // machine's settings.
        string text = number.ToString(CultureInfo.InvariantCulture);
        var backend = new MemoryStoreBackend();
        using (var host = new HeadlessHost(store: backend))
        {
            var s = host.World.Store;
            s.SetString("stamp", number);
            Assert.Equal(text, s.GetString("stamp"));
            Assert.Equal(-1, s.GetInt("stamp", -1));          // a text, not an integer
            host.Step();
            Assert.Equal(StoredKind.Text, backend.Data["stamp"].Kind);
            Assert.Equal(text, backend.Data["stamp"].Text);
            int writes = backend.WrittenChanges;
            s.SetString("stamp", number);                      // the same number again
            host.Step();
            s.SetString("stamp", text);                        // the same text, given as a string
            host.Step();
            // Setting the number again, or its decimal text as a string, counts as the same
            // content, so neither of the two steps adds a write.
            Assert.Equal(writes, backend.WrittenChanges);
        }
        using var again = new HeadlessHost(store: backend);
        Assert.Equal(text, again.World.Store.GetString("stamp"));
    }

    /// <summary>
    /// Digits and text compare by their exact decimal text, not by numeric value: "042" and "42 "
    /// could both be read as 42, yet they differ from the digits 42.
    /// </summary>
    public static TheoryData<StoredValue, StoredValue, bool> Comparisons => new()
    {
        { StoredValue.OfDigits(42), StoredValue.OfDigits(42), true },
        { StoredValue.OfDigits(42), StoredValue.OfDigits(43), false },
        { StoredValue.OfDigits(42), StoredValue.OfText("42"), true },      // the same text, however it is held
        { StoredValue.OfDigits(-42), StoredValue.OfText("-42"), true },
        { StoredValue.OfDigits(42), StoredValue.OfText("042"), false },
        { StoredValue.OfDigits(42), StoredValue.OfText("42 "), false },
        { StoredValue.OfDigits(0), StoredValue.OfText(""), false },
        { StoredValue.OfDigits(42), StoredValue.OfInt(42), false },        // a text is never an integer
        { StoredValue.OfText("a"), StoredValue.OfText("a"), true },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Values_are_equal_when_they_hold_the_same_content(StoredValue a, StoredValue b, bool equal)
    {
        Assert.Equal(equal, a == b);
        Assert.Equal(equal, b == a);
        Assert.Equal(equal, a.Equals((object)b));
        // Equal values must share a hash code or hashed collections would miss them; 42 held as
        // digits and "42" held as text have to agree. Unequal values may collide, so they are not
        // checked.
        if (equal) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    /// <summary>
    /// Throws from Commit and KeepCopy while Fail is set, which it is from the start. The throw
    /// comes before anything is recorded, so Written and CopiesMade count successes only.
    /// </summary>
    private sealed class FailingBackend : IStoreBackend
    {
        public bool Fail = true;
        public List<StoreChange> Written = new();
        public int CopiesMade;
        public IEnumerable<KeyValuePair<string, StoredValue>> LoadAll() => Array.Empty<KeyValuePair<string, StoredValue>>();
        public void Commit(IReadOnlyList<StoreChange> changes) { if (Fail) throw new IOException("disk full"); Written.AddRange(changes); }
        public string? KeepCopy(string reason)
        {
            if (Fail) throw new IOException("disk full");
            return "copy " + ++CopiesMade;
        }
        public void Dispose() { }
    }

    [Fact]
    public void A_kept_copy_holds_the_save_as_written_and_is_made_once()
    {
        using var host = new HeadlessHost();
        var store = host.World.Store;
        store.SetString("gold", "abc");
        host.Step();
        store.SetString("gold", "0");                      // pending: not in the copy

        Assert.False(store.CopyKept);
        Assert.Equal("memory copy 1 (repair)", store.KeepCopy("repair"));
        // The second reason is ignored: the call returns the name of the copy already made, and
        // the backend still holds a single copy.
        Assert.Equal("memory copy 1 (repair)", store.KeepCopy("again"));   // one copy per store
        Assert.True(store.CopyKept);
        var copy = Assert.Single(host.StoreBackend.Copies);
        Assert.Equal("repair", copy.Reason);
        // The copy holds the committed "abc" although "0" was already pending when it was made.
        Assert.Equal(StoredValue.OfText("abc"), copy.Data["gold"]);

        host.Step();                                       // later writes leave the copy alone
        Assert.Equal(StoredValue.OfText("0"), host.StoreBackend.Data["gold"]);
        Assert.Equal(StoredValue.OfText("abc"), copy.Data["gold"]);
    }

    [Fact]
    public void A_copy_that_fails_is_tried_again_on_the_next_call()
    {
        var backend = new FailingBackend();
        var store = new KeyValueStore(backend);
        Assert.Throws<IOException>(() => store.KeepCopy("repair"));
        // A failed attempt must leave CopyKept false, or the next call would take the copy as made
        // and never ask the backend again.
        Assert.False(store.CopyKept);
        backend.Fail = false;
        Assert.Equal("copy 1", store.KeepCopy("repair"));
        Assert.Equal("copy 1", store.KeepCopy("repair"));
        // Of the three calls one threw, one made the copy and one reused its name.
        Assert.Equal(1, backend.CopiesMade);
    }

    [Fact]
    public void A_failed_commit_keeps_the_changes_and_retries()
    {
        var backend = new FailingBackend();
        var store = new KeyValueStore(backend);
        Exception? seen = null;
        store.CommitFailed += e => seen = e;
        store.SetInt("a", 1);
        // Commit does not let the backend's exception out; it hands it to CommitFailed, so a
        // caller without a handler gets no exception to notice.
        store.Commit();
        Assert.IsType<IOException>(seen);
        // The change stays pending after the failure, which is what lets the second Commit write
        // it without another SetInt.
        Assert.Equal(1, store.PendingCount);
        backend.Fail = false;
        store.Commit();
        Assert.Single(backend.Written);
        Assert.Equal(0, store.PendingCount);
    }
}
