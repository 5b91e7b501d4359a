using System.Collections;
using Kestrel.Library;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Showcase;

/// <summary>A moment of the game to put on screen: what to set up, and how long after to take the picture.</summary>
public sealed record Stage(string Name, string Description, float ShotAfter, Func<Stager, IEnumerator> Play);

public static class Stages
{
    public static readonly Stage[] All =
    {
        new("field30", "30 pets of many kinds wandering, boosters unlocked, gold and jewels on the bar", 2.5f, Field30),
        new("merge", "two pets of one kind half-way through a merge", 1.35f, Merge),
        new("newpet", "the new-pet popup for a freshly reached pet", 3f, NewPet),
        new("main", "the plain main screen after a few summons", 2f, PlainMain),
        new("upgrades", "the upgrade popup: bought, affordable, too dear, maxed and locked rows", 2f, Upgrades),
        new("levelup", "the level-up popup with its rewards and both claims out", 3f, LevelUp),
        new("battle", "a stage battle in full swing: 40 pets shooting, criticals, the fireball on its way", 3.6f, BattleInSwing),
        new("battle-clear", "the clear result of stage 4, rewards counting up, the tripled claim offered", 3.4f, BattleClear),
        new("battle-fail", "the fail result of a stage the pets are too weak for", 3.6f, BattleFail),
        new("stage", "the stage popup for stage 5: the boss, the damage per second needed against the pets' own", 1.6f, StagePopup),
        new("dungeons", "the dungeon list: two open dungeons and a resting one counting down", 2f, Dungeons),
        new("trials", "the dragon-trial ladder part-way up, with the bonus held and the next one", 2f, Trials),
        new("alert", "the alert with two buttons: leave the battle? (OK and Cancel)", 1.2f, s => Alert(s, twoButtons: true)),
        new("alert-ok", "the alert with one button: the network failed (OK)", 1.2f, s => Alert(s, twoButtons: false)),
        new("attendance", "the attendance calendar: nine days ticked, today's glowing, the last day's pet on show", 1.6f, RetentionStages.Attendance),
        new("growth", "the growth track after stage 23: claimed rows ticked, open rewards glowing, rows ahead dimmed", 1.6f, RetentionStages.Growth),
        new("board", "the event board: four days left, one tier claimed, two to claim, three ahead", 1.6f, RetentionStages.Board),
        new("offline", "the offline reward after two and a half hours away, the gifts counting up", 1.8f, RetentionStages.Offline),
    };

    public static Stage? Find(string name) => Array.Find(All, s => s.Name == name);
    public static IEnumerable<string> Names() => All.Select(s => s.Name);

    private static RavuDivAnimalSystem Field => RavuDivAnimalSystem.Instance;
    private static UserManager User => UserManager.Instance;
    private static List<MonsterData> Chain => LogicDataManager.Instance.MonsterDataStorage.GetMonsterDataList(1);

    /// <summary>Marks pets as collected, as a player who reached them would have them, so no popups queue.</summary>
    private static void Collect(World world, int upToId)
    {
        foreach (var m in Chain)
            if (m.id <= upToId) world.Store.SetInt(UserManager.CollectKey(m.id), 1);
    }

    private static void Refresh(UIMain main)
    {
        main.CheckTopUI();
        main.CheckUpgradeButton();
        main.SetUserLevelDisplay();
        main.CheckAutoButton();
        main.Check2XButton();
        main.SetSpecialSummonButton();
        main.SetPopulationText();
        main.SetAPText();
        main.GoldRefresh();
        main.JewelRefresh();
    }

    private static IEnumerator Field30(Stager s)
    {
        var chain = Chain;
        int kinds = Math.Min(14, chain.Count);
        int top = chain[kinds - 1].id;
        User.LastEnabledPetId = top;
        Collect(s.World, top);
        User.Gold = 48_250_000;
        User.Jewel = 1_375;
        for (int i = 0; i < 30; i++)
        {
            // Low kinds more often, as on a real field; every kind at least once.
            int k = i < kinds ? i : i % (kinds / 2);
            Field.SummonAnimalNoEvent(chain[k].id, false);
        }
        Refresh(s.Main);
        yield break;
    }

    private static IEnumerator Merge(Stager s)
    {
        var chain = Chain;
        // Below the boosters' unlock, so the auto merge does not join in.
        int top = chain[Math.Min(3, chain.Count - 1)].id;
        User.LastEnabledPetId = top;
        Collect(s.World, top);
        User.Gold = 12_400;
        User.Jewel = 85;
        int kind = chain[2].id;
        // A few other pets around, and the two that merge well apart in the middle of the screen.
        for (int i = 0; i < 6; i++) Field.SummonAnimalNoEvent(chain[i % 4].id, false);
        var a = Field.SummonAnimalNoEvent(kind, Field.MeadowPoint(0.3f, 0.45f), false);
        var b = Field.SummonAnimalNoEvent(kind, Field.MeadowPoint(0.7f, 0.55f), false);
        Refresh(s.Main);
        if (a is null || b is null) throw new InvalidOperationException("the merging pets could not be summoned");
        // Let them land before they roll together.
        yield return new WaitForSeconds(0.5f);
        a.TryMerge(b);
        if (!a.IsMerging) throw new InvalidOperationException("the merge did not start");
    }

    private static IEnumerator NewPet(Stager s)
    {
        var chain = Chain;
        int id = chain[Math.Min(7, chain.Count - 1)].id;
        User.LastEnabledPetId = id;
        Collect(s.World, id - 1);
        User.Gold = 350_000;
        User.Jewel = 240;
        for (int i = 0; i < 8; i++) Field.SummonAnimalNoEvent(chain[i % 6].id, false);
        Refresh(s.Main);
        var manager = UIManager.Instance;
        var popup = manager.newPetPopup;
        manager.ShowPopup(() => popup.ShowNewAnimal(id, false, false), false);
        yield break;
    }

    private static IEnumerator Upgrades(Stager s)
    {
        var chain = Chain;
        int top = chain[Math.Min(7, chain.Count - 1)].id;
        User.LastEnabledPetId = top;
        Collect(s.World, top);
        User.Gold = 42_000;
        User.Jewel = 60;
        s.World.Store.SetInt(PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.MONSTERATK), 12);
        s.World.Store.SetInt(PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.SUMMON_SPEED), 4);
        s.World.Store.SetInt(PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.SUMMON_SLOT), 3);
        var slot = LogicDataManager.Instance.PassiveDataStorage.GetPassiveData(PASSIVE_TYPE.MONSTER_SLOT);
        if (slot is not null) s.World.Store.SetInt(PassiveDataStorage.LevelKey(slot.skilltype), slot.maxlevel);
        for (int i = 0; i < 8; i++) Field.SummonAnimalNoEvent(chain[i % 6].id, false);
        Refresh(s.Main);
        s.Main.OnClickUpgradeBt();
        yield break;
    }

    private static IEnumerator Alert(Stager s, bool twoButtons)
    {
        var chain = Chain;
        int top = chain[Math.Min(5, chain.Count - 1)].id;
        User.LastEnabledPetId = top;
        Collect(s.World, top);
        User.Gold = 18_500;
        User.Jewel = 95;
        for (int i = 0; i < 8; i++) Field.SummonAnimalNoEvent(chain[i % 5].id, false);
        Refresh(s.Main);
        var alert = UIManager.Instance.alertPopup;
        if (twoButtons) alert.DrawPopup(UIText.Get("ui.game.exit", "Leave this battle?"), true, null, null, null, null);
        else alert.DrawPopup(UIText.Get("ui.network.fail", "Network failed."), false, null, null, null, null);
        yield break;
    }

    private static IEnumerator LevelUp(Stager s)
    {
        var chain = Chain;
        Collect(s.World, chain[4].id);
        User.LastEnabledPetId = chain[4].id;
        User.Gold = 86_000;
        User.Jewel = 120;
        User.Level = 11;
        for (int i = 0; i < 8; i++) Field.SummonAnimalNoEvent(chain[i % 5].id, false);
        Refresh(s.Main);
        s.Main.SetUserLevelDisplay();
        User.Exp = (int)s.Main.GetNextExp(User.Level) - 1;
        s.Main.AddExp(1);
        yield break;
    }

    /// <summary>A meadow of <paramref name="count"/> pets of the kinds from <paramref name="low"/> to
    /// <paramref name="high"/> (indices into the chain), the stage button up, <paramref name="cleared"/> stages behind.</summary>
    private static void Battlefield(Stager s, int count, int low, int high, int cleared)
    {
        var chain = Chain;
        high = Math.Min(high, chain.Count - 1);
        User.LastEnabledPetId = chain[high].id;
        Collect(s.World, chain[high].id);
        User.LastClearStage = cleared;
        User.Gold = 2_480_000;
        User.Jewel = 640;
        User.SpecialSkill = 3;
        for (int i = 0; i < count; i++) Field.SummonAnimalNoEvent(chain[low + i % (high - low + 1)].id, false);
        Refresh(s.Main);
        s.Main.RefreshStageButton();
    }

    /// <summary>What the stage popup's play button does once the popup has closed.</summary>
    private static void StartStage()
    {
        var m = UIManager.Instance;
        m.uiGame.dungeonType = DUNGEON_TYPE.NORMAL;
        m.uiMain.CloseMain();
        m.uiGame.SetGameUI();
    }

    private static IEnumerator BattleInSwing(Stager s)
    {
        Battlefield(s, 40, 4, 13, 11);
        yield return new WaitForSeconds(0.4f);
        StartStage();
        // The countdown, then a few volleys; the fireball lands just after the picture.
        yield return new WaitForSeconds(2.7f);
        UIManager.Instance.uiGame.OnClickSkillBt();
    }

    private static IEnumerator BattleClear(Stager s)
    {
        Battlefield(s, 24, 6, 12, 3);
        yield return new WaitForSeconds(0.4f);
        StartStage();
        yield return new WaitForSeconds(1.8f);
        // The last blow, whatever is left.
        var game = UIManager.Instance.uiGame;
        game.AttackBoss(game.bossHp, false);
    }

    private static IEnumerator BattleFail(Stager s)
    {
        Battlefield(s, 12, 0, 4, 9);
        yield return new WaitForSeconds(0.4f);
        StartStage();
        yield return new WaitForSeconds(1.8f);
        // The clock's last moments.
        UIManager.Instance.uiGame.stageTime = 0.05f;
    }

    private static IEnumerator StagePopup(Stager s)
    {
        Battlefield(s, 16, 2, 9, 4);
        yield return new WaitForSeconds(0.3f);
        s.Main.OnClickStagePopupBt();
        yield break;
    }

    /// <summary>A player well into the stages, with a meadow of strong pets.</summary>
    private static void Veteran(Stager s, int stage)
    {
        var chain = Chain;
        int top = chain[Math.Min(11, chain.Count - 1)].id;
        User.LastEnabledPetId = top;
        Collect(s.World, top);
        User.Gold = 2_480_000;
        User.Jewel = 415;
        User.LastClearStage = stage;
        for (int i = 0; i < 12; i++) Field.SummonAnimalNoEvent(chain[6 + i % 6].id, false);
        Refresh(s.Main);
        s.Main.CheckMainRedDot();
    }

    private static IEnumerator Dungeons(Stager s)
    {
        Veteran(s, ConstValueObject.Instance?.DungeonCondition ?? 30);
        User.DungeonJewelRemainingTime = 1_234f;
        s.Main.OnClickDungeonBt();
        yield break;
    }

    private static IEnumerator Trials(Stager s)
    {
        Veteran(s, (ConstValueObject.Instance?.DragonTrialsCondition ?? 50) + 5);
        User.LastClearDragon = 7;
        s.Main.OnClickDragonBt();
        yield break;
    }

    private static IEnumerator PlainMain(Stager s)
    {
        var chain = Chain;
        Collect(s.World, chain[2].id);
        User.Gold = 1_250;
        User.Jewel = 30;
        Field.SummonAnimalNoEvent(chain[0].id, false);
        Field.SummonAnimalNoEvent(chain[0].id, false);
        Field.SummonAnimalNoEvent(chain[1].id, false);
        Field.SummonAnimalNoEvent(chain[2].id, false);
        Refresh(s.Main);
        yield break;
    }
}

/// <summary>Waits for the meadow to be up, then plays its stage at <see cref="StageAt"/> seconds of game time.</summary>
public sealed class Stager : Component
{
    /// <summary>When the stage starts; the boot (logo, loading) is over well before.</summary>
    public const float StageAt = 4f;

    public Stage Stage { get; set; } = null!;
    public UIMain Main => UIManager.Instance.uiMain;

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        while (World.Clock.UnscaledTime < StageAt) yield return null;
        if (UIManager.Instance?.uiMain is not { IsAlive: true })
            throw new InvalidOperationException("the main screen is not up when the stage starts");
        CommonLogic.UseRandom(World, new Random(4242));
        RandomUtility.Seed(World, 4242);
        Log.Line($"showcase: staging '{Stage.Name}' at {World.Clock.UnscaledTime:0.00} s");
        yield return StartRoutine(Stage.Play(this));
    }
}
