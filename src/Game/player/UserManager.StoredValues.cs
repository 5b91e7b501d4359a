using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The cells the profile keeps its stored values in. A cell is made with its key and its default,
/// holds the value in memory, writes it in its stored form and is the one place where that stored
/// form is read back.
/// </summary>
public sealed partial class UserManager
{
    /// <summary>
    /// What defaults are worked out from when the profile is restored: the profile itself, the
    /// constants and the clock. The constants and the clock are read at set points of the start,
    /// so a default can only use them once they have been read.
    /// </summary>
    private sealed class StartValues
    {
        private ConstValueObject? m_consts;
        private DateTime? m_now;

        public StartValues(UserManager user) => User = user;

        public UserManager User { get; }

        /// <summary>Where values that cannot be read are reported.</summary>
        public SaveRepairs Repairs => SaveRepairs.Of(User.World);

        public ConstValueObject Consts
        {
            get => m_consts ?? throw new InvalidOperationException("A profile default asked for the constants before the start read them");
            set => m_consts = value;
        }

        public DateTime Now
        {
            get => m_now ?? throw new InvalidOperationException("A profile default asked for the time before the start read the clock");
            set => m_now = value;
        }
    }

    /// <summary>
    /// One stored value of the profile. Until it is loaded it holds its default when that is a
    /// constant, or the type's zero when the default is worked out at the start. A stored value that
    /// cannot be read (of another kind, a text that does not parse, a number the game never stores
    /// there) is put back to the default with a warning, and the start goes on.
    /// </summary>
    private abstract class StoredCell<T> where T : struct
    {
        private readonly T m_fallback;
        private readonly Func<StartValues, T>? m_fallbackOf;

        protected StoredCell(string key, T fallback)
        {
            Key = key;
            m_fallback = fallback;
            Value = fallback;
        }

        protected StoredCell(string key, Func<StartValues, T> fallbackOf)
        {
            Key = key;
            m_fallbackOf = fallbackOf;
        }

        public string Key { get; }

        /// <summary>The value in memory; setting it here writes nothing.</summary>
        public T Value { get; set; }

        /// <summary>The value to take when the key holds nothing.</summary>
        protected T Fallback(StartValues start) => m_fallbackOf is null ? m_fallback : m_fallbackOf(start);

        /// <summary>Reads the stored value, or takes the default.</summary>
        public abstract void Load(KeyValueStore store, StartValues start);

        /// <summary>
        /// A stored value that cannot be read: reported (the first report has a copy of the save kept),
        /// then the default is taken and the key goes back to holding nothing, so it reads as the
        /// default from now on.
        /// </summary>
        protected void Reset(KeyValueStore store, StartValues start, StoredValue found, string why)
        {
            var fallback = Fallback(start);
            start.Repairs.Report(Key, found, why, "set back to its default, " + Show(fallback));
            TakeFallback(store, fallback);
        }

        /// <summary>Takes the default after a repair; by default the key is deleted.</summary>
        protected virtual void TakeFallback(KeyValueStore store, T fallback)
        {
            Value = fallback;
            store.DeleteKey(Key);
        }

        /// <summary>A value in words, for the warnings.</summary>
        protected virtual string Show(T value) => string.Format(CultureInfo.InvariantCulture, "{0}", value);

        /// <summary>
        /// The integer stored under the key. False when the key is absent, or holds something else or a
        /// number beyond the range of an int (repaired): <see cref="Value"/> holds the default then.
        /// </summary>
        protected bool TryLoadInt(KeyValueStore store, StartValues start, out int value, out StoredValue stored)
        {
            value = 0;
            if (!store.TryGet(Key, out stored)) { Value = Fallback(start); return false; }
            if (stored.Kind != StoredKind.Int) { Reset(store, start, stored, "not a whole number"); return false; }
            if (stored.Int is < int.MinValue or > int.MaxValue) { Reset(store, start, stored, "beyond the range of a whole number"); return false; }
            value = (int)stored.Int;
            return true;
        }

        /// <summary>Writes <see cref="Value"/> in its stored form.</summary>
        public abstract void Save(KeyValueStore store);

        /// <summary>Keeps a new value and writes it at once.</summary>
        public virtual void Set(KeyValueStore store, T value)
        {
            Value = value;
            Save(store);
        }
    }

    /// <summary>
    /// A whole number stored as an integer. A cell may be made with a check: what it says of a stored
    /// number (why the profile cannot hold it) makes that number unreadable.
    /// </summary>
    private sealed class StoredInt : StoredCell<int>
    {
        private readonly Func<int, string?>? m_check;

        public StoredInt(string key, int fallback, Func<int, string?>? check = null) : base(key, fallback) => m_check = check;
        public StoredInt(string key, Func<StartValues, int> fallbackOf, Func<int, string?>? check = null) : base(key, fallbackOf) => m_check = check;

        public override void Load(KeyValueStore store, StartValues start)
        {
            if (!TryLoadInt(store, start, out int v, out var stored)) return;
            if (m_check?.Invoke(v) is { } why) Reset(store, start, stored, why);
            else Value = v;
        }

        public override void Save(KeyValueStore store) => store.SetInt(Key, Value);
    }

    /// <summary>A check of a stored count or level: below <paramref name="min"/> the game never stores one.</summary>
    private static Func<int, string?> AtLeast(int min) => v => v < min ? $"below {min}" : null;

    /// <summary>A switch stored as 1 or 0; anything but 1 reads as off.</summary>
    private sealed class StoredBool : StoredCell<bool>
    {
        public StoredBool(string key, bool fallback) : base(key, fallback) { }

        public override void Load(KeyValueStore store, StartValues start)
        {
            if (TryLoadInt(store, start, out int v, out _)) Value = v == 1;
        }

        public override void Save(KeyValueStore store) => store.SetInt(Key, Value ? 1 : 0);
        protected override string Show(bool value) => value ? "on (1)" : "off (0)";

        /// <summary>The switch is written before it changes.</summary>
        public override void Set(KeyValueStore store, bool value)
        {
            store.SetInt(Key, value ? 1 : 0);
            Value = value;
        }
    }

    /// <summary>
    /// Seconds in memory, stored as whole seconds: truncated toward zero, unless the cell is made
    /// with a stored form of its own. The default is whole seconds.
    /// </summary>
    private sealed class StoredTimer : StoredCell<float>
    {
        private readonly Func<float, int>? m_storedForm;

        public StoredTimer(string key, int fallbackSeconds, Func<float, int>? storedForm = null) : base(key, fallbackSeconds) =>
            m_storedForm = storedForm;

        public override void Load(KeyValueStore store, StartValues start)
        {
            if (TryLoadInt(store, start, out int seconds, out _)) Value = seconds;
        }

        public override void Save(KeyValueStore store) => store.SetInt(Key, m_storedForm is null ? TruncateToInt(Value) : m_storedForm(Value));
    }

    /// <summary>A currency stored as compact-notation text ("1.23B"), so every save rounds it that way.</summary>
    private sealed class StoredCurrency : StoredCell<double>
    {
        public StoredCurrency(string key, double fallback) : base(key, fallback) { }

        /// <summary>Anything but compact notation or a plain number, and an amount that is not finite, cannot be read.</summary>
        public override void Load(KeyValueStore store, StartValues start)
        {
            if (!store.TryGet(Key, out var stored)) { Value = Fallback(start); return; }
            if (stored.Kind != StoredKind.Text) { Reset(store, start, stored, "not a text"); return; }
            double amount;
            try { amount = (stored.Text ?? "").ToCurrencyDouble(); }
            catch (FormatException) { Reset(store, start, stored, "not an amount"); return; }
            if (!double.IsFinite(amount)) { Reset(store, start, stored, "not a finite amount"); return; }
            Value = amount;
        }

        public override void Save(KeyValueStore store) => store.SetString(Key, Value.ToCurrencyString());
        protected override string Show(double value) => value.ToCurrencyString();
    }

    /// <summary>
    /// A local date stored as the decimal text of its ticks. The default applies when the key is
    /// absent or empty; some dates store it at once.
    /// </summary>
    private sealed class StoredDate : StoredCell<DateTime>
    {
        private readonly bool m_storeFallback;

        public StoredDate(string key, Func<StartValues, DateTime> fallbackOf, bool storeFallback = false) : base(key, fallbackOf) =>
            m_storeFallback = storeFallback;

        /// <summary>Anything but tick text of a date in the date range cannot be read.</summary>
        public override void Load(KeyValueStore store, StartValues start)
        {
            if (!store.TryGet(Key, out var stored) || (stored.Kind == StoredKind.Text && string.IsNullOrEmpty(stored.Text)))
            {
                TakeFallback(store, Fallback(start), deleteKey: false);
                return;
            }
            if (stored.Kind != StoredKind.Text) { Reset(store, start, stored, "not a text"); return; }
            if (!TryParseTicks(stored.Text!, out var date)) { Reset(store, start, stored, "not the ticks of a date"); return; }
            Value = date;
        }

        protected override void TakeFallback(KeyValueStore store, DateTime fallback) => TakeFallback(store, fallback, deleteKey: true);

        /// <summary>The default: stored at once by the dates that store it, else only in memory.</summary>
        private void TakeFallback(KeyValueStore store, DateTime fallback, bool deleteKey)
        {
            if (m_storeFallback) { Set(store, fallback); return; }
            Value = fallback;
            if (deleteKey) store.DeleteKey(Key);
        }

        protected override string Show(DateTime value) => value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

        /// <summary>The store keeps the number and makes its text only when the text is read.</summary>
        public override void Save(KeyValueStore store) => store.SetString(Key, Value.Ticks);

        /// <summary>Tick text to a local date; false for anything but a whole number of ticks in the date range.</summary>
        public static bool TryParseTicks(string text, out DateTime date)
        {
            date = default;
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)) return false;
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
            date = new DateTime(ticks, DateTimeKind.Local);
            return true;
        }
    }

    /// <summary>A moment stamped as the decimal text of its ticks. It has no default: a stamp that is
    /// absent, empty or not a date reads as none.</summary>
    private sealed class StoredStamp
    {
        public StoredStamp(string key) => Key = key;

        public string Key { get; }

        /// <summary>A stamp that is there but is not a date is reported and deleted, so it reads as none.</summary>
        public void Check(KeyValueStore store, StartValues start)
        {
            if (!store.TryGet(Key, out var stored)) return;
            string? why = stored.Kind != StoredKind.Text ? "not a text"
                : stored.Text!.Length > 0 && !StoredDate.TryParseTicks(stored.Text, out _) ? "not the ticks of a date"
                : null;
            if (why is null) return;
            start.Repairs.Report(Key, stored, why, "deleted, so no time away is counted this start");
            store.DeleteKey(Key);
        }

        public void Stamp(KeyValueStore store, DateTime when) => store.SetString(Key, when.Ticks);

        public bool TryRead(KeyValueStore store, out DateTime when)
        {
            string text = store.GetString(Key, "");
            when = default;
            return text.Length > 0 && StoredDate.TryParseTicks(text, out when);
        }
    }
}
