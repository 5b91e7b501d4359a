using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.WholeGame;

/// <summary>
/// Two whole games in one process, on the shipped data: each world has its own profile, field,
/// screens, services and event listeners, whether they are stepped in turn or on two threads at once.
/// </summary>
public sealed class SideBySideWorldsTests
{
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;
        public int GoldChanges, Summons;

        public Game(DateTime now)
        {
            // Saves past the tutorial: a step running would keep the back key and the popups idle.
            var store = new MemoryStoreBackend();
            foreach (var key in TutorialManager.StepKeys) store.Data[key] = StoredValue.OfInt(1);
            Host = new HeadlessHost(store: store, device: new FakeDevice { Now = now }, assetRoot: RepoPaths.AssetRoot);
            GameApp.Run(Host.World);
            // Listeners added while this world is current hear this world only.
            UserManager.GoldChanged += () => GoldChanges++;
            RavuDivAnimalSystem.SummonPetEvent += (_, _) => Summons++;
        }

        public World World => Host.World;
        public bool InGame => World.ActiveScene.Name == "Game";
        public UserManager User => UserManager.In(World);
        public UIManager Screens => UIManager.In(World);
        public RavuDivAnimalSystem Field => RavuDivAnimalSystem.In(World);
        public void Dispose() => Host.Dispose();
    }

    private static void BootBoth(Game a, Game b)
    {
        for (int i = 0; i < 900 && !(a.InGame && b.InGame); i++) { a.Host.Step(); b.Host.Step(); }
        Assert.True(a.InGame && b.InGame, "the boot never reached the main scene");
        a.Host.RunFrames(10);
        b.Host.RunFrames(10);
    }

    [Fact]
    public void Two_games_stepped_in_turn_never_see_each_others_profile_events_field_or_screens()
    {
        var now = new DateTime(2027, 3, 10, 14, 0, 0, DateTimeKind.Local);
        using var a = new Game(now);
        using var b = new Game(now);
        BootBoth(a, b);

        Assert.NotSame(a.User, b.User);
        Assert.NotSame(a.Screens, b.Screens);
        Assert.NotSame(a.Field, b.Field);
        Assert.NotSame(a.World.Game(), b.World.Game());
        int goldA = a.GoldChanges, goldB = b.GoldChanges;

        a.World.MakeCurrent();
        a.User.AddReward(REWARD_TYPE.GOLD, 500);
        a.Host.Step();
        b.Host.Step();
        Assert.Equal(500, a.User.Gold);
        Assert.Equal(0, b.User.Gold);
        Assert.Equal(goldA + 1, a.GoldChanges);
        Assert.Equal(goldB, b.GoldChanges);
        Assert.Equal("0", b.World.Store.GetString(UserManager.GoldKey, "0"));

        // A summon in the second game reaches the second game's field and listeners only.
        int summonsA = a.Summons;
        b.World.MakeCurrent();
        b.Field.SummonAnimal(1, false, 0);
        Assert.True(b.Host.RunUntil(() => b.Summons == 1, 300), "the summon never arrived");
        a.Host.RunFrames(5);
        Assert.Equal(summonsA, a.Summons);
        Assert.Equal(1, b.Field.CountPets());
        Assert.Equal(0, a.Field.CountPets());

        // The back key in the first game opens its quit popup; the second game's screens stay as they were.
        a.Host.PressBack();
        Assert.True(a.Host.RunUntil(() => a.Screens.quitGamePopup.IsShown, 60), "the quit popup did not open");
        b.Host.RunFrames(5);
        Assert.False(b.Screens.quitGamePopup.IsShown);
        Assert.False(b.Screens.IsPopupOpended());
    }

    [Fact]
    public async Task Two_games_on_two_threads_at_once_keep_to_themselves()
    {
        var now = new DateTime(2027, 3, 10, 9, 30, 0, DateTimeKind.Local);
        var results = new (double gold, int pets, int goldChanges, int summons)[2];
        var ready = new Barrier(2);
        var tasks = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
        {
            using var game = new Game(now);
            Assert.True(game.Host.RunUntil(() => game.InGame, 900), "the boot never reached the main scene");
            game.Host.RunFrames(10);
            ready.SignalAndWait(TimeSpan.FromMinutes(2));   // both worlds run their frames at the same time from here
            int summons = i + 2;
            for (int k = 0; k < summons; k++)
            {
                game.User.AddReward(REWARD_TYPE.GOLD, 100 * (i + 1));
                game.Field.SummonAnimal(1, false, 0);
                game.Host.RunFrames(20);
            }
            game.Host.RunUntil(() => game.Summons >= summons, 300);
            results[i] = (game.User.Gold, game.Field.CountPets(), game.GoldChanges, game.Summons);
        })).ToArray();
        await Task.WhenAll(tasks);

        for (int i = 0; i < 2; i++)
        {
            int summons = i + 2;
            Assert.Equal(summons * 100 * (i + 1), results[i].gold);
            Assert.Equal(summons, results[i].pets);
            Assert.Equal(summons, results[i].summons);
            Assert.True(results[i].goldChanges >= summons, $"game {i} heard {results[i].goldChanges} gold changes");
        }
    }
}
