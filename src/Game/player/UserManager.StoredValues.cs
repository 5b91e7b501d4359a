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
    /// constant, or the type's zero when the default is worked out at the start.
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

        /// <summary>Writes <see cref="Value"/> in its stored form.</summary>
        public abstract void Save(KeyValueStore store);

        /// <summary>Keeps a new value and writes it at once.</summary>
        public virtual void Set(KeyValueStore store, T value)
        {
            Value = value;
            Save(store);
        }
    }

    /// <summary>A whole number stored as an integer.</summary>
    private sealed class StoredInt : StoredCell<int>
    {
        public StoredInt(string key, int fallback) : base(key, fallback) { }
        public StoredInt(string key, Func<StartValues, int> fallbackOf) : base(key, fallbackOf) { }

        public override void Load(KeyValueStore store, StartValues start) => Value = store.GetInt(Key, Fallback(start));
        public override void Save(KeyValueStore store) => store.SetInt(Key, Value);
    }

    /// <summary>A switch stored as 1 or 0; anything but 1 reads as off.</summary>
    private sealed class StoredBool : StoredCell<bool>
    {
        public StoredBool(string key, bool fallback) : base(key, fallback) { }

        public override void Load(KeyValueStore store, StartValues start) => Value = store.GetInt(Key, Fallback(start) ? 1 : 0) == 1;
        public override void Save(KeyValueStore store) => store.SetInt(Key, Value ? 1 : 0);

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

        public override void Load(KeyValueStore store, StartValues start) => Value = store.GetInt(Key, (int)Fallback(start));
        public override void Save(KeyValueStore store) => store.SetInt(Key, m_storedForm is null ? TruncateToInt(Value) : m_storedForm(Value));
    }

    /// <summary>A currency stored as compact-notation text ("1.23B"), so every save rounds it that way.</summary>
    private sealed class StoredCurrency : StoredCell<double>
    {
        public StoredCurrency(string key, double fallback) : base(key, fallback) { }

        /// <summary>A text that is not compact notation is a corrupt save and stops the start.</summary>
        public override void Load(KeyValueStore store, StartValues start)
        {
            string text = store.GetString(Key, Fallback(start).ToCurrencyString());
            try { Value = text.ToCurrencyDouble(); }
            catch (FormatException e) { throw new FormatException($"Failed currency string: saved \"{Key}\" is \"{text}\"", e); }
        }

        public override void Save(KeyValueStore store) => store.SetString(Key, Value.ToCurrencyString());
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

        /// <summary>Anything but tick text is a corrupt save and stops the start.</summary>
        public override void Load(KeyValueStore store, StartValues start)
        {
            string text = store.GetString(Key, "");
            if (text.Length == 0)
            {
                if (m_storeFallback) Set(store, Fallback(start));
                else Value = Fallback(start);
                return;
            }
            if (!TryParseTicks(text, out var date)) throw new FormatException($"Saved \"{Key}\" is not a date: \"{text}\"");
            Value = date;
        }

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

        public void Stamp(KeyValueStore store, DateTime when) => store.SetString(Key, when.Ticks);

        public bool TryRead(KeyValueStore store, out DateTime when)
        {
            string text = store.GetString(Key, "");
            when = default;
            return text.Length > 0 && StoredDate.TryParseTicks(text, out when);
        }
    }
}
