/*
 * Holds the list of scenes the showcase can picture and the coroutines that set them up. A Stager
 * waits for its start time, fixes the random seeds and runs the Play routine of its Stage; the
 * picture follows ShotAfter seconds after that start. Most routines write progress into the user
 * data and the store, summon pets, refresh the main screen and then open a popup or start a
 * battle, in that order, because the screens show what they find when they open. Waits inside a
 * routine eat into ShotAfter, so the two must be changed together. StagedRankingService stands in
 * memory for the ranking server in the two ranking scenes.
 */
using System.Collections;
using Kestrel.Library;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Showcase;

/// <summary>A moment of the game to put on screen: what to set up, and how long after to take the picture.</summary>
public sealed record Stage(string Name, string Description, float ShotAfter, Func<Stager, IEnumerator> Play)
{
    /// <summary>The tutorial steps the stage's save has not been through yet; every other scene plays a
    /// save past the whole tutorial.</summary>
    public IReadOnlyCollection<string> TutorialLeft => Stages.TutorialLeft(Name);
}

public static partial class Stages
{
    /// <summary>
    /// The order here is the order of the usage list, and Name is what the command line must match.
    /// ShotAfter counts from the start of the stage, not from the start of the game, and has to
    /// cover the routine's own waits plus the animation to be seen.
    /// </summary>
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
        new("dungeon-ready", "the ready panel of the gold dungeon: its boss, what it pays, the start", 2.4f, DungeonReady),
        new("nickname", "the nickname entry of a first ranking visit, a name being typed", 1.9f, Nickname),
        new("ranking", "the ranking: a full list of the 100 best, the player's own row far below, the daily reward", 2f, Ranking),
        new("badges", "the whole main screen with its badges lit and a mission to claim", 2f, Badges),
        new("missions", "the mission strip part-way through a merge mission", 2f, MissionStrip),
        new("collection", "the collection: pets to buy, the highest ones not for sale, shadows beyond, epic pets", 2f, Collection),
        new("trash", "release mode asking whether to let a pet go", 2f, Trash),
        new("shop", "the shop's gold packs for jewels", 2f, Shop),
        new("alert", "the alert with two buttons: leave the battle? (OK and Cancel)", 1.2f, s => Alert(s, twoButtons: true)),
        new("alert-ok", "the alert with one button: the network failed (OK)", 1.2f, s => Alert(s, twoButtons: false)),
        new("options", "the options popup: sound on, vibration off, notifications on, the language and the pages", 1.5f, OptionsPopup),
        new("achievements", "the options' achievements view after stage 12: three of five unlocked", 1.5f, AchievementsView),
        new("language", "the language popup with the current language marked", 1.5f, LanguagePopup),
        new("quit", "the quit popup the back key opens on the main screen", 1.5f, QuitPopup),
        new("attendance", "the attendance calendar: nine days ticked, today's glowing, the last day's pet on show", 1.6f, RetentionStages.Attendance),
        new("growth", "the growth track after stage 23: claimed rows ticked, open rewards glowing, rows ahead dimmed", 1.6f, RetentionStages.Growth),
        new("board", "the event board: four days left, one tier claimed, two to claim, three ahead", 1.6f, RetentionStages.Board),
        new("dailygifts", "the play-time gifts after forty minutes of play: two claimed, two to claim, two locked", 1.6f, RetentionStages.DailyGifts),
        new("offline", "the offline reward after two and a half hours away, the gifts counting up", 1.8f, RetentionStages.Offline),
        new("equip-draw", "the Dragon Knight's multi draw the moment a mythic (grade 6) card bursts open", 12f, EquipDraw),
        new("equip-result", "the same draw once every card has settled: the mythic card glowing, draw again and OK offered", 14f, EquipResult),
        new("equip-screen", "the Dragon Knight screen: the knight in a heroic piece, the summon level, the grid of items owned", 2.2f, EquipScreen),
        new("equip-item", "the detail of an item with enough copies to merge", 2.6f, EquipItem),
        new("knight", "the Dragon Knight among the pets, wearing a mythic piece (grade 6)", 2f, s => Knight(s, 24)),
        new("knight-heroic", "the Dragon Knight wearing a heroic piece (grade 4), the lancer", 2f, s => Knight(s, 13)),
        new("tutorial-first", "the tutorial's first step on a new save: the summon button lifted over the shade, the pointer and the message", 1.5f, TutorialFirst),
        new("tutorial-field", "the tutorial's field step: two pets lit in the shaded meadow, the pointer travelling from one to the other", 2.4f, TutorialField),
        new("tutorial-upgrade", "the tutorial in the upgrade popup: the first upgrade's buy button lifted, the pointer under it and the message", 2.2f, TutorialUpgrade),
        new("knight-squire", "the Dragon Knight wearing a plain early piece (grade 2)", 2f, s => Knight(s, 6)),
        new("battle-autumn", "a battle of stage 25 on its map, the autumn grove", 3.6f, s => BattleOnMap(s, 24)),
        new("battle-frost", "a battle of stage 45 on its map, the frosty field", 3.6f, s => BattleOnMap(s, 44)),
    };

    /// <summary>The tutorial steps a stage leaves to play (none: the save is past the tutorial).</summary>
    public static IReadOnlyCollection<string> TutorialLeft(string name) => name switch
    {
        "tutorial-first" or "tutorial-field" => TutorialManager.StepKeys,
        "tutorial-upgrade" => new[] { "tutorial_upgrade", "tutorial_upgradeitem" },
        _ => Array.Empty<string>(),
    };

    /// <summary>A new player: the first step shows on its own.</summary>
    private static IEnumerator TutorialFirst(Stager s)
    {
        // Nothing to set up: with the step keys left unset in the save, the tutorial starts by
        // itself.
        yield break;
    }

    /// <summary>A new player presses the lifted summon button twice; the field step points at the two pets.</summary>
    private static IEnumerator TutorialField(Stager s)
    {
        var tutorial = TutorialManager.In(s.World);
        s.Main.OnClickSummonButton();
        // Gives the first summon time to play out before the button is pressed again. The loop
        // below then waits, frame by frame, for the tutorial to reach its step on the meadow.
        yield return new WaitForSeconds(0.6f);
        s.Main.OnClickSummonButton();
        while (!tutorial.Is3DTutorial) yield return null;
    }

    /// <summary>A player whose fourth pet opened the upgrades: the upgrade button's step, pressed, and the popup's step.</summary>
    private static IEnumerator TutorialUpgrade(Stager s)
    {
        var chain = Chain;
        // Index 3 is the fourth pet. The five summons below take indices 0, 1, 2, 3 and 0, so that
        // pet is also on the meadow.
        User.LastEnabledPetId = chain[3].id;
        Collect(s.World, chain[3].id);
        User.Gold = 1_480;
        User.Jewel = 25;
        for (int i = 0; i < 5; i++) Field.SummonAnimalNoEvent(chain[i % 4].id, false);
        Refresh(s.Main);
        // Leaves time for the tutorial's step on the upgrade button to come up, so that the press
        // answers it and leads to the step inside the popup.
        yield return new WaitForSeconds(0.5f);
        s.Main.OnClickUpgradeBt();
    }

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name gives null, which the caller turns
    /// into an error message.
    /// </summary>
    public static Stage? Find(string name) => Array.Find(All, s => s.Name == name);
    public static IEnumerable<string> Names() => All.Select(s => s.Name);

    /// <summary>
    /// These three are looked up on every use and not kept in fields, so they follow whatever
    /// instance the running game has.
    /// </summary>
    private static RavuDivAnimalSystem Field => RavuDivAnimalSystem.Instance;
    private static UserManager User => UserManager.Instance;
    /// <summary>
    /// The ordinary pets in merge order. The numbers used as kinds in the stages are indices into
    /// this list, not pet ids.
    /// </summary>
    private static List<MonsterData> Chain => LogicDataManager.Instance.MonsterDataStorage.GetMonsterDataList(1);

    /// <summary>Marks pets as collected, as a player who reached them would have them, so no popups queue.</summary>
    private static void Collect(World world, int upToId)
    {
        // Compares ids, not positions, so it relies on ids rising along the chain.
        foreach (var m in Chain)
            if (m.id <= upToId) world.Store.SetInt(UserManager.CollectKey(m.id), 1);
    }

    /// <summary>
    /// The stages write gold, levels and progress directly, so the main screen is told here to read
    /// them again. Call it after the last such write and after the summons, since the population
    /// label is among the things it updates.
    /// </summary>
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
        // With 14 kinds, the first 14 pets cover indices 0 to 13 once. The other 16 use i % 7, so
        // indices 0 and 1 end with four pets, 2 to 6 with three, and 7 to 13 with one.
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
        // The two points are fractions of the meadow, which keeps the pair apart and central
        // whatever the window size.
        var a = Field.SummonAnimalNoEvent(kind, Field.MeadowPoint(0.3f, 0.45f), false);
        var b = Field.SummonAnimalNoEvent(kind, Field.MeadowPoint(0.7f, 0.55f), false);
        Refresh(s.Main);
        // A summon can return null. Stopping here gives a clear error instead of a picture without
        // a merge.
        if (a is null || b is null) throw new InvalidOperationException("the merging pets could not be summoned");
        // Let them land before they roll together.
        yield return new WaitForSeconds(0.5f);
        // Half a second has gone by, so the picture at 1.35 s catches the merge 0.85 s after its
        // start.
        a.TryMerge(b);
        // Confirms that the two really are merging; otherwise the run would end with a picture of
        // an ordinary meadow.
        if (!a.IsMerging) throw new InvalidOperationException("the merge did not start");
    }

    private static IEnumerator NewPet(Stager s)
    {
        var chain = Chain;
        int id = chain[Math.Min(7, chain.Count - 1)].id;
        User.LastEnabledPetId = id;
        // Collects up to id - 1, so the pet being presented is not yet marked as collected.
        Collect(s.World, id - 1);
        User.Gold = 350_000;
        User.Jewel = 240;
        // Only the six lowest kinds are summoned, so the new pet, at index 7, is seen in the popup
        // alone.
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
        // The slot upgrade takes its top level from the data table, so its row shows as maxed even
        // if the table changes. Without such an entry the row is left as it is.
        var slot = LogicDataManager.Instance.PassiveDataStorage.GetPassiveData(PASSIVE_TYPE.MONSTER_SLOT);
        if (slot is not null) s.World.Store.SetInt(PassiveDataStorage.LevelKey(slot.skilltype), slot.maxlevel);
        for (int i = 0; i < 8; i++) Field.SummonAnimalNoEvent(chain[i % 6].id, false);
        Refresh(s.Main);
        // Opened last, so the rows are built from the levels and the gold set above.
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
        // The second argument switches between the one-button and the two-button layout. Both are
        // only shown here, so no callbacks are passed.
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
        // Puts the player one point short of the next level, and AddExp(1) then crosses the line
        // through the game's own path. If the level needs 500, Exp is set to 499. Setting the
        // level directly would not go through that call.
        User.Exp = (int)s.Main.GetNextExp(User.Level) - 1;
        s.Main.AddExp(1);
        yield break;
    }

    /// <summary>A meadow of <paramref name="count"/> pets of the kinds from <paramref name="low"/> to
    /// <paramref name="high"/> (indices into the chain), the stage button up, <paramref name="cleared"/> stages behind.</summary>
    private static void Battlefield(Stager s, int count, int low, int high, int cleared)
    {
        var chain = Chain;
        // Shortens the range when the chain has fewer pets. low must still not exceed high
        // afterwards, or the modulo below has no valid range.
        high = Math.Min(high, chain.Count - 1);
        User.LastEnabledPetId = chain[high].id;
        Collect(s.World, chain[high].id);
        User.LastClearStage = cleared;
        User.Gold = 2_480_000;
        User.Jewel = 640;
        User.SpecialSkill = 3;
        // Cycles through the kinds from low to high, both included: 40 pets over 4 to 13 give four
        // of each of ten kinds.
        for (int i = 0; i < count; i++) Field.SummonAnimalNoEvent(chain[low + i % (high - low + 1)].id, false);
        Refresh(s.Main);
        // The stage button depends on the cleared stage set above and is not part of Refresh.
        s.Main.RefreshStageButton();
    }

    /// <summary>What the stage popup's play button does once the popup has closed.</summary>
    private static void StartStage()
    {
        var m = UIManager.Instance;
        // Chosen before SetGameUI runs, so the battle is set up as a normal stage and not as a
        // dungeon. The main screen is closed first, which makes room for the battle's own.
        m.uiGame.dungeonType = DUNGEON_TYPE.NORMAL;
        m.uiMain.CloseMain();
        m.uiGame.SetGameUI();
    }

    private static IEnumerator BattleInSwing(Stager s)
    {
        // With 11 stages cleared, the battle is for stage 12.
        Battlefield(s, 40, 4, 13, 11);
        yield return new WaitForSeconds(0.4f);
        StartStage();
        // The countdown, then a few volleys; the fireball lands just after the picture.
        yield return new WaitForSeconds(2.7f);
        // Pressed 0.4 + 2.7 = 3.1 s into the stage. The picture comes at 3.6 s, which leaves the
        // fireball half a second of flight.
        UIManager.Instance.uiGame.OnClickSkillBt();
    }

    private static IEnumerator BattleOnMap(Stager s, int cleared)
    {
        // The map follows from the stage being fought, the one after the last cleared: 24 cleared
        // gives stage 25, and 44 gives stage 45.
        Battlefield(s, 30, 8, 16, cleared);
        yield return new WaitForSeconds(0.4f);
        StartStage();
    }

    private static IEnumerator BattleClear(Stager s)
    {
        // Three stages cleared makes this the fight for stage 4. The pets are drawn from seven
        // kinds, indices 6 to 12.
        Battlefield(s, 24, 6, 12, 3);
        yield return new WaitForSeconds(0.4f);
        StartStage();
        yield return new WaitForSeconds(1.8f);
        // The last blow, whatever is left.
        var game = UIManager.Instance.uiGame;
        // Deals exactly the health the boss has left, so the win goes through the normal attack
        // and does not depend on how much the pets have done. It lands 2.2 s into the stage,
        // leaving 1.2 s for the result to count up.
        game.AttackBoss(game.bossHp, false);
    }

    private static IEnumerator BattleFail(Stager s)
    {
        // Few and low pets against stage 10, so the boss should outlast the 1.8 s of fighting
        // before the clock is cut short. The loss then comes from the timer running out in the
        // normal way, with over a second left for the result to appear.
        Battlefield(s, 12, 0, 4, 9);
        yield return new WaitForSeconds(0.4f);
        StartStage();
        yield return new WaitForSeconds(1.8f);
        // The clock's last moments.
        UIManager.Instance.uiGame.stageTime = 0.05f;
    }

    private static IEnumerator StagePopup(Stager s)
    {
        // Four stages cleared, so the popup offers stage 5.
        Battlefield(s, 16, 2, 9, 4);
        yield return new WaitForSeconds(0.3f);
        s.Main.OnClickStagePopupBt();
        yield break;
    }

    /// <summary>A player well into the stages, with a meadow of strong pets.</summary>
    private static void Veteran(Stager s, int stage)
    {
        // The common start for scenes that need an advanced player. Callers pass a stage high
        // enough for the feature they show and set their own values afterwards, before opening its
        // screen.
        var chain = Chain;
        int top = chain[Math.Min(11, chain.Count - 1)].id;
        User.LastEnabledPetId = top;
        Collect(s.World, top);
        User.Gold = 2_480_000;
        User.Jewel = 415;
        User.LastClearStage = stage;
        // Two pets of each kind from index 6 to 11, which needs a chain of at least 12. Trash
        // relies on index 9 being among them.
        for (int i = 0; i < 12; i++) Field.SummonAnimalNoEvent(chain[6 + i % 6].id, false);
        Refresh(s.Main);
        // The badges are worked out after the stage and the currencies are in place; Refresh does
        // not include them.
        s.Main.CheckMainRedDot();
    }

    private static IEnumerator Dungeons(Stager s)
    {
        // Takes the stage that opens the dungeons from the game's constants, or 30 when those are
        // not loaded, so the scene follows a change of balance.
        Veteran(s, ConstValueObject.Instance?.DungeonCondition ?? 30);
        // 1,234 seconds is 20 minutes and 34 seconds, which makes the jewel dungeon the resting
        // one. It is set before the list opens.
        User.DungeonJewelRemainingTime = 1_234f;
        s.Main.OnClickDungeonBt();
        yield break;
    }

    private static IEnumerator DungeonReady(Stager s)
    {
        Veteran(s, ConstValueObject.Instance?.DungeonCondition ?? 30);
        s.Main.OnClickDungeonBt();
        // The list does not take presses while it is still opening, so the loop below waits for it
        // a frame at a time.
        var list = UIManager.Instance.dungeonPopup;
        while (!list.CanPressList) yield return null;
        // First throws if the list has no gold dungeon, so the scene cannot quietly show something
        // else.
        list.Cells.First(c => c.type == DUNGEON_TYPE.GOLD).OnClickStart();
    }

    private static IEnumerator Trials(Stager s)
    {
        // Five stages past the unlock, with the fallback of 50 giving stage 55.
        Veteran(s, (ConstValueObject.Instance?.DragonTrialsCondition ?? 50) + 5);
        User.LastClearDragon = 7;
        s.Main.OnClickDragonBt();
        yield break;
    }

    private static IEnumerator Nickname(Stager s)
    {
        // The in-memory service is put in place before the popup opens, so the popup's requests
        // are answered here and not over the network.
        RankingConnection.Use(s.World, new StagedRankingService(), StagedRankingService.Address);
        User.LastClearStage = 12;
        var ui = UIManager.Instance;
        // No nickname is stored in this save, and so the ranking leads to the nickname entry. The
        // loop below waits until that popup accepts input.
        ui.rankingPopup.OpenFromMain();
        while (!ui.nicknamePopup.CanPress) yield return null;
        // Types one character per frame through the input system, as a keyboard would, instead of
        // setting the field's text.
        foreach (var c in "Mochi_7")
        {
            s.World.Input.Type(c.ToString());
            yield return null;
        }
    }

    private static IEnumerator Ranking(Stager s)
    {
        RankingConnection.Use(s.World, new StagedRankingService(), StagedRankingService.Address);
        User.LastClearStage = 57;
        User.Jewel = 120;
        // With a nickname already stored, the ranking opens without asking for one. The name and
        // the stage set above match the service's own row, so the player and the list agree.
        s.World.Store.SetString(RankingManager.ms_nicknameKey, "Mochi_7");
        Refresh(s.Main);
        UIManager.Instance.rankingPopup.OpenFromMain();
        yield break;
    }

    private static IEnumerator Badges(Stager s)
    {
        Veteran(s, (ConstValueObject.Instance?.DragonTrialsCondition ?? 50) + 5);
        s.World.Store.SetInt("tutorial_missionreward", 1);
        User.Jewel = 4_200;
        User.Gold = 9_800_000;
        User.PurchaseAnimalCount = 5;
        User.SpecialCount = 2;
        // The mission is written to the store first and Reload below makes the manager read it;
        // without that call the strip would keep the mission it had loaded at the start.
        s.World.Store.SetInt(MissionManager.LastMissionKey, 2);
        Refresh(s.Main);
        s.Main.CheckMainRedDot();
        MissionManager.Instance.Reload();
        yield break;
    }

    private static IEnumerator MissionStrip(Stager s)
    {
        Veteran(s, 6);
        s.World.Store.SetInt(MissionManager.LastMissionKey, 3);
        // Progress inside the current mission, stored apart from the mission's number. Both must
        // be written before Reload.
        s.World.Store.SetInt(MissionManager.MissionCountKey, 37);
        Refresh(s.Main);
        MissionManager.Instance.Reload();
        yield break;
    }

    private static IEnumerator Collection(Stager s)
    {
        Veteran(s, 12);
        User.Jewel = 900;
        // Three earlier purchases of the pet at index 2, so its cell shows a pet that has been
        // bought before.
        s.World.Store.SetInt(UICollectionCell.PurchaseCountKey(chainId(2)), 3);
        var epics = LogicDataManager.Instance.MonsterDataStorage.GetMonsterDataList(3);
        // Marks the second pet of the epic list as collected; a list with fewer than two entries
        // is left alone.
        if (epics.Count > 1) s.World.Store.SetInt(UserManager.CollectKey(epics[1].id), 1);
        s.Main.OnClickCollectionButton();
        yield return new WaitForSeconds(0.5f);
        // Down to where the reached pets meet the shadows.
        var popup = UIManager.Instance.collectionPopup;
        // Scrolls by 2.2 cell heights, so the view stops between rows. The half second before it
        // lets the popup open and lay out its cells.
        popup.scrollRect.ScrollTo(UICollectionPopup.CellHeight * 2.2f);
        static int chainId(int i) => Chain[i].id;
    }

    private static IEnumerator Trash(Stager s)
    {
        Veteran(s, 8);
        s.Main.OnClickTrashBt();
        yield return new WaitForSeconds(0.8f);
        // Takes a pet of index 9, or, if none is left on the meadow, the first creature other than
        // the knight, which must not be offered for release.
        var pet = Field.GetPets(Chain[9].id)?.FirstOrDefault() ?? Field.AllCreatures().First(c => c != Field.knight);
        UIManager.Instance.trash.ShowPopup(pet);
    }

    private static IEnumerator Shop(Stager s)
    {
        Veteran(s, 14);
        User.EquipSummon = 3;
        s.Main.OnClickShopBt();
        yield break;
    }

    /// <summary>A player with the Dragon Knight open, some equipment owned and worn, and the screen up.</summary>
    private static IEnumerator OpenDragonKnight(Stager s, int worn, int summonLevel)
    {
        // The unlock stage from the constants, or 20, plus 6, so the Dragon Knight is open
        // whatever the balance.
        Veteran(s, (ConstValueObject.Instance?.DKUnlockCondition ?? 20) + 6);
        User.SummonLevel = summonLevel;
        User.SummonExp = 37;
        User.EquipSummon = 14;
        // Repeated ids become copies: id 5 is added five times, which gives EquipItem something to
        // merge. The worn item is in the list too, so the player owns it before WearWeapon puts it
        // on.
        foreach (int id in new[] { 1, 1, 1, 2, 3, 3, 5, 5, 5, 5, 5, 6, 7, 9, 9, 10, 13, 14, worn })
            User.AddWeapon(id);
        User.WearWeapon(worn);
        Field.CreateKnight(worn);
        // Run after the weapon is worn and the knight stands on the meadow, so that the upgrade
        // effects are worked out with them in place.
        s.Main.SetPassiveUpgrade();
        var m = UIManager.Instance;
        // The routine ends only when the popup accepts presses. Callers yield on it and can press
        // its buttons straight away.
        m.ShowPopup(() => m.dkPopup.ShowPopup(), false);
        while (!m.dkPopup.CanPress) yield return null;
    }

    private static IEnumerator EquipScreen(Stager s)
    {
        yield return OpenDragonKnight(s, 15, 4);
    }

    private static IEnumerator EquipItem(Stager s)
    {
        yield return OpenDragonKnight(s, 15, 4);
        // The 5 matches the id that OpenDragonKnight adds five times.
        UIManager.Instance.dkPopup.OnClickEquipBt(5);
    }

    /// <summary>The seed under which the next multi draw holds a grade 6 among its later cards.</summary>
    private static int SeedWithMythic(World world)
    {
        // Plays the multi draw in advance for one seed after another until a fitting one turns up.
        // The grade table depends on the summon level, so that must be set first. The search
        // leaves the shared generator used up, and the caller has to seed it again with the
        // result.
        var data = LogicDataManager.Instance;
        var grades = data.RandomTableDataStorage.GetRandomTableData(User.CurrentSummonLevelRow()!.randomid).probList;
        var subs = data.RandomTableDataStorage.GetRandomTableData(UserManager.SubgradeRandomTable).probList;
        int count = UserManager.EquipmentDrawTerms(true).count;
        // Tries seeds 1 to 9,999 in order, so the same tables and summon level give the same seed
        // on every run.
        for (int seed = 1; seed < 10_000; seed++)
        {
            RandomUtility.Seed(world, seed);
            int mythic = -1, high = 0;
            for (int i = 0; i < count; i++)
            {
                int g = RandomUtility.GenerateProbResult(grades)!.rewardid;
                // The result is dropped, but the call must stay: the real draw takes a sub-grade
                // after each grade, and skipping it would shift every later number.
                RandomUtility.GenerateProbResult(subs);
                // Remembers the place of the first grade 6 only. A second one falls to the other
                // branch and counts as a high card.
                if (g == 6 && mythic < 0) mythic = i;
                else if (g >= 4) high++;
            }
            // Asks for the first mythic among the last four cards and at least two other cards of
            // grade 4 or more. For a draw of ten, that means index 6 to 9. Without a mythic the
            // index stays -1 and the seed is passed over.
            if (mythic >= count - 4 && high >= 2) return seed;
        }
        throw new InvalidOperationException("no seed gives a mythic card");
    }

    private static IEnumerator EquipDraw(Stager s)
    {
        yield return OpenDragonKnight(s, 15, 9);
        var dk = UIManager.Instance.dkPopup;
        // The search runs first, as the argument, and the generator is then set back to the start
        // of the seed it found. Nothing may draw a random number between this line and the summon.
        RandomUtility.Seed(s.World, SeedWithMythic(s.World));
        dk.OnClickSummonBt(true);
        // Held still the moment the mythic card has turned and bursts.
        var result = dk.ResultPopup;
        // Looks at the cards once a frame, since the time at which the mythic one turns depends on
        // the cards before it.
        while (true)
        {
            foreach (var c in result.cells)
                if (c.data is { grade: 6 } && c.animator.IsPlaying(UIDKPopupResultCell.Draw03) && c.animator.NormalizedTime >= 0.8f)
                {
                    // Stops game time, so the burst holds its pose until the picture is taken 12 s
                    // into the stage. The test above waits for 80% of the clip, when the card has
                    // turned.
                    s.World.Clock.TimeScale = 0f;
                    yield break;
                }
            yield return null;
        }
    }

    private static IEnumerator EquipResult(Stager s)
    {
        // The same worn item, summon level and seed search as EquipDraw, so both scenes show the
        // same draw. This one lets it run until the buttons appear, which happens once the cards
        // are done.
        yield return OpenDragonKnight(s, 15, 9);
        var dk = UIManager.Instance.dkPopup;
        RandomUtility.Seed(s.World, SeedWithMythic(s.World));
        dk.OnClickSummonBt(true);
        while (!dk.ResultPopup.Buttons.ActiveSelf) yield return null;
    }

    /// <summary>A meadow of pets with the knight wearing equipment <paramref name="equipId"/> in the middle.</summary>
    private static IEnumerator Knight(Stager s, int equipId)
    {
        Veteran(s, (ConstValueObject.Instance?.DKUnlockCondition ?? 20) + 4);
        // The item is added before it is worn, as the save does not hold it yet.
        User.AddWeapon(equipId);
        User.WearWeapon(equipId);
        // An id for which no knight can be made stops the run with a message that names it.
        var knight = Field.CreateKnight(equipId) ?? throw new InvalidOperationException($"no knight for equipment {equipId}");
        // Moved to a chosen spot, a little right of the centre, so the knight is in view among the
        // wandering pets.
        knight.Transform.Position = Field.MeadowPoint(0.6f, 0.32f);
        s.Main.SetPassiveUpgrade();
        yield break;
    }

    private static IEnumerator PlainMain(Stager s)
    {
        var chain = Chain;
        // Only the three lowest pets are collected and summoned, the first of them twice, to look
        // like the opening minutes of play.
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

/// <summary>
/// A ranking service the showcase stages in memory: the update is taken, the ranking is a full list of
/// the 100 best (some sharing a place) and the player's own row far below them.
/// </summary>
public sealed class StagedRankingService : IHttpTransport
{
    public const string Address = "https://ranking.showcase/";
    /// <summary>
    /// 25 names in several scripts, so the list also shows how the fonts cope. Later rounds get a
    /// number added: row index 30 is the sixth name with a 1, "Mochi1".
    /// </summary>
    private static readonly string[] s_names =
    {
        "Luna", "하늘", "さくら", "Max_99", "Pixel", "Mochi", "小龙", "Zoë", "Bramble", "Taro_2", "Nova", "별빛", "Ember", "Kiwi",
        "Juniper", "ひかり", "Rex", "Olive", "木兰", "Sunny", "Biscuit", "Maple", "달님", "Pebble", "Clover",
    };

    /// <summary>
    /// The player's row. The name and score equal the nickname and cleared stage set by the Ranking
    /// scene; change them together.
    /// </summary>
    public string Own { get; set; } = "Mochi_7";
    public int OwnScore { get; set; } = 57;
    public int OwnRank { get; set; } = 342;

    /// <summary>
    /// Answers at once with a finished task, so the timeout plays no part and the scene's timing
    /// does not depend on a network.
    /// </summary>
    public Task<HttpReply> GetAsync(Uri address, TimeSpan timeout)
    {
        // Other requests, such as the score update, are simply accepted. Only the ranking path
        // gets the list.
        if (!address.AbsolutePath.EndsWith("/user_ranking_dev", StringComparison.Ordinal)) return Task.FromResult(HttpReply.Of(200, "ok"));
        var sb = new System.Text.StringBuilder("[");
        // The first rows come out as 298, 296, 293, 293 and 291 with ranks 1, 2, 3, 3 and 5: a
        // shared place keeps the rank above, and the next row takes its own position again. The
        // last row has 127, still well over the player's 57.
        int score = 298, rank = 1;
        for (int i = 0; i < 100; i++)
        {
            if (i > 0 && i % 7 != 3) score -= 1 + i % 3;   // every seventh shares the place above
            if (i > 0 && i % 7 != 3) rank = i + 1;
            var name = s_names[i % s_names.Length] + (i >= s_names.Length ? (i / s_names.Length).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
            // Each row ends with a comma, because the player's own row follows and closes the
            // array.
            sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"{{\"pid\":{i + 1},\"nickname\":\"{name}\",\"score\":{score},\"rank\":{rank},\"seasonGroup\":4}},");
        }
        sb.Append(System.Globalization.CultureInfo.InvariantCulture,
            $"{{\"pid\":4242,\"nickname\":\"{Own}\",\"score\":{OwnScore},\"rank\":{OwnRank},\"seasonGroup\":4}}]");
        return Task.FromResult(HttpReply.Of(200, sb.ToString()));
    }
}

/// <summary>Waits for the meadow to be up, then plays its stage at <see cref="StageAt"/> seconds of game time.</summary>
public sealed class Stager : Component
{
    /// <summary>When the stage starts; the boot (logo, loading) is over well before.</summary>
    public const float StageAt = 4f;

    /// <summary>
    /// Must be set by whoever adds the component. It is first read when the clock reaches StageAt,
    /// so setting it right after AddComponent is early enough.
    /// </summary>
    public Stage Stage { get; set; } = null!;
    public UIMain Main => UIManager.Instance.uiMain;

    protected override void Start() => StartRoutine(Play());

    /// <summary>
    /// Waits on unscaled time, so a change of the game's time scale does not move the start away
    /// from the moment the picture is counted from.
    /// </summary>
    private IEnumerator Play()
    {
        while (World.Clock.UnscaledTime < StageAt) yield return null;
        // Fails loudly if the main screen is missing or already destroyed, since the stages work
        // on it from their first lines.
        if (UIManager.Instance?.uiMain is not { IsAlive: true })
            throw new InvalidOperationException("the main screen is not up when the stage starts");
        // Both random sources get a fixed seed just before the stage, after the boot has drawn
        // from them, so a scene's random choices repeat from run to run.
        CommonLogic.UseRandom(World, new Random(4242));
        RandomUtility.Seed(World, 4242);
        Log.Line($"showcase: staging '{Stage.Name}' at {World.Clock.UnscaledTime:0.00} s");
        // Runs the stage as a routine of its own and waits for its end, which lets the stages
        // yield waits and nested routines.
        yield return StartRoutine(Stage.Play(this));
    }
}

public static partial class Stages
{
    private static IEnumerator OptionsPopup(Stager s)
    {
        // Set before Show, so the popup opens with the vibration switch already off.
        SoundManager.Instance.Vibrate = false;
        var options = UIManager.Instance.optionPopup;
        options.Show();
        yield break;
    }

    private static IEnumerator AchievementsView(Stager s)
    {
        // The achievements are judged by the cleared stage, so it is set before the view opens.
        // The loop below then waits until the options popup takes presses, as the view is reached
        // through its button.
        User.LastClearStage = 12;
        var options = UIManager.Instance.optionPopup;
        options.Show();
        while (!options.CanPress) yield return null;
        options.OnClickAchievementsButton();
    }

    private static IEnumerator LanguagePopup(Stager s)
    {
        UIManager.Instance.languagePopup.Show();
        yield break;
    }

    private static IEnumerator QuitPopup(Stager s)
    {
        // As the back key on the main screen does.
        UIManager.Instance.AndroidBackButtonClicked();
        yield break;
    }
}
