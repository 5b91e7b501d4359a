/*
 * Checks that state reached through static members such as TextServices, LocalizationManager,
 * RandomUtility and TovaNative belongs to the current world, not to the process. A static call
 * acts on the world made current last, and creating a host, calling MakeCurrent and stepping a
 * host each change which one that is. The order of those calls therefore decides which world an
 * assertion reads, so keep it when editing. The last test runs each of its two worlds on a thread
 * of its own.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game.Tests.Texts;
using Kestrel.Library;
using Kestrel.Native;

namespace Kestrel.Game.Tests.Boot;

/// <summary>
/// Two worlds side by side in one process, made current and stepped in turn, each keep their own
/// texts, language, language listeners, random generators, clipboard and notification centre.
/// </summary>
public sealed class PerWorldStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so both hosts start fresh every time
    /// and nothing carries over between tests.
    /// </summary>
    private readonly HeadlessHost m_a;
    private readonly HeadlessHost m_b;

    public PerWorldStateTests()
    {
        m_a = TextFixtures.HostWithBags("en-US");
        m_b = TextFixtures.HostWithBags("ja-JP");   // made last: current now
    }

    public void Dispose()
    {
        m_a.Dispose();
        m_b.Dispose();
    }

    /// <summary>
    /// Must be called before the world's first Localize, because that call is what reads the
    /// sheets.
    /// </summary>
    private static void Sheet(HeadlessHost host, string csv) => host.World.Resources.OverrideText("Localization/S", csv);

    /// <summary>Steps both worlds, <paramref name="first"/> first; each is current while it steps.</summary>
    private static void StepBoth(HeadlessHost first, HeadlessHost second)
    {
        first.Step();
        second.Step();
    }

    /// <summary>
    /// The format is just "{0}", so the label's Value is the localized string itself and can be
    /// compared directly.
    /// </summary>
    private static Kestrel.Engine.Text LocalizedText(World world, string key)
    {
        var canvas = new GameObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject(world, "Label", canvas.Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        var text = go.AddComponent<Kestrel.Engine.Text>();
        TextLocalizationComponent.Attach(text, "{0}", key);
        return text;
    }

    [Fact]
    public void Each_world_shows_its_own_string_bag_language_and_only_its_listeners_hear_its_changes()
    {
        var heardA = new List<SupportLanguage>();
        var heardB = new List<SupportLanguage>();

        m_a.World.MakeCurrent();
        // Subscribed before the bag is built, because building it picks the device's language and
        // raises the event. That first event is the single entry expected in heardA below.
        StringBagStorage.LanguageChanged += heardA.Add;
        var bagA = new StringBagStorage();                  // English, from A's device
        var textA = LocalizedText(m_a.World, "ui.ok");

        m_b.World.MakeCurrent();
        StringBagStorage.LanguageChanged += heardB.Add;
        var bagB = new StringBagStorage();                  // Japanese, from B's device
        var textB = LocalizedText(m_b.World, "ui.ok");

        StepBoth(m_a, m_b);
        Assert.Equal("OK StringBag_en", textA.Value);
        Assert.Equal("OK StringBag_jp", textB.Value);
        Assert.Equal(new[] { SupportLanguage.kEnglish }, heardA);
        Assert.Equal(new[] { SupportLanguage.kJapanese }, heardB);

        m_b.World.MakeCurrent();
        bagB.ChangeLanguage(SupportLanguage.kKorean, false);
        Assert.Equal(SupportLanguage.kKorean, TextServices.CurrentLanguage);
        Assert.Same(bagB, TextServices.StringBag);
        // B steps first this time, so A is current at the end. A's label has had its own step
        // after B's change and must still read English.
        StepBoth(m_b, m_a);
        Assert.Equal("OK StringBag_kr", textB.Value);
        Assert.Equal("OK StringBag_en", textA.Value);      // A never heard of it
        Assert.Equal(new[] { SupportLanguage.kEnglish }, heardA);
        Assert.Equal(new[] { SupportLanguage.kJapanese, SupportLanguage.kKorean }, heardB);

        m_a.World.MakeCurrent();
        Assert.Same(bagA, TextServices.StringBag);
        Assert.Equal(SupportLanguage.kEnglish, TextServices.CurrentLanguage);
        // The choice is saved as the enum's integer in each world's own store, so A keeps English
        // while B now holds Korean.
        Assert.Equal((int)SupportLanguage.kEnglish, m_a.World.Store.GetInt(StringBagStorage.m_kLanguageString));
        Assert.Equal((int)SupportLanguage.kKorean, m_b.World.Store.GetInt(StringBagStorage.m_kLanguageString));

        // A listener taken off in one world stays on in the other.
        StringBagStorage.LanguageChanged -= heardB.Add;    // A is current: B's listener is not A's to remove
        // heardB.Add makes a new delegate each time, but delegates with the same target and method
        // are equal, so a listener list shared by both worlds would have lost it above. The
        // Japanese event below proves that B's list still has it.
        m_b.World.MakeCurrent();
        bagB.ChangeLanguage(SupportLanguage.kJapanese, false);
        Assert.Equal(SupportLanguage.kJapanese, heardB[^1]);
    }

    [Fact]
    public void Each_world_reads_its_own_sheets_keeps_its_own_language_and_counts_its_own_listeners()
    {
        // Both sheets use the same key with different texts, so reading the wrong world's sheet
        // gives a visibly wrong string.
        Sheet(m_a, "key,en,ja\nhi,Hello,やあ\n");
        Sheet(m_b, "key,en,ja\nhi,Hi there,こんにちは\n");
        int changesA = 0, changesB = 0;

        m_a.World.MakeCurrent();
        LocalizationManager.LocalizationChanged += () => changesA++;
        Assert.Equal("Hello", LocalizationManager.Localize("hi"));     // reads A's sheets, picks A's device language
        m_b.World.MakeCurrent();
        LocalizationManager.LocalizationChanged += () => changesB++;
        Assert.Equal("こんにちは", LocalizationManager.Localize("hi"));
        // The first Localize in each world settles its language and raises the event once there.
        // One count each, not two, shows that neither listener heard the other world.
        Assert.Equal((1, 1), (changesA, changesB));

        StepBoth(m_a, m_b);                                             // B is current after its step
        LocalizationManager.Language = "en";
        Assert.Equal("Hi there", LocalizationManager.Localize("hi"));
        // Only B's listener counts the switch to English; A stays at 1 until its own language is
        // set below.
        Assert.Equal((1, 2), (changesA, changesB));

        m_a.Step();                                                     // A is current again
        Assert.Equal("en", LocalizationManager.Language);
        LocalizationManager.Language = "ja";
        Assert.Equal("やあ", LocalizationManager.Localize("hi"));
        Assert.Equal((2, 2), (changesA, changesB));
        // The two worlds end up with the opposite of their device languages, so these values can
        // only come from the assignments above.
        Assert.Equal("ja", m_a.World.Store.GetString(LocalizationManager.LanguageCodeKey));
        Assert.Equal("en", m_b.World.Store.GetString(LocalizationManager.LanguageCodeKey));

        LocalizationManager.Clear();                                   // forgets A's texts only
        Assert.False(LocalizationManager.IsLoaded);
        m_b.World.MakeCurrent();
        Assert.True(LocalizationManager.IsLoaded);
        Assert.Equal("Hi there", LocalizationManager.Localize("hi"));
    }

    [Fact]
    public void Each_world_draws_from_its_own_generators()
    {
        var table = Enumerable.Range(1, 20).Select(w => (w, w)).ToArray();
        // Stepping the host makes it current, which the static draw calls rely on. Each round
        // takes one number from each of the two generators, so n = 30 returns 60 numbers and a
        // mix-up in either generator shows.
        List<int> Draws(HeadlessHost host, int n)
        {
            host.Step();
            var drawn = new List<int>();
            for (int i = 0; i < n; i++)
            {
                drawn.Add(RandomUtility.GenerateProbResult(table));
                drawn.Add(CommonLogic.GetRandomValue(0, 1000));
            }
            return drawn;
        }

        // Both worlds get the same seeds, so equal sequences are expected. With one shared
        // generator B's first run would continue where A's stopped, and a1 would differ from b1.
        RandomUtility.Seed(m_a.World, 7);
        CommonLogic.UseRandom(m_a.World, new Random(11));
        RandomUtility.Seed(m_b.World, 7);
        CommonLogic.UseRandom(m_b.World, new Random(11));

        // A draws ahead; B's draws start where A's did, untouched by them.
        var a1 = Draws(m_a, 30);
        var b1 = Draws(m_b, 30);
        var a2 = Draws(m_a, 30);
        var b2 = Draws(m_b, 30);
        Assert.Equal(a1, b1);
        Assert.Equal(a2, b2);
        // Rules out generators that start over on each step, which would let the two equalities
        // above pass for the wrong reason.
        Assert.NotEqual(a1, a2);

        // Seeding one world through the static members leaves the other's generators where they were.
        m_a.World.MakeCurrent();
        // Acts on A, made current just above. B has done two runs by now and is not reseeded, so
        // its next draws are its third run.
        RandomUtility.Seed(7);
        CommonLogic.Random = new Random(11);
        Assert.NotSame(CommonLogic.RandomOf(m_a.World), CommonLogic.RandomOf(m_b.World));
        var b3 = Draws(m_b, 30);
        // After the reseed A goes through runs one, two and three again. The first two must match
        // its own earlier runs, and the third must match b3, which B reached without a reseed.
        Assert.Equal(a1, Draws(m_a, 30));
        Assert.Equal(a2, Draws(m_a, 30));
        Assert.Equal(b3, Draws(m_a, 30));                   // A, started again, reaches B's third run in turn
    }

    [Fact]
    public void Each_world_has_its_own_clipboard_and_notification_centre()
    {
        var clipboardA = new MemoryClipboard();
        // Only A is given a clipboard and only B a notification service. The other half of each
        // pair falls back to the world's default, so the test covers supplied and default services
        // together.
        TovaNative.UseClipboard(m_a.World, clipboardA);
        var notificationsB = new MemoryNotificationService();
        Platform.UseNotifications(m_b.World, notificationsB);

        m_a.Step();
        // Init is called once per world, after the step that makes that world current, and creates
        // the instance that the static Instance returns there.
        TovaNative.Init();
        TovaNative.Instance!.SetClipboard("from A");
        LocalNotification.SendNotification(1, 60, "A", "to A");
        m_b.Step();
        TovaNative.Init();
        Assert.NotSame(TovaNative.InstanceIn(m_a.World), TovaNative.Instance);
        // Empty although A's clipboard already holds "from A", so the text did not leak across.
        Assert.Equal("", TovaNative.Clipboard.GetText());            // B's clipboard, in memory
        TovaNative.Instance!.SetClipboard("from B");
        LocalNotification.SendNotification(2, 60, "B", "to B");

        Assert.Equal("from A", clipboardA.GetText());
        Assert.Equal("from B", TovaNative.ClipboardOf(m_b.World).GetText());
        Assert.Equal("B", Assert.Single(notificationsB.Scheduled).notification.Title);
        Assert.Single(notificationsB.Channels);                        // the channel was registered on B's centre too
        // No service was set for A, so this checks the default one and that it received only A's
        // notification.
        var centreA = Assert.IsType<MemoryNotificationService>(Platform.NotificationsOf(m_a.World));
        Assert.Equal("A", Assert.Single(centreA.Scheduled).notification.Title);
        Assert.Single(centreA.Channels);
    }

    [Fact]
    public async Task Worlds_on_two_threads_at_once_keep_their_own_language_and_draws()
    {
        var table = Enumerable.Range(1, 50).Select(w => (w, w)).ToArray();
        // The participant count must equal the number of Run calls that are started, since each of
        // them waits here for the others.
        using var start = new Barrier(2);
        (SupportLanguage language, int[] draws) Run(string device, int seed)
        {
            using var host = TextFixtures.HostWithBags(device);
            // Seeds the host created just above, because creating it made it current on this
            // thread. The test depends on the current world being kept per thread; otherwise the
            // two runs would seed and draw from each other's generators.
            RandomUtility.Seed(seed);
            var bag = new StringBagStorage();
            start.SignalAndWait();                          // both worlds now step at the same time
            var draws = new List<int>();
            for (int i = 0; i < 200; i++)
            {
                host.Step();
                draws.Add(RandomUtility.GenerateProbResult(table));
                // Checked after each step, so a mix-up between the threads is caught in the frame
                // where it happens.
                Assert.Same(bag, TextServices.StringBag);
            }
            return (TextServices.CurrentLanguage, draws.ToArray());
        }
        // What a lone world with the same seed draws.
        int[] Alone(int seed)
        {
            using var host = new HeadlessHost();
            RandomUtility.Seed(seed);
            // Draws without stepping the host, so a match with Run also shows that 200 steps take
            // nothing from this generator.
            return Enumerable.Range(0, 200).Select(_ => RandomUtility.GenerateProbResult(table)).ToArray();
        }

        var korean = Task.Run(() => Run("ko-KR", 1));
        var thai = Task.Run(() => Run("th-TH", 2));
        // Rethrows an assertion that failed inside either run, so failures on the worker threads
        // fail the test.
        await Task.WhenAll(korean, thai);

        Assert.Equal(SupportLanguage.kKorean, (await korean).language);
        Assert.Equal(SupportLanguage.kThai, (await thai).language);
        Assert.Equal(await Task.Run(() => Alone(1)), (await korean).draws);
        Assert.Equal(await Task.Run(() => Alone(2)), (await thai).draws);
    }
}
