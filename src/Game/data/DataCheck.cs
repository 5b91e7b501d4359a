/*
 * Checks a set of game data by really loading it and comparing the records with each other. Run
 * builds a separate world over the given store, registers the art to test names against, and hands
 * both to a Checker, whose error count becomes the result. The Checker works in a fixed order: it
 * reads texts, tables and assets first, then runs one group of checks per table that loaded, and
 * last looks up the text keys those groups collected. A table that fails to load is left null and
 * remembered in m_broken, so the checks that depend on it are listed as skipped instead of
 * producing follow-up errors.
 */
using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The designers' data check: loads every data file, asset and text file from a resource store the
/// way the game does, checks that the records agree with each other (boss ids, the pet chain, reward
/// pets, random tables, equipment grades, template and picture names, text keys named by records),
/// and prints one line per table, or one line per fault naming its file and key.
/// </summary>
public static class DataCheck
{
    /// <summary>
    /// The art names the check accepts: templates the art can build (every monster template and knight
    /// look must be among them) and pictures it can draw under "Thumbnail/". The check asks the one
    /// registered in the world it builds; unless <see cref="Run"/> is given another, that is the art
    /// catalog (<see cref="CatalogArt"/>).
    /// </summary>
    public interface IKnownArt
    {
        /// <summary>
        /// TemplateName and Thumbnail test for a blank name before asking, so a false answer here
        /// is worded as a name missing from the catalog.
        /// </summary>
        bool IsTemplate(string name);
        bool IsThumbnail(string name);
    }

    /// <summary>The art catalog (<see cref="CreatureCatalog"/>): a picture name equals its template name there.</summary>
    public sealed class CatalogArt : IKnownArt
    {
        /// <summary>
        /// The class holds no state, so one shared instance can serve any number of runs.
        /// </summary>
        public static readonly CatalogArt Instance = new();
        public bool IsTemplate(string name) => CreatureCatalog.Find(name) is not null;
        public bool IsThumbnail(string name) => CreatureCatalog.Find(name) is not null;
    }

    /// <summary>
    /// The line the check writes for a file that could not be read, and the game for a file it could
    /// not start with: what is wrong and the file (<paramref name="file"/> when the error names none).
    /// </summary>
    public static string ErrorLine(DataFileException e, string? file = null) =>
        e.FileName is null && file is not null ? $"error: {file}: {e.Message}" : $"error: {e.Message}";

    /// <summary>The data error behind <paramref name="e"/>, if a data file is what failed.</summary>
    public static DataFileException? DataError(Exception e)
    {
        // Walks from the outermost exception inwards and stops at the first data error, so a
        // DataFileException wrapped twice by other exceptions is still found. Of an
        // AggregateException only the first inner exception is followed.
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is DataFileException d) return d;
        // Null tells the caller that something other than a data file failed.
        return null;
    }

    /// <summary>Checks everything under <paramref name="resources"/> in a world of its own, made current
    /// for the check (the caller's current world is current again afterwards), against
    /// <paramref name="art"/> (none: the art catalog); 0 when all is well, 1 on any fault.</summary>
    public static int Run(ResourceStore resources, TextWriter output, IKnownArt? art = null)
    {
        // Has to be read before the new world is built: that one becomes the current world, and
        // the caller's could no longer be found here.
        var previous = World.CurrentOrNull;
        var world = new World(new WorldOptions { Resources = resources });
        try
        {
            // Must come before the Checker is built, because its constructor takes the art from
            // the world's services.
            world.Services.Set<IKnownArt>(art ?? CatalogArt.Instance);
            var check = new Checker(world, output);
            check.All();
            output.WriteLine(check.Errors == 0 ? "Data check passed." : $"Data check failed: {check.Errors} error(s).");
            // Skipped checks do not count: they follow from an unreadable file, which has already
            // raised the error count itself.
            return check.Errors == 0 ? 0 : 1;
        }
        finally
        {
            // Runs even when the check throws. The temporary world goes first and the caller's is
            // made current after it, so the caller ends up with its own world; if there was none,
            // nothing is made current.
            world.Dispose();
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// Holds the state of one run. The fields fill up as All proceeds, so an instance is good for a
    /// single call of All; a second call would add to the old counts and keys.
    /// </summary>
    private sealed class Checker
    {
        private readonly ResourceStore m_res;
        private readonly IKnownArt m_art;
        private readonly TextWriter m_out;
        /// <summary>
        /// Raised by Error, by Broken and by the two handlers in Texts that print a reader's own
        /// message; Run turns it into the closing line and the result.
        /// </summary>
        public int Errors;

        /// <summary>
        /// These four tables are fields because checks of other tables look records up in them.
        /// Null means the table could not be read, and a check that needs it must then call Skipped
        /// instead of reporting a missing record.
        /// </summary>
        private MonsterDataStorage? m_monsters;
        private StageDataStorage? m_stages;
        private PassiveDataStorage? m_passives;
        private DKEquipmentDataStorage? m_equipment;
        /// <summary>
        /// Holds only bags that were found and parsed. A missing or broken bag is reported once by
        /// Texts and stays out, so TextKeys does not report it again for each key.
        /// </summary>
        private readonly List<(string file, Dictionary<string, string> texts)> m_bags = new();
        /// <summary>
        /// Texts by language code and then by key, merged from the sheets as they are read.
        /// </summary>
        private readonly Dictionary<string, Dictionary<string, string>> m_sheets = new(StringComparer.Ordinal);
        /// <summary>The language columns of the sheet each sheet key is in (a language without a column reads English).</summary>
        private readonly Dictionary<string, IReadOnlyList<string>> m_sheetColumns = new(StringComparer.Ordinal);
        // Files that could not be read, each with the files whose checks against its records were skipped.
        private readonly Dictionary<string, List<string>> m_broken = new(StringComparer.Ordinal);
        // Text keys that records name, with the record that names them first.
        private readonly SortedDictionary<string, string> m_bagKeys = new(StringComparer.Ordinal);
        /// <summary>
        /// Like m_bagKeys, but for the pet names, which are looked up in the text sheets and not in
        /// the string bags. Sorting by ordinal order keeps the output the same from run to run.
        /// </summary>
        private readonly SortedDictionary<string, string> m_sheetKeys = new(StringComparer.Ordinal);

        /// <summary>
        /// Needs an IKnownArt registered in the world's services beforehand; Run does that.
        /// </summary>
        public Checker(World world, TextWriter output)
        {
            m_res = world.Resources;
            m_art = world.Services.Get<IKnownArt>();
            m_out = output;
        }

        /// <summary>
        /// The result serves as load path, as label in messages and as key of m_broken, so Skipped
        /// only finds a broken table when it is given this same form of the name.
        /// </summary>
        private static string Path(string name) => LogicDataStorageBase.Folder + name;

        /// <summary>
        /// Counts and prints in one step, so a fault reported through here cannot be missing from
        /// the total.
        /// </summary>
        private void Error(string file, string message) { Errors++; m_out.WriteLine($"error: {file}: {message}"); }

        /// <summary>
        /// Progress output only; it leaves the error count alone.
        /// </summary>
        private void Table(string name, int count, string unit = "records") => m_out.WriteLine($"{name}: {count} {unit}");

        /// <summary>
        /// For faults that carry the reader's own message. ErrorLine adds the file only when the
        /// exception names none, which is why this does not go through Error: that would print the
        /// file name twice.
        /// </summary>
        private void Broken(string file, DataFileException e)
        {
            Errors++;
            m_out.WriteLine(ErrorLine(e, file));
            Unreadable(file);
        }

        /// <summary>
        /// Starts with an empty list of dependants, which Skipped fills later. TryAdd keeps a list
        /// that is already there, so marking a file twice loses nothing.
        /// </summary>
        private void Unreadable(string file) => m_broken.TryAdd(file, new List<string>());

        /// <summary>Notes that <paramref name="file"/>'s checks against the records of <paramref name="target"/>,
        /// which could not be read, are skipped: the fault is the target's, reported once.</summary>
        private void Skipped(string file, string target)
        {
            // Does nothing when the target is not marked as unreadable. The Contains test keeps a
            // file listed once, even if a hundred of its records refer to the broken table.
            if (m_broken.TryGetValue(target, out var files) && !files.Contains(file)) files.Add(file);
        }

        /// <summary>
        /// Must run after the groups of checks, since they fill the lists.
        /// </summary>
        private void SkippedChecks()
        {
            // A broken file that no check asked for prints nothing here. If Logic/Stage is
            // unreadable, for example, Growth and ConstValues appear together in a single line,
            // provided they loaded and have something to look up.
            foreach (var (target, files) in m_broken)
                if (files.Count > 0) m_out.WriteLine($"skipped: the checks of {string.Join(", ", files)} against the records of {target}, which could not be read");
        }

        /// <summary>
        /// A record id given twice in a table by id: the game takes the later record (a key given twice
        /// is no error to the reader), which is seldom what the designer meant.
        /// </summary>
        private void RepeatedIds(string name)
        {
            // The loaded storage has already merged the repeats, so the text is parsed once more
            // to get at the positions of both entries.
            var text = m_res.LoadText(Path(name));
            if (text is null) return;
            foreach (var r in PList.Parse(text, Path(name)).RepeatedKeys)
                Error(Path(name), $"record {r.Key} is given twice (entries {r.FirstPosition} and {r.LaterPosition} of the file); the game takes the later one");
        }

        /// <summary>Loads one table; a loading fault is reported with the reader's message and the file.</summary>
        private T? Load<T>(string name, Func<T> load, Func<T, int> count) where T : class => Load(name, load, count, "records");

        /// <summary>
        /// The order matters: a group of checks may look into tables other than its own, so loading
        /// is finished before the first group starts.
        /// </summary>
        public void All()
        {
            // Comes first so that the bags and sheets are ready when TextKeys compares them with
            // the keys the records name.
            Texts();
            // A table that fails leaves null here and the run goes on, so one broken file does not
            // hide faults in the others.
            m_monsters = Load("Monster", () => new MonsterDataStorage(), s => s.monsterDataDic.Count);
            m_stages = Load("Stage", () => new StageDataStorage(), s => s.StageDatas.Count);
            var levels = Load("UserLevel", () => new UserLevelDataStorage(), s => s.userLevelDataDic.Count);
            var skills = Load("Skill", () => new SkillDataStorage(), s => s.SkillDict.Count);
            var missions = Load("Mission", () => new MissionDataStorage(), s => s.MissionDatas.Count);
            var shop = Load("Shop", () => new ShopItemDataStorage(), s => s.ShopItemDataDic.Count);
            var attendance = Load("Attendance", () => new AttendanceDataStorage(), s => s.attendanceDataDic.Count);
            // Dungeons are stored as one group of levels per dungeon type, so the count adds the
            // groups up; the number of groups alone would be reported as far too few records.
            var dungeons = Load("Dungeon", () => new DungeonDataStorage(), s => s.DungeonDatas.Values.Sum(v => v.Count));
            var trials = Load("DragonTrials", () => new DragonTrialsDataStorage(), s => s.DragonTrialsDatas.Count);
            m_equipment = Load("DKEquipment", () => new DKEquipmentDataStorage(), s => s.equipDic.Count);
            var summonLevels = Load("SummonLevel", () => new SummonLevelDataStorage(), s => s.summonDic.Count);
            var growth = Load("Growth", () => new GrowthDataStorage(), s => s.growthDataDic.Count);
            var daily = Load("DailyReward", () => new DailyRewardDataStorage(), s => s.DailyRewardDatas.Count);
            var events = Load("ADReward", () => new ADRewardDataStorage(), s => s.adrewardDataDic.Count);
            m_passives = Load("Passive", () => new PassiveDataStorage(), s => s.passiveDataDic.Count);
            var random = Load("RandomTable", () => new RandomTableDataStorage(), s => s.RandomTableDatas.Count, "tables");
            // This table and the next may be absent: they are loaded only if the file exists. The
            // result is dropped, as only their readability is checked.
            if (m_res.LoadText(Path("Animal")) is not null) Load("Animal", () => new AnimalDataStorage(LogicDataStorageBase.Folder), s => s.animalDataDict.Count);
            if (m_res.LoadText(Path("GlobalValue")) is not null) Load("GlobalValue", () => new GlobalValueDataStorage(LogicDataStorageBase.Folder), _ => 1, "record");

            // Instance is touched inside the lambda and not passed as a value, so that an
            // exception thrown while the asset loads is caught in LoadAsset.
            var consts = LoadAsset("ConstValues", () => ConstValueObject.Instance);
            var rewards = LoadAsset("RewardsObject", () => RewardsObject.Instance);
            var animals = LoadAsset("AnimalListObject", () => AnimalListObject.Instance);

            // A null table has been reported while loading and gets no group of its own. The
            // constants are passed even when null; Monsters then skips just the comparison that
            // needs them.
            if (m_monsters is not null) Guard("Logic/Monster", () => Monsters(m_monsters, consts));
            if (m_stages is not null) Guard("Logic/Stage", () => Stages(m_stages));
            if (levels is not null) Guard("Logic/UserLevel", () => UserLevels(levels));
            if (skills is not null) Guard("Logic/Skill", () => Skills(skills));
            if (missions is not null) Guard("Logic/Mission", () => Missions(missions));
            if (shop is not null) Guard("Logic/Shop", () => Shop(shop));
            if (attendance is not null) Guard("Logic/Attendance", () => Attendance(attendance));
            if (dungeons is not null) Guard("Logic/Dungeon", () => Dungeons(dungeons));
            if (trials is not null) Guard("Logic/DragonTrials", () => Trials(trials));
            if (m_equipment is not null) Guard("Logic/DKEquipment", () => Equipment(m_equipment));
            if (summonLevels is not null) Guard("Logic/SummonLevel", () => SummonLevels(summonLevels, random));
            if (growth is not null) Guard("Logic/Growth", () => Growth(growth));
            if (daily is not null) Guard("Logic/DailyReward", () => Daily(daily));
            if (events is not null) Guard("Logic/ADReward", () => Events(events));
            if (m_passives is not null) Guard("Logic/Passive", () => Passives(m_passives, consts));
            if (random is not null) Guard("Logic/RandomTable", () => RandomTables(random));
            if (consts is not null) Guard("Logic/Assets/ConstValues", () => Constants(consts));
            if (rewards is not null) Guard("Logic/Assets/RewardsObject", () => Rewards(rewards));
            if (animals is not null) Guard("Logic/Assets/AnimalListObject", () => Animals(animals));
            // Must follow the groups above: they only collect keys, through NeedText and
            // m_sheetKeys, and a key added later would go unchecked.
            Guard("texts named by the data", TextKeys);
            SkippedChecks();
        }

        /// <summary>
        /// Loads, prints the count, then looks for repeated ids, all inside one try. A failure in
        /// any of these steps is reported, marks the table as unreadable and returns null, which
        /// turns off the checks that depend on it.
        /// </summary>
        private T? Load<T>(string name, Func<T> load, Func<T, int> count, string unit) where T : class
        {
            try
            {
                var storage = load();
                Table(name, count(storage), unit);
                // GlobalValue is read as a single record and not as a table by id, so its keys are
                // not record ids.
                if (storage is not GlobalValueDataStorage) RepeatedIds(name);
                return storage;
            }
            catch (DataFileException e)
            {
                Broken(Path(name), e);
                return null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reached by faults the reader did not put into a DataFileException. The exception
                // type is printed too, since the message alone may not say what happened. Running
                // out of memory is passed on, as it says nothing about the data.
                Error(Path(name), $"the table could not be read ({e.GetType().Name}: {e.Message})");
                Unreadable(Path(name));
                return null;
            }
        }

        /// <summary>Runs one group of checks; a check that trips over data it did not expect reports it instead of stopping the rest.</summary>
        private void Guard(string file, Action check)
        {
            // Errors found before the exception stay counted, but the remaining checks of this
            // group are lost. The table is not marked as unreadable, because its records did load
            // and others may still use them.
            try { check(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Error(file, $"could not be checked ({e.GetType().Name}: {e.Message})"); }
        }

        /// <summary>
        /// The counterpart of Load for assets. It differs in that the loader may return null
        /// without throwing, which is also reported as a fault and marks the asset as unreadable.
        /// </summary>
        private T? LoadAsset<T>(string name, Func<T?> load) where T : class
        {
            string file = DataObject.Folder + name;
            try
            {
                var asset = load();
                // Marking the asset as unreadable lets dependent checks, such as the one of the
                // pet chain against ConstValues, be listed as skipped.
                if (asset is null) { Error(file, "asset not found"); Unreadable(file); return null; }
                Table("Assets/" + name, 1, "asset");
                return asset;
            }
            catch (DataFileException e)
            {
                Broken(file, e);
                return null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Error(file, $"the asset could not be read ({e.GetType().Name}: {e.Message})");
                Unreadable(file);
                return null;
            }
        }

        // ---- Texts ----------------------------------------------------------------------------------

        private void Texts()
        {
            foreach (var lang in SupportLanguages.All)
            {
                // Relies on each supported language having a file name; the null-forgiving mark
                // only silences the compiler.
                var name = SupportLanguages.FileName(lang)!;
                var text = m_res.LoadText(Path(name));
                if (text is null) { Error(Path(name), "string bag not found"); continue; }
                try
                {
                    var plist = PList.Parse(text, Path(name));
                    var texts = new Dictionary<string, string>(plist.Count, StringComparer.Ordinal);
                    foreach (var (key, value) in plist.Entries)
                    {
                        // A value of another kind is left out of the bag, so a record that names
                        // this key gets it reported as missing as well.
                        if (value is string s) texts[key] = s;
                        else Error(Path(name), $"text \"{key}\" is {PList.KindName(value)}, expected string");
                    }
                    m_bags.Add((name, texts));
                    Table(name, texts.Count, "texts");
                }
                catch (DataFileException e) { Errors++; m_out.WriteLine(ErrorLine(e, Path(name))); }
            }
            // Finding no sheet at all is not reported here; TextKeys does that, and only if some
            // pet name needs one.
            foreach (var sheet in m_res.ListTexts(LocalizationManager.DefaultFolder))
            {
                var text = m_res.LoadText(sheet);
                if (text is null) continue;
                try
                {
                    // The sheets share one dictionary, so the size of a sheet is the difference:
                    // with 300 texts before and 420 after, it prints 120. A key already held for a
                    // language adds nothing.
                    var before = m_sheets.Values.Sum(t => t.Count);
                    var keys = new List<string>();
                    var columns = LocalizationManager.ReadSheet(text, sheet, m_sheets, keys);
                    // Records which languages each key can be asked for. If two sheets hold the
                    // same key, the columns of the later one count; keys of a sheet without
                    // language columns get no entry, and TextKeys then asks for all languages.
                    if (columns.Count > 0)
                        foreach (var key in keys) m_sheetColumns[key] = columns;
                    Table(sheet, m_sheets.Values.Sum(t => t.Count) - before, "texts");
                }
                catch (DataFileException e) { Errors++; m_out.WriteLine(ErrorLine(e, sheet)); }
            }
        }

        /// <summary>
        /// Only notes the key. TryAdd keeps the first record that named it, so a text shared by
        /// forty records is reported once, under that first one.
        /// </summary>
        private void NeedText(string key, string where) => m_bagKeys.TryAdd(key, where);

        /// <summary>
        /// Checks the two collections in turn: keys from records against the bags, then pet names
        /// against the sheets.
        /// </summary>
        private void TextKeys()
        {
            foreach (var (key, where) in m_bagKeys)
            {
                // A text of nothing but blanks counts as missing. With no bag loaded the list
                // stays empty and nothing is reported, as Texts has already reported the bags.
                var missing = new List<string>();
                foreach (var (file, texts) in m_bags)
                    if (!texts.TryGetValue(key, out var t) || t.Trim().Length == 0) missing.Add(file);
                if (missing.Count > 0) Error(where, $"text key \"{key}\" is missing in {Languages(missing, m_bags.Count)}");
            }
            // Tested before the sheets, so data that needs no pet names may come without any text
            // sheet.
            if (m_sheetKeys.Count == 0) return;
            if (m_sheets.Count == 0) { Error(LocalizationManager.DefaultFolder, "no text sheets for the pet names"); return; }
            foreach (var (key, where) in m_sheetKeys)
            {
                var missing = new List<string>();
                // Asks only for the languages of the key's own sheet. A key that is in no sheet
                // has no columns, so it is asked for in every language code seen and reported as
                // missing in all of them.
                var codes = m_sheetColumns.TryGetValue(key, out var own) ? own : m_sheets.Keys.ToList();
                foreach (var code in codes)
                    if (!m_sheets.TryGetValue(code, out var table) || !table.TryGetValue(key, out var t) || t.Trim().Length == 0) missing.Add(code);
                if (missing.Count > 0) Error(where, $"text key \"{key}\" is missing in the text sheets ({Languages(missing, codes.Count)})");
            }
        }

        /// <summary>
        /// Shortens the list when nothing has the key: three missing of three gives "all 3
        /// languages", two of three gives the two names. With a single language its name is
        /// printed, not "all 1 languages".
        /// </summary>
        private static string Languages(List<string> missing, int of) =>
            missing.Count == of && of > 1 ? $"all {of} languages" : string.Join(", ", missing);

        // ---- Shared checks -----------------------------------------------------------------------------

        private static bool IsRewardType(int type) => Enum.IsDefined(typeof(REWARD_TYPE), type);
        /// <summary>
        /// Here and for reward types a plain int is passed to IsDefined, so both enums must keep
        /// int as their underlying type; with another one IsDefined throws.
        /// </summary>
        private static bool IsPassiveType(int type) => Enum.IsDefined(typeof(PASSIVE_TYPE), type);

        /// <summary>
        /// Takes the number and not the enum, because a cast accepts any number and would hide an
        /// undefined one.
        /// </summary>
        private void RewardType(string file, string where, int type)
        {
            if (!IsRewardType(type)) Error(file, $"{where}: reward type {type} is not a reward type");
        }

        /// <summary>
        /// Resolves a reference to a monster from any table. If the monsters did not load it notes
        /// the skip and reports nothing, since every reference would otherwise look wrong.
        /// </summary>
        private void Monster(string file, string where, int id)
        {
            if (m_monsters is null) Skipped(file, Path("Monster"));
            else if (m_monsters.GetMonsterData(id) is null) Error(file, $"{where}: monster {id} is not in Logic/Monster");
        }

        /// <summary>A fight's "background" must name one of the game's battle maps (1 is the first).</summary>
        private void Background(string file, string where, int background)
        {
            // The upper limit follows the list of battle maps, so adding a map there widens what
            // is accepted here.
            int maps = FieldMaps.Looks.Count;
            if (background < 1 || background > maps) Error(file, $"{where} \"background\": {background} is not a battle map (1 to {maps})");
        }

        /// <summary>
        /// Expects the ids in file order. Stops at the first gap, because all later ids would be
        /// off as well: 1, 2, 4, 5 reports only that 4 was found where 3 was expected. An empty
        /// sequence passes.
        /// </summary>
        private void Contiguous(string file, IEnumerable<int> ids, string what = "id")
        {
            int expected = 1;
            foreach (var id in ids)
            {
                if (id != expected) { Error(file, $"{what}s must run 1, 2, 3 … in file order: found {id} where {expected} was expected"); return; }
                expected++;
            }
        }

        /// <summary>
        /// A blank name is told apart from an unknown one, so each bad name gives one error and the
        /// art is not asked about blanks.
        /// </summary>
        private void TemplateName(string file, string where, string key, string name)
        {
            if (string.IsNullOrWhiteSpace(name)) Error(file, $"{where} \"{key}\": empty template name");
            else if (!m_art.IsTemplate(name)) Error(file, $"{where} \"{key}\": template \"{name}\" is not in the art catalog");
        }

        private void Thumbnail(string file, string where, string name)
        {
            if (string.IsNullOrWhiteSpace(name)) Error(file, $"{where} \"thumbnail\": empty picture name");
            else if (!m_art.IsThumbnail(name)) Error(file, $"{where} \"thumbnail\": picture \"{name}\" is not in the art catalog");
        }

        // ---- Tables --------------------------------------------------------------------------------------

        private void Monsters(MonsterDataStorage s, ConstValueObject? consts)
        {
            string file = Path("Monster");
            // Maps each name to the first record that uses it, so a third user is also reported
            // against that first record.
            var templates = new Dictionary<string, int>(StringComparer.Ordinal);
            var thumbnails = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var m in s.monsterDataDic.Values)
            {
                string where = $"record {m.id}";
                TemplateName(file, where, "prefab", m.prefab);
                Thumbnail(file, where, m.thumbnail);
                // Empty names are left out, as TemplateName has reported them already and two of
                // them would otherwise count as duplicates.
                if (m.prefab.Length > 0 && !templates.TryAdd(m.prefab, m.id)) Error(file, $"{where} \"prefab\": template \"{m.prefab}\" is also used by record {templates[m.prefab]}");
                if (m.thumbnail.Length > 0 && !thumbnails.TryAdd(m.thumbnail, m.id)) Error(file, $"{where} \"thumbnail\": picture \"{m.thumbnail}\" is also used by record {thumbnails[m.thumbnail]}");
                if (string.IsNullOrWhiteSpace(m.name)) Error(file, $"{where} \"name\": empty name");
                // 0 means that the pet does not merge any further, so there is nothing to look up.
                if (m.nextid != 0)
                {
                    var next = s.GetMonsterData(m.nextid);
                    if (next is null) Error(file, $"{where} \"nextid\": monster {m.nextid} is not in the table");
                    else if (next.grade != m.grade) Error(file, $"{where} \"nextid\": monster {m.nextid} has grade {next.grade}, not {m.grade}");
                }
                if (m.skillid != 0)
                {
                    // The key is built from the number: skill 3 needs "skill_3_desc" in every bag.
                    // It is asked for only when the type exists, so that a wrong number gives one
                    // error and not two.
                    if (!IsPassiveType(m.skillid)) Error(file, $"{where} \"skillid\": {m.skillid} is not a passive type");
                    else NeedText($"skill_{m.skillid}_desc", $"{file}: {where} \"skillid\"");
                }
                if (m.grade == 3 && m.skillid == 0) Error(file, $"{where} \"skillid\": an epic pet needs a skill");
                foreach (var t in m.Rewards.Keys) RewardType(file, $"{where} \"rewardtype\"", (int)t);
                // 0 stands for a pet that is not for sale, which is why the price is tested only
                // for other values.
                if (m.pricetype is < 0 or > 2) Error(file, $"{where} \"pricetype\": {m.pricetype} is neither 0, 1 (jewel) nor 2 (gold)");
                if (m.pricetype != 0 && m.price <= 0) Error(file, $"{where} \"price\": a pet for sale needs a price above 0");
                if (m.speed <= 0) Error(file, $"{where} \"speed\": the attack interval must be above 0");
                if (m.atk < 0) Error(file, $"{where} \"atk\": attack below 0");
                if (m.projectile < 1) Error(file, $"{where} \"projectile\": kinds count from 1");
            }

            // The evolution chain: from pet 1 along nextid to the last pet, without loops.
            var last = s.GetLastMonster();
            // Without a last or a first pet the walk below has no meaning, so the method ends
            // here; the records themselves have been checked by then.
            if (last is null) { Error(file, "no grade-1 record with \"nextid\" 0: the evolution chain has no last pet"); return; }
            var first = s.GetMonsterData(1);
            if (first is null || first.grade != 1) { Error(file, "record 1 must be the first pet of the chain (grade 1)"); return; }
            var seen = new HashSet<int>();
            int length = 0;
            // Follows nextid from pet to pet until it is 0. A nextid that points to no record also
            // ends the walk; the loop above has reported it, and the length comparison below may
            // report the broken chain again.
            for (var m = first; m is not null; m = m.nextid == 0 ? null : s.GetMonsterData(m.nextid))
            {
                // Without this test a loop would never end. For 1 → 2 → 3 → 2 the second visit to
                // 2 is reported, and the method returns because the length would mean nothing.
                if (!seen.Add(m.id)) { Error(file, $"record {m.id} \"nextid\": the chain loops back"); return; }
                length++;
                // Being on the chain is not enough, the ids must have no gaps: pet 4 with nextid 6
                // is reported, yet the walk goes on from 6. Animals relies on this numbering when
                // it pairs list entries with pets.
                if (m.nextid != 0 && m.nextid != m.id + 1) Error(file, $"record {m.id} \"nextid\": the chain must go to the next id ({m.id + 1}), pets are numbered by it");
            }
            // Finds merging records the walk never reached. The message takes the merge count as
            // one more than the records with a nextid: for 30 chained pets both numbers are 30,
            // while a stray record with a nextid makes it 31 against 30.
            if (length != s.GetMergeMonsterCount())
                Error(file, $"the chain from pet 1 has {length} pets but {s.GetMergeMonsterCount() - 1} records have a \"nextid\": every merging record must be on the chain");
            Table("  pet chain", length, "pets");
            if (consts is null) Skipped(file, DataObject.Folder + "ConstValues");
            else if (consts.upgradeSummonCondition > length) Error(DataObject.Folder + "ConstValues", $"\"upgradeSummonCondition\" {consts.upgradeSummonCondition} is beyond the last pet {length}");
        }

        private void Stages(StageDataStorage s)
        {
            string file = Path("Stage");
            // A gap is reported but does not stop the checks of the single stages below.
            Contiguous(file, s.StageDatas.Keys);
            foreach (var st in s.StageDatas.Values)
            {
                string where = $"record {st.id}";
                Monster(file, $"{where} \"bossid\"", st.bossid);
                Background(file, where, st.background);
                if (st.bosshp <= 0) Error(file, $"{where} \"bosshp\": hit points must be above 0");
                if (st.time <= 0) Error(file, $"{where} \"time\": the time limit must be above 0");
                if (!st.Rewards.ContainsKey(REWARD_TYPE.GOLD)) Error(file, $"{where} \"reward1type\": every stage needs a gold reward (merges, the shop and gifts are shares of it)");
                // A missing reward and one of 0 or less are the same fault here, so both are
                // tested in one condition.
                if (!st.FailRewards.TryGetValue(REWARD_TYPE.INGAMETIME, out var sec) || sec <= 0)
                    Error(file, $"{where} \"fail1type\": a failed stage needs an in-game time reward (type 5) for the continue");
                // The doubled braces print a literal {n}: the rewards are kept by type, so the
                // column a type came from is no longer known.
                foreach (var t in st.Rewards.Keys) RewardType(file, $"{where} \"reward{{n}}type\"", (int)t);
                foreach (var t in st.FailRewards.Keys) RewardType(file, $"{where} \"fail{{n}}type\"", (int)t);
            }
        }

        private void UserLevels(UserLevelDataStorage s)
        {
            string file = Path("UserLevel");
            // The keys are the levels, which have to start at 1 and leave none out.
            Contiguous(file, s.userLevelDataDic.Keys);
            foreach (var l in s.userLevelDataDic.Values)
            {
                if (l.exp <= 0) Error(file, $"record {l.id} \"exp\": must be above 0");
                foreach (var t in l.Rewards.Keys) RewardType(file, $"record {l.id} \"reward{{n}}type\"", (int)t);
            }
        }

        private void Skills(SkillDataStorage s)
        {
            // desc holds a text key, not the text itself; whether the bags have it is decided
            // later in TextKeys.
            foreach (var k in s.SkillDict.Values) NeedText(k.desc, $"{Path("Skill")}: record {k.id} \"desc\"");
        }

        private void Missions(MissionDataStorage s)
        {
            string file = Path("Mission");
            Contiguous(file, s.MissionDatas.Keys);
            foreach (var m in s.MissionDatas.Values)
            {
                string where = $"record {m.id}";
                NeedText(m.desc, $"{file}: {where} \"desc\"");
                if (!Enum.IsDefined(typeof(MISSION_TYPE), m.type)) Error(file, $"{where} \"type\": {m.type} is not a mission type");
                if (m.amount <= 0) Error(file, $"{where} \"amount\": must be above 0");
                // What param refers to depends on the mission type, so it is checked only for the
                // two types below. The pattern fails for a missing pet as well as for one of
                // another grade, so a single test covers both.
                if (m.type == (int)MISSION_TYPE.NEWMONSTER)
                {
                    if (m_monsters is null) Skipped(file, Path("Monster"));
                    else if (m_monsters.GetMonsterData(m.param) is not { grade: 1 }) Error(file, $"{where} \"param\": pet {m.param} is not a pet of the chain");
                }
                // For this type param is a stage id and must exist, or the mission could not be
                // fulfilled.
                if (m.type == (int)MISSION_TYPE.STAGECLEAR)
                {
                    if (m_stages is null) Skipped(file, Path("Stage"));
                    else if (m_stages.GetStageData(m.param) is null) Error(file, $"{where} \"param\": stage {m.param} is not in Logic/Stage");
                }
                foreach (var t in m.Rewards.Keys) RewardType(file, $"{where} \"rewardtype\"", (int)t);
            }
        }

        private void Shop(ShopItemDataStorage s)
        {
            string file = Path("Shop");
            foreach (var i in s.ShopItemDataDic.Values)
            {
                RewardType(file, $"record {i.id} \"rewardtype\"", i.rewardtype);
                if (i.price <= 0) Error(file, $"record {i.id} \"price\": must be above 0");
                if (i.rewardamount <= 0) Error(file, $"record {i.id} \"rewardamount\": must be above 0");
            }
            // The table may have records and still fail here, because only the offers returned by
            // GetJewelProductList fill the shop.
            if (s.GetJewelProductList().Count == 0) Error(file, "no offer with an id from 200 to 299: the shop would be empty");
        }

        private void Attendance(AttendanceDataStorage s)
        {
            string file = Path("Attendance");
            // The ids are the days in a row, hence the other word in the message.
            Contiguous(file, s.attendanceDataDic.Keys, "day");
            foreach (var a in s.GetAttendanceList())
            {
                RewardType(file, $"record {a.id} \"type\"", a.type);
                // Only a pet reward uses param as a monster id, so other types are not looked up
                // here.
                if (a.type == (int)REWARD_TYPE.MONSTER) Monster(file, $"record {a.id} \"param\"", a.param);
            }
            var list = s.GetAttendanceList();
            // Checked whatever the reward type of that day is, because its param is used for the
            // model on show.
            if (list.Count > 0) Monster(file, $"record {list[^1].id} \"param\" (the last day's pet is shown as a model)", list[^1].param);
        }

        private void Dungeons(DungeonDataStorage s)
        {
            string file = Path("Dungeon");
            // These three types must have levels. Within each one the stage numbers start again at
            // 1, so they are checked per type and not over the whole table.
            foreach (var type in new[] { DUNGEON_TYPE.JEWEL, DUNGEON_TYPE.GOLD, DUNGEON_TYPE.SUMMON })
            {
                if (!s.DungeonDatas.TryGetValue((int)type, out var levels)) { Error(file, $"no levels for dungeon type {(int)type} ({type})"); continue; }
                Contiguous(file, levels.Records.Select(d => d.stage), $"dungeon {(int)type} stage");
            }
            // A second pass over all groups, not just the three above, so that records with an
            // unknown type are reached and reported too.
            foreach (var levels in s.DungeonDatas.Values)
                foreach (var d in levels.Records)
                {
                    string where = $"record {d.id}";
                    if (d.type is < 1 or > 3) Error(file, $"{where} \"type\": {d.type} is not a dungeon (1 jewel, 2 gold, 3 summon)");
                    Monster(file, $"{where} \"bossid\"", d.bossid);
                    Background(file, where, d.background);
                    if (d.bosshp <= 0) Error(file, $"{where} \"bosshp\": hit points must be above 0");
                    // Compares the numbers directly, as a dungeon type equals the reward type it
                    // pays: a gold dungeon (2) with reward type 1 is reported.
                    if (d.rewardtype != d.type) Error(file, $"{where} \"rewardtype\": a dungeon pays its own currency ({d.type}), not {d.rewardtype}");
                    if (d.rewardamount < 0) Error(file, $"{where} \"rewardamount\": below 0");
                }
        }

        private void Trials(DragonTrialsDataStorage s)
        {
            string file = Path("DragonTrials");
            Contiguous(file, s.DragonTrialsDatas.Keys);
            foreach (var d in s.DragonTrialsDatas.Values)
            {
                string where = $"record {d.id}";
                // The boss, map and limit rules match those for stages; there is no reward check
                // here.
                Monster(file, $"{where} \"bossid\"", d.bossid);
                Background(file, where, d.background);
                if (d.bosshp <= 0) Error(file, $"{where} \"bosshp\": hit points must be above 0");
                if (d.time <= 0) Error(file, $"{where} \"time\": the time limit must be above 0");
                // The text key starts with "passive_" here and with "skill_" for monsters, so the
                // same number leads to different texts in the two tables.
                if (!IsPassiveType(d.skillid)) Error(file, $"{where} \"skillid\": {d.skillid} is not a passive type");
                else NeedText($"passive_{d.skillid}_desc", $"{file}: {where} \"skillid\"");
            }
        }

        private void Equipment(DKEquipmentDataStorage s)
        {
            string file = Path("DKEquipment");
            Contiguous(file, s.equipDic.Keys);   // merging five copies gives the item with the next id
            // GetEquipData(grade, sub) returns the first match in file order, so a second item
            // with the same pair could not be reached through it. The dictionary keeps the record
            // that has the pair first, for the message.
            var pairs = new Dictionary<(int, int), int>();
            foreach (var e in s.GetEquipmentList())
            {
                string where = $"record {e.id}";
                TemplateName(file, where, "dkprefab", e.dkprefab);
                Thumbnail(file, where, e.thumbnail);
                if (!IsPassiveType(e.skillid)) Error(file, $"{where} \"skillid\": {e.skillid} is not a passive type");
                // GradeText shows "C" for any value other than 2, 3 and 4, so a wrong number would
                // not be noticed on the screen.
                if (e.subgrade is < 1 or > 4) Error(file, $"{where} \"subgrade\": {e.subgrade} is not 1..4 (C, B, A, S)");
                if (e.grade < 1) Error(file, $"{where} \"grade\": grades count from 1");
                if (!pairs.TryAdd((e.grade, e.subgrade), e.id)) Error(file, $"{where}: grade {e.grade} sub-grade {e.subgrade} is also record {pairs[(e.grade, e.subgrade)]}");
            }
        }

        /// <summary>
        /// Checks that whatever a summon level can draw exists. The random tables come as a
        /// parameter and may be null; the equipment comes from its field.
        /// </summary>
        private void SummonLevels(SummonLevelDataStorage s, RandomTableDataStorage? random)
        {
            string file = Path("SummonLevel");
            Contiguous(file, s.summonDic.Keys);
            foreach (var l in s.summonDic.Values)
            {
                string where = $"record {l.id}";
                if (l.require <= 0) Error(file, $"{where} \"require\": must be above 0 (also at the last level, where it is never reached)");
                // Continues instead of returning, so "require" is still checked for the remaining
                // levels.
                if (random is null) { Skipped(file, Path("RandomTable")); continue; }
                if (!random.TryGetRandomTableData(l.randomid, out var table)) { Error(file, $"{where} \"randomid\": random table {l.randomid} is not in Logic/RandomTable"); continue; }
                // Every grade this level can draw must exist with every sub-grade of table 201.
                if (m_equipment is null) { Skipped(file, Path("DKEquipment")); continue; }
                // A missing table 201 is reported by RandomTables, so it is passed over silently
                // here.
                if (!random.TryGetRandomTableData(201, out var subs)) continue;
                // Key is the weight and rewardid the grade or sub-grade. Entries of weight 0
                // cannot be drawn and are left out: grades with weights 70, 30 and 0 against four
                // sub-grades of positive weight give 2 × 4 = 8 lookups. The error names the
                // equipment table, where the item is missing, and is repeated for each level that
                // can draw it.
                foreach (var g in table.probList)
                    foreach (var sg in subs.probList)
                        if (g.Key > 0 && sg.Key > 0 && m_equipment.GetEquipData(g.Value.rewardid, sg.Value.rewardid) is null)
                            Error(Path("DKEquipment"), $"no item of grade {g.Value.rewardid} and sub-grade {sg.Value.rewardid}, which summon level {l.id} (random table {l.randomid}) and table 201 can draw");
            }
        }

        private void Growth(GrowthDataStorage s)
        {
            string file = Path("Growth");
            // Four steps are still too few, five are enough.
            if (s.growthDataDic.Count <= 4) Error(file, $"the growth track needs more than four steps, it has {s.growthDataDic.Count}");
            foreach (var g in s.GetGrowthList())
            {
                string where = $"record {g.id}";
                // Each step refers to a stage, so it can be checked only if the stages loaded.
                if (m_stages is null) Skipped(file, Path("Stage"));
                else if (m_stages.GetStageData(g.stage) is null) Error(file, $"{where} \"stage\": stage {g.stage} is not in Logic/Stage");
                RewardType(file, $"{where} \"freetype\"", g.freetype);
                RewardType(file, $"{where} \"elitetype\"", g.elitetype);
            }
        }

        private void Daily(DailyRewardDataStorage s)
        {
            string file = Path("DailyReward");
            Contiguous(file, s.DailyRewardDatas.Keys);
            // The limit is on the number of records; six pass and a seventh is reported.
            if (s.DailyRewardDatas.Count > 6) Error(file, $"at most six play-time gifts are cleared each day, the table has {s.DailyRewardDatas.Count}");
            foreach (var d in s.GetDailyRewardList())
            {
                RewardType(file, $"record {d.id} \"type\"", d.type);
                // 0 is allowed: GetDailyRewardMinute compares with "at most", so such a gift is
                // reached from the start of the day.
                if (d.minute < 0) Error(file, $"record {d.id} \"minute\": below 0");
            }
        }

        private void Events(ADRewardDataStorage s)
        {
            string file = Path("ADReward");
            foreach (var e in s.adrewardDataDic.Values)
            {
                string where = $"record {e.id}";
                // Equal times are a fault too, as such an event would have no duration.
                if (e.endtime <= e.starttime) Error(file, $"{where} \"endtime\": the event ends before it starts");
                // Counts, Types and Amounts belong together by index. If one of the latter two is
                // shorter, the access throws and Guard reports the table as not checkable.
                for (int i = 0; i < e.Counts.Count; i++)
                {
                    // Equal thresholds are rejected as well: 5, 10, 10 reports tier 3. Tiers are
                    // counted from 1 in the messages.
                    if (i > 0 && e.Counts[i] <= e.Counts[i - 1]) Error(file, $"{where} \"rewardcount\": thresholds must rise (tier {i + 1})");
                    RewardType(file, $"{where} \"rewardtype\" tier {i + 1}", e.Types[i]);
                    // For a pet reward the amount is not a quantity but the id of the pet.
                    if (e.Types[i] == (int)REWARD_TYPE.MONSTER) Monster(file, $"{where} \"rewardamount\" tier {i + 1}", e.Amounts[i]);
                }
            }
        }

        private void Passives(PassiveDataStorage s, ConstValueObject? consts)
        {
            string file = Path("Passive");
            // Starts from the enum and not from the table, because a type without a record would
            // not show up when going through the records.
            foreach (PASSIVE_TYPE type in Enum.GetValues<PASSIVE_TYPE>())
                if (s.GetPassiveData(type) is null) Error(file, $"no record for passive type {(int)type} ({type})");
            foreach (var p in s.passiveDataDic.Values)
            {
                string where = $"record {p.id}";
                // Both numbers must agree, since the checks below go by skilltype while the
                // messages name the record by id.
                if (p.skilltype != p.id) Error(file, $"{where} \"skilltype\": {p.skilltype} differs from the id");
                NeedText(p.desc, $"{file}: {where} \"desc\"");
                if (p.pricetype is not (1 or 2 or 9)) Error(file, $"{where} \"pricetype\": {p.pricetype} is neither 1 (jewel), 2 (gold) nor 9 (a pet)");
                if (p.maxlevel < 0) Error(file, $"{where} \"maxlevel\": below 0");
                // Handles missing constants for both types, so the branches after it may use them.
                // Summon speed counts all levels, automatic summons one fewer: with a base of 10
                // s, 0.5 s per level and 20 levels the first reaches 10 - 10 = 0 and is reported,
                // the second keeps 10 - 9.5 = 0.5 s and passes.
                if (p.skilltype is (int)PASSIVE_TYPE.SUMMON_SPEED or (int)PASSIVE_TYPE.AUTOSUMMON && consts is null) Skipped(file, DataObject.Folder + "ConstValues");
                else if (p.skilltype == (int)PASSIVE_TYPE.SUMMON_SPEED && consts!.AnimalCooltime - p.levelupvalue * p.maxlevel <= 0)
                    Error(file, $"{where} \"maxlevel\": at level {p.maxlevel} a summon charge would take {consts.AnimalCooltime - p.levelupvalue * p.maxlevel:0.##} s");
                else if (p.skilltype == (int)PASSIVE_TYPE.AUTOSUMMON && p.maxlevel > 0 && consts!.AutoSummonBaseTime - p.levelupvalue * (p.maxlevel - 1) <= 0)
                    Error(file, $"{where} \"maxlevel\": at level {p.maxlevel} automatic summons would come every {consts.AutoSummonBaseTime - p.levelupvalue * (p.maxlevel - 1):0.##} s");
                // For this passive levelupcost is the number of a pet. It is capped at the last
                // pet before the lookup: with 30 as the last one, a cost of 50 is looked up as 30
                // and passes.
                if (p.skilltype == (int)PASSIVE_TYPE.ATK2)
                {
                    if (m_monsters is null) Skipped(file, Path("Monster"));
                    else if (m_monsters.GetMonsterData(Math.Min(p.levelupcost, m_monsters.GetLastMonster()?.id ?? 0)) is null)
                        Error(file, $"{where} \"levelupcost\": the pet {p.levelupcost} to give up is not in Logic/Monster");
                }
            }
        }

        private void RandomTables(RandomTableDataStorage s)
        {
            string file = Path("RandomTable");
            // These two are required by number; 201 is also the table SummonLevels combines with
            // the grades.
            foreach (int id in new[] { 2, 201 })
                if (!s.TryGetRandomTableData(id, out _)) Error(file, $"table {id} is missing ({(id == 2 ? "special summon" : "equipment sub-grades")})");
            foreach (var t in s.RandomTableDatas.Values)
            {
                // An empty table is reported only here; the weight sum below leaves it out, so it
                // does not give two errors.
                if (t.probList.Count == 0) Error(file, $"table {t.id}: no entries");
                if (t.probList.Any(e => e.Key < 0)) Error(file, $"table {t.id}: a weight below 0");
                // Adds up as long, because Sum over int throws on overflow: two weights of
                // 2,000,000,000 would already be too much. Weights 5 and -5 are reported twice,
                // once for the negative one and once for the sum.
                if (t.probList.Count > 0 && t.probList.Sum(e => (long)e.Key) <= 0) Error(file, $"table {t.id}: the weights add up to 0");
            }
        }

        /// <summary>
        /// The values here have no record id, so the messages name the key alone.
        /// </summary>
        private void Constants(ConstValueObject c)
        {
            string file = DataObject.Folder + "ConstValues";
            if (c.AnimalCooltime <= 0) Error(file, "\"AnimalCooltime\" must be above 0 (summon charges are counted by it)");
            if (c.MaximumAnimalCount <= 0) Error(file, "\"MaximumAnimalCount\" must be above 0");
            if (c.MaximumPurchaseAnimalCount <= 0) Error(file, "\"MaximumPurchaseAnimalCount\" must be above 0");
            if (c.DungeonTime <= 0) Error(file, "\"DungeonTime\" must be above 0");
            if (c.SummonEquipOne <= 0 || c.SummonEquipMulti <= 0) Error(file, "\"SummonEquipOne\" and \"SummonEquipMulti\" must be above 0");
            // Only the upper end is tested: with 200 as the last stage, a condition of 200 passes
            // and 201 is reported, since no player could reach it.
            if (m_stages is null) Skipped(file, Path("Stage"));
            else
                foreach (var (key, stage) in new[] { ("DungeonCondition", c.DungeonCondition), ("DragonTrialsCondition", c.DragonTrialsCondition), ("DKUnlockCondition", c.DKUnlockCondition) })
                    if (stage > m_stages.GetLastStage()) Error(file, $"\"{key}\" {stage} is beyond the last stage {m_stages.GetLastStage()}");
        }

        private void Rewards(RewardsObject r)
        {
            string file = DataObject.Folder + "RewardsObject";
            foreach (var (key, list) in new[] { ("offlineRewards", r.offlineRewards), ("dailyRewards", r.dailyRewards), ("dailyEveningRewards", r.dailyEveningRewards), ("dailyEveningWeekendRewards", r.dailyEveningWeekendRewards) })
            {
                // Entries are counted from 0 here, unlike the tiers of events. The cast gives back
                // the number even if the enum does not define it.
                for (int i = 0; i < list.Count; i++) RewardType(file, $"\"{key}\" entry {i}", (int)list[i].type);
                // The prefix picks the two evening lists. An empty one fails as well, because Any
                // finds no entry in it.
                if (key.StartsWith("dailyEvening", StringComparison.Ordinal) && !list.Any(g => g.type == REWARD_TYPE.EQUIPSUMMON))
                    Error(file, $"\"{key}\": needs an equipment-ticket (type 6) entry, the evening reminder names its amount");
            }
        }

        private void Animals(AnimalListObject a)
        {
            string file = DataObject.Folder + "AnimalListObject";
            // Noted once for the whole list; the template names are still checked without the
            // monsters.
            if (m_monsters is null) Skipped(file, Path("Monster"));
            // Without the monsters the list's own length stands in, so the comparison below cannot
            // fail. More entries than pets are accepted.
            int chain = m_monsters?.GetMergeMonsterCount() ?? a.animalObjects.Count;
            if (a.animalObjects.Count < chain) Error(file, $"\"animalObjects\" has {a.animalObjects.Count} entries, the pet chain has {chain}");
            for (int i = 0; i < a.animalObjects.Count; i++)
            {
                var o = a.animalObjects[i];
                TemplateName(file, $"\"animalObjects\" entry {i}", "model", o.ModelName);
                TemplateName(file, $"\"animalObjects\" entry {i}", "modelOnUI", o.ModelOnUIName);
                // The list counts from 0 and the pets from 1, so entry 0 belongs to pet 1. Entries
                // without such a pet give null and skip the comparison of templates.
                var pet = m_monsters?.GetMonsterData(i + 1);
                if (pet is not null && pet.prefab != o.ModelName)
                    Error(file, $"\"animalObjects\" entry {i} \"model\": \"{o.ModelName}\" is not the template of pet {i + 1} (\"{pet.prefab}\")");
                // The key is the UI model name in lower case: "Fox_UI" asks for "pet.fox_ui". The
                // invariant form keeps it independent of the machine's language settings. These
                // keys go to the text sheets, so NeedText is not used.
                if (o.ModelOnUIName.Length > 0) m_sheetKeys.TryAdd("pet." + o.ModelOnUIName.ToLowerInvariant(), $"{file}: \"animalObjects\" entry {i} (the pet's name)");
            }
        }
    }
}
