using BenchmarkDotNet.Attributes;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Bench;

/// <summary>The whole game on the shipped data with a full meadow: pets wander, blink and breathe,
/// and every frame is drawn (into a painter that only counts).</summary>
public static class FieldScenario
{
    public sealed class State : IDisposable
    {
        public HeadlessHost Host = null!;
        public NullPainter Painter = new();
        public void Frame() { Host.Step(); Host.World.Render(Painter); }
        public void Dispose() { Host.Dispose(); }
    }

    /// <summary>The meadow with <paramref name="pets"/> pets; with <paramref name="seed"/> its world's
    /// generator starts from that seed (the same meadow on every run).</summary>
    public static State Build(int pets, int? seed = null)
    {
        var host = new HeadlessHost(assetRoot: AssetRoot()) { Render = false };
        if (seed is { } s) CommonLogic.UseRandom(host.World, new Random(s));
        host.World.ScreenRecord.Enabled = false;
        host.Audio.Record = false;   // the sounds play on voices as in the game, without a test's record of them
        GameApp.Run(host.World);
        for (int i = 0; i < 600 && host.World.ActiveScene.Name != "Game"; i++) host.Step();
        host.RunFrames(5);
        var field = RavuDivAnimalSystem.Instance;
        var chain = LogicDataManager.Instance.MonsterDataStorage.GetMonsterDataList(1);
        for (int i = 0; i < pets; i++) field.SummonAnimalNoEvent(chain[i % 40].id, false);
        host.RunFrames(180);   // effects of the summons end, pets settle into wandering
        return new State { Host = host, Painter = new NullPainter { Width = host.World.Screen.Width, Height = host.World.Screen.Height } };
    }

    /// <summary>
    /// Makes every badge of the main screen and the mission strip live: the badges' gate open, every
    /// feature around the main screen there (openers that do nothing), the battles and the knight
    /// unlocked, currencies, draws and a running mission, so each frame evaluates every badge's condition.
    /// </summary>
    public static void LightEverything(State state)
    {
        var world = state.Host.World;
        world.Store.SetInt("tutorial_missionreward", 1);
        var features = MainFeatures.Of(world);
        foreach (var f in Enum.GetValues<MainFeature>()) features.Register(f, static () => { });
        var user = UserManager.Instance;
        user.LastClearStage = 60;
        user.EquipSummon = 3;
        user.Jewel = 50_000;
        user.Gold = 1e12;
        user.LastAttendanceTime = world.Device.Now.AddDays(-1);
        user.LastRankingReward = world.Device.Now.AddDays(-1);
        MissionManager.Instance.AddMissionCount(MISSION_TYPE.SUMMON, 0);
        var main = UIManager.Instance.uiMain;
        main.SetMain();
        state.Host.RunFrames(120);
    }

    private static string AssetRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kestrel.slnx"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("assets not found");
    }
}

[MemoryDiagnoser]
public class FieldBench
{
    private FieldScenario.State m_state = null!;

    [GlobalSetup] public void Setup() => m_state = FieldScenario.Build(150);
    [GlobalCleanup] public void Cleanup() => m_state.Dispose();

    [Benchmark(Description = "150 pets: step and draw one frame")]
    public void Frame() => m_state.Frame();
}

/// <summary>A stage battle on the shipped data: <c>pets</c> pets shoot at a boss that cannot fall and a
/// clock that does not run out, so every frame is the same steady fight (projectiles, hits, numbers).</summary>
public static class BattleScenario
{
    /// <summary>The battle, set up with every step drawn into <paramref name="painter"/> when one is given
    /// (so what the painter keeps, such as sprites, lives through the view's glide into the fight).</summary>
    public static FieldScenario.State Build(int pets, IPainter? painter = null)
    {
        var state = FieldScenario.Build(pets, seed: 20240601);
        var host = state.Host;
        if (painter is not null)
        {
            host.Resize(painter.Width, painter.Height);
            for (int i = 0; i < 60; i++) { host.Step(); host.World.Render(painter); }
        }
        var user = UserManager.Instance;
        user.LastClearStage = 9;
        var game = UIManager.Instance.uiGame;
        game.dungeonType = DUNGEON_TYPE.NORMAL;
        UIManager.Instance.uiMain.CloseMain();
        game.SetGameUI();
        game.bossMaxHp = game.bossHp = 1e300;   // a boss that outlasts any run
        for (int i = 0; i < 240; i++) { Sustain(state); host.Step(); if (painter is not null) host.World.Render(painter); }   // the countdown, the first volleys
        if (UIManager.Instance.Status != GAMESTATUS.GAME) throw new InvalidOperationException("the battle is not running");
        return state;
    }

    /// <summary>Keeps the fight going: the boss never falls, the clock never runs out.</summary>
    public static void Sustain(FieldScenario.State state)
    {
        var game = UIManager.Instance.uiGame;
        game.stageTime = game.stageMaxTime;
    }
}
