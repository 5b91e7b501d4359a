using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The battle screen: one timed fight against one boss. It builds the boss, sends every pet and the
/// hero into the attackers' area, counts the start down, takes the damage each projectile brings,
/// offers the fireball, and ends the fight as cleared or failed, handing over to the result popups.
/// The same screen serves stages, the three dungeons and the dragon trials, chosen by
/// <see cref="dungeonType"/> before <see cref="SetGameUI"/>; a dungeon chains its levels on one boss
/// until the last level falls or the time runs out.
/// </summary>
public sealed partial class UIGame : UIScreenWindow
{
    /// <summary>Where the boss stands (it faces the attackers, who stand nearer the camera).</summary>
    public static readonly Vector3 BossPosition = new(0f, 0f, 3f);
    /// <summary>Where the fireball comes from: high behind the attackers.</summary>
    public static readonly Vector3 FireballStart = new(0f, 7f, -46f);
    public const int FireballTemplateIndex = 6;
    public const float SkipTimeScale = 3f;

    public DUNGEON_TYPE dungeonType = DUNGEON_TYPE.NORMAL;
    /// <summary>Dungeon levels beaten in this run.</summary>
    public int lastClearDungeon;
    /// <summary>Reusable projectiles by kind.</summary>
    public Dictionary<int, List<ProjectileMover>>? projectPool;

    public StageData? currentStageData;
    public float stageMaxTime, stageTime;
    public int bossID;
    public double bossMaxHp, bossHp;
    public float bossScale = 1f;
    public GameObject? BossObject;
    public Transform? BossTrans;
    public bool isGame;
    public bool isSkill;
    public float WaitTime = 3f;
    public int FireballCount;
    public bool isContinue;
    public bool isTime, isPower, isSpeed;
    /// <summary>The burst shown when a dungeon boss is beaten and the next level begins.</summary>
    public Template? hit;
    /// <summary>A rewarded action for the fireball is running.</summary>
    public bool isAd;

    /// <summary>The dungeon or trial level being fought (the stage number for a stage).</summary>
    public int CurrentLevel { get; private set; }

    /// <summary>The boss's hit body, which the projectiles look for.</summary>
    public CapsuleCollider? BossBody => BossObject is { IsDestroyed: false } b ? b.GetComponent<AnimalComponent>()?.Capsule : null;

    private UIManager? Owner => Manager as UIManager;
    private static RavuDivAnimalSystem Field => RavuDivAnimalSystem.Instance;

    // ---- Set-up ---------------------------------------------------------------------------------

    /// <summary>Sets a fight up for <see cref="dungeonType"/>: boss, time, attackers; the pets start
    /// shooting when the one-second countdown is over.</summary>
    public void SetGameUI()
    {
        var m = Owner;
        var user = UserManager.In(World);
        var data = LogicDataManager.In(World);
        if (IsShown && m is not null && m.Status != GAMESTATUS.GAME)
        {
            MainAnimator.Play(UIAnimations.FullBottom);
            TopAnimator.Play(UIAnimations.FullTop);
        }
        else Show();

        if (projectPool is not null)
        {
            projectPool.Clear();
            if (m is not null)
                foreach (var child in m.ProjecTileTrans.Children.ToArray()) child.GameObject.Destroy();
        }
        projectPool ??= new Dictionary<int, List<ProjectileMover>>();

        World.Game().Sound.PlayMusic("battle");
        m?.Camera(true);

        isPower = isSpeed = isTime = true;
        ShowBoosts();
        DungeonReward.SetActive(false);
        SkillObj.GameObject.SetActive(false);

        float a = (float)data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.BOSSTIME)
                  + (float)user.GetMonsterSkillValue(PASSIVE_TYPE.BOSSTIME) + 2f;
        var consts = PlayerConstants.Current;
        currentStageData = null;
        switch (dungeonType)
        {
            case DUNGEON_TYPE.JEWEL:
            case DUNGEON_TYPE.GOLD:
            case DUNGEON_TYPE.SUMMON:
            {
                var d = data.DungeonDataStorage.GetDungeonData(dungeonType, 1)
                        ?? throw new InvalidOperationException($"The dungeon table has no level 1 of {dungeonType}");
                stageMaxTime = a + consts.DungeonTime;
                lastClearDungeon = 0;
                CurrentLevel = 1;
                bossID = d.bossid; bossMaxHp = bossHp = d.bosshp; bossScale = d.bossscale;
                m?.MakeMap(d.background - 1);
                break;
            }
            case DUNGEON_TYPE.DRAGON:
            {
                var trials = data.DragonTrialsDataStorage;
                int level = Math.Min(user.LastClearDragon + 1, Math.Max(1, trials.GetLast()));
                var d = trials.GetDragonData(level)
                        ?? throw new InvalidOperationException($"The dragon-trial table has no level {level}");
                CurrentLevel = level;
                stageMaxTime = a + d.time;
                bossID = d.bossid; bossMaxHp = bossHp = d.bosshp; bossScale = d.bossscale;
                m?.MakeMap(d.background - 1);
                break;
            }
            default:
            {
                int n = user.LastClearStage + 1;
                currentStageData = data.StageDataStorage.GetStageData(n)
                                   ?? data.StageDataStorage.GetStageData(data.StageDataStorage.GetLastStage())
                                   ?? throw new InvalidOperationException($"The stage table has no stage {n}");
                CurrentLevel = currentStageData.id;
                bossID = currentStageData.bossid; bossMaxHp = bossHp = currentStageData.bosshp; bossScale = currentStageData.bossscale;
                stageMaxTime = a + currentStageData.time;
                // The main screen already wears the next stage's map; the fight makes sure of it.
                m?.MakeMap(currentStageData.background - 1);
                SkillObj.GameObject.SetActive(true);
                break;
            }
        }

        isContinue = false;
        FireballCount = 0;
        isGame = true;
        isSkill = false;
        WaitTime = 1f;
        stageTime = stageMaxTime;
        SetTime();
        SetHp(true);
        OnFightSetUp();

        MakeBoss();

        var field = Field;
        field.SetRandomSpawnPositions(false);
        FitBattleGround();
        var bossTr = BossObject?.Transform;
        foreach (var (_, list) in field.animals)
            foreach (var pet in list) pet.SetBossMode(bossTr, isSpeed);
        if (field.knight is { IsAlive: true } k) k.SetBossMode(bossTr, isSpeed);

        if (m is not null)
        {
            m.Status = GAMESTATUS.GAME;
            m.uiMain.RefreshStageButton();
        }
    }

    private void MakeBoss()
    {
        if (BossObject is { IsDestroyed: false } old) old.Destroy();
        BossObject = null;
        BossTrans ??= MakeBossNode();
        var monster = LogicDataManager.In(World).MonsterDataStorage.GetMonsterData(bossID);
        if (monster is null)
        {
            World.Log.Warning($"UIGame: no monster {bossID} for the boss");
            return;
        }
        var template = CreatureTemplates.Pet(World, monster.prefab);
        var boss = World.Instantiate(template, BossTrans);
        boss.Transform.LocalPosition = Vector3.Zero;
        boss.Transform.LocalRotation = Mathx.Euler(0, 180, 0);
        boss.Transform.LocalScale = new Vector3(bossScale);
        BossObject = boss;
        if (boss.GetComponent<AnimalComponent>() is { } c)
        {
            c.ID = bossID;
            c.data = monster;
            c.SetBoss();
            c.PlayBossRoutine(CommonLogic.GetRandomValue(1, 3));
        }
    }

    private Transform MakeBossNode()
    {
        var parent = Owner?.Transform;
        var node = new GameObject(World, "BossTrans", parent).Transform;
        node.Position = BossPosition;
        return node;
    }

    // ---- Every frame ----------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        if (isGame)
        {
            if (WaitTime > 0f)
            {
                WaitTime -= dt;
                if (WaitTime <= 0f) StartGame();
            }
            else if (stageTime > 0f)
            {
                stageTime = MathF.Max(0f, stageTime - dt);
                SetTime();
                if (stageTime <= 0f && isGame)
                {
                    if (dungeonType <= DUNGEON_TYPE.SUMMON) Clear();
                    else Fail();
                }
            }
        }
        SetSkillButton();
        UpdateLook(dt);
    }

    /// <summary>The countdown is over: the pets, then the hero, start their attacks.</summary>
    public void StartGame()
    {
        if (Owner is { } m) m.isGameWait = false;
        isSkill = true;
        var field = Field;
        foreach (var (_, list) in field.animals)
            foreach (var pet in list) pet.StartGame();
        if (field.knight is { IsAlive: true } k) k.StartGame();
        OnStarted();
    }

    // ---- Damage ---------------------------------------------------------------------------------

    /// <summary>A projectile reached the boss: its HP falls by exactly <paramref name="damage"/>.</summary>
    public void AttackBoss(double damage, bool critical)
    {
        if (!isGame) return;
        var boss = BossObject?.GetComponent<AnimalComponent>();
        if (critical) boss?.Damage();
        bossHp = Math.Max(bossHp - damage, 0);
        SetHp(false);
        OnBossHit(damage, critical);
        if (bossHp > 0 || !isGame) return;

        if (dungeonType <= DUNGEON_TYPE.SUMMON)
        {
            var dungeons = LogicDataManager.In(World).DungeonDataStorage;
            lastClearDungeon++;
            ShowDungeonReward();
            if (dungeons.GetDungeonData(dungeonType, lastClearDungeon + 1) is { } next)
            {
                ShowNextLevelBurst();
                CurrentLevel = lastClearDungeon + 1;
                bossMaxHp = bossHp = next.bosshp;
                SetHp(true);
                OnNextLevel();
                return;
            }
        }
        Clear();
        boss?.Die();
        OnBossDefeated();
    }

    /// <summary>The running dungeon reward: the sum of the levels beaten so far.</summary>
    public double DungeonRewardSoFar() => LogicDataManager.In(World).DungeonDataStorage.GetPayout(dungeonType, lastClearDungeon);

    private void ShowDungeonReward()
    {
        DungeonReward.SetActive(true);
        int index = (int)dungeonType - 1;
        if ((uint)index < (uint)DungeonCurList.Count) DungeonCurrency.Sprite = DungeonCurList[index];
        DungeonCurText.Value = DungeonRewardSoFar().ToCurrencyString();
    }

    private void ShowNextLevelBurst()
    {
        if (hit is null || BossObject is not { } b || Owner is not { } m) return;
        var body = BossBody;
        var fx = World.Instantiate(hit, m.ProjecTileTrans);
        fx.Transform.Position = new Vector3(b.Transform.Position.X, (body?.Center.Y ?? 0f) * b.Transform.LocalScale.Y, b.Transform.Position.Z);
        fx.Transform.Rotation = b.Transform.LocalRotation;
        fx.Transform.LocalScale = new Vector3(10f);
    }

    // ---- The end --------------------------------------------------------------------------------

    /// <summary>The boss is beaten (or a dungeon's time is over): the result of the kind of battle.</summary>
    public void Clear()
    {
        World.Clock.TimeScale = 1f;
        var m = Owner;
        if (m is not null) m.Status = GAMESTATUS.CLEAR;
        isGame = false;
        var user = UserManager.In(World);
        var data = LogicDataManager.In(World);
        var game = World.Game();
        OnCleared();

        if (dungeonType <= DUNGEON_TYPE.SUMMON)
        {
            var type = dungeonType;
            int levels = lastClearDungeon;
            // The end of the run and the payout it owes are saved in this same frame; OK on the payout pays
            // it, and a game stopped before that pays it on its next start.
            user.OweDungeonReward(type, levels);
            m?.ShowPopup(() =>
            {
                Field.SetIdle();
                UIManager.In(World).dungeonClearPopup.SetClearPopup(type, levels);
            }, false);
            return;
        }
        if (dungeonType == DUNGEON_TYPE.DRAGON)
        {
            int last = data.DragonTrialsDataStorage.GetLast();
            if (user.LastClearDragon + 1 <= last) user.LastClearDragon += 1;
            game.Analytics.Log("dragon_clear_" + user.LastClearDragon, World.Device.UniqueId, user.LastClearDragon);
            m?.ShowPopup(() =>
            {
                Field.SetIdle();
                UIManager.In(World).dragonClearPopup.SetClearPopup();
            }, false);
            return;
        }

        int lastStage = data.StageDataStorage.GetLastStage();
        if (user.LastClearStage + 1 <= lastStage)
        {
            // The clear and the reward it owes are saved in this same frame; the claim pays it, and a
            // game stopped before the claim pays it on its next start.
            user.LastClearStage += 1;
            user.PendingStageReward = user.LastClearStage;
            if (MaySendRanking(user.CountryCode, World.Device.SystemLanguage))
            {
                string name = World.Store.GetString(RankingNicknameKey, "");
                game.Ranking.UpdateUesrInfo(name, user.LastClearStage);
            }
        }
        game.Analytics.Log("stage_clear_" + user.LastClearStage, World.Device.UniqueId, user.LastClearStage);
        if (user.LastClearStage >= lastStage && m is not null)
            m.ShowPopup(() => UIManager.In(World).alertPopup.DrawPopup(
                UIText.Get("uicommon_finish", "You have cleared every stage!"), false, null, null, UIText.Get("ui.ok", "OK"), null), false);
        int stageId = currentStageData?.id ?? user.LastClearStage;
        // The clear's mission steps are counted with the clear itself, in the same frame and so in the
        // same save: a game stopped before the result popup opens neither loses nor repeats them.
        game.Missions.AddMissionCount(MISSION_TYPE.STAGECLEAR, stageId);
        game.Missions.AddMissionCount(MISSION_TYPE.STAGENCLEAR, 0);
        m?.ShowPopup(() =>
        {
            var um = UIManager.In(World);
            um.clearPopup.SetResultPopup(UIResultPopup.ResultType.CLEAR, stageId, null);
            Field.SetIdle();
        }, false);
    }

    /// <summary>The key under which the ranking nickname is stored.</summary>
    public const string RankingNicknameKey = "brm_ranking_nickname";

    /// <summary>
    /// Whether a new best stage goes to the ranking: not from a device in China (country code "CN") nor
    /// from one whose system language is Chinese in the simplified script ("zh", "zh-CN", "zh-Hans",
    /// "zh-SG"); the traditional script ("zh-TW", "zh-HK", "zh-Hant") sends.
    /// </summary>
    public static bool MaySendRanking(string? countryCode, string? systemLanguage)
    {
        if (string.Equals(countryCode, "CN", StringComparison.OrdinalIgnoreCase)) return false;
        var lang = (systemLanguage ?? "").Replace('_', '-').Trim();
        if (!lang.StartsWith("zh", StringComparison.OrdinalIgnoreCase)) return true;
        if (lang.Length == 2) return false;
        var rest = lang[2..].ToLowerInvariant();
        bool traditional = rest.Contains("hant") || rest.Contains("-tw") || rest.Contains("-hk") || rest.Contains("-mo");
        return traditional;
    }

    /// <summary>The time is over (a stage or a dragon trial).</summary>
    public void Fail()
    {
        World.Clock.TimeScale = 1f;
        var m = Owner;
        if (m is not null) m.Status = GAMESTATUS.FAIL;
        isGame = false;
        OnFailed();
        if (dungeonType == DUNGEON_TYPE.DRAGON)
        {
            IdleEveryone();
            CloseGameUI();
            m?.uiMain.SetMain();
            m?.uiMain.OnClickDragonBt();   // the trial ladder again, to try once more
            return;
        }
        if (isContinue) { GameQuit(); return; }
        int stageId = currentStageData?.id ?? UserManager.In(World).LastClearStage + 1;
        m?.ShowPopup(() =>
        {
            UIManager.In(World).failPopup.SetResultPopup(UIResultPopup.ResultType.FAIL, stageId, null);
            IdleEveryone();
        }, false);
    }

    /// <summary>The fail popup's rewarded action was granted: the fight goes on once more with the continue time.</summary>
    public void FailContinue()
    {
        isContinue = true;
        float extra = 0f;
        if (currentStageData is { } s && s.FailRewards.TryGetValue(REWARD_TYPE.INGAMETIME, out var t)) extra = (float)t;
        stageMaxTime = stageTime = extra;
        isGame = true;
        SetTime();
        WaitTime = 1f;
        isSkill = false;
        BossObject?.GetComponent<AnimalComponent>()?.PlayBossRoutine(CommonLogic.GetRandomValue(1, 3));
        if (Owner is { } m) m.Status = GAMESTATUS.GAME;
        OnFightSetUp();
    }

    /// <summary>Leaves the fight without a result.</summary>
    public void GameQuit()
    {
        isGame = false;
        IdleEveryone();
        CloseGameUI();
        Owner?.uiMain.SetMain();
    }

    private void IdleEveryone()
    {
        if (BossObject?.GetComponent<AnimalComponent>() is { } boss)
        {
            boss.StopAll();
            boss.SetAnimationTrigger(AnimalComponent.IdleState);
        }
        Field.SetIdle();
    }

    /// <summary>Back to the meadow: the pets and the hero return, the boss goes, the bars slide out.</summary>
    public void CloseGameUI()
    {
        var field = Field;
        RestoreGround();
        field.SetRandomSpawnPositions(true);
        foreach (var (_, list) in field.animals)
            foreach (var pet in list) pet.SetMainMode();
        if (field.knight is { IsAlive: true } k) k.SetMainMode();
        if (BossObject is { IsDestroyed: false } b) b.Destroy();
        BossObject = null;
        MainAnimator.Play(UIAnimations.FullBottomClose);
        TopAnimator.Play(UIAnimations.FullTopClose);
        // Once the bars are out the screen goes (a new fight shows it again).
        BottomBarAnimator.taskDone = () => { if (IsAlive && !isGame && Owner is not { Status: GAMESTATUS.GAME }) Hide(); };
        OnClosed();
    }

    // ---- Fireball -------------------------------------------------------------------------------

    /// <summary>The skill button: a fireball while charges last (up to the battle's limit), else the
    /// rewarded action that refills the charges.</summary>
    public void OnClickSkillBt()
    {
        if (!isSkill) return;
        var user = UserManager.In(World);
        var consts = PlayerConstants.Current;
        if (user.SpecialSkill > 0)
        {
            if (FireballCount >= consts.FireBallStageLimit)
            {
                UIToastMessage.Instance.ShowMessage(string.Format(CultureInfo.InvariantCulture,
                    UIText.Get("ui.message.fireball.limit", "You can use up to {0} fireballs per battle."), consts.FireBallStageLimit));
                return;
            }
            World.Game().Sound.PlayTouch();
            user.AddReward(REWARD_TYPE.SPECIALSKILL, -1);
            FireballCount++;
            if (BossObject is { IsDestroyed: false } boss) ShootFireball(boss);
            return;
        }
        if (user.FireBallADRemainingTime > 0f) return;
        World.Game().Sound.PlayTouch();
        World.Clock.TimeScale = 0f;
        UIIndicator.Display(true, true);
        isAd = true;
        World.Game().Ads.ShowRewardedVideo("fireball", granted =>
        {
            World.Clock.TimeScale = 1f;
            UIIndicator.Display(false, false);
            isAd = false;
            if (!granted) return;
            var u = UserManager.In(World);
            u.FireBallADRemainingTime = PlayerConstants.Current.FireBallADRemainingTime;
            u.AddReward(REWARD_TYPE.SPECIALSKILL, PlayerConstants.Current.FireballAD);
        });
    }

    private void ShootFireball(GameObject boss)
    {
        var template = Field.GetProjectile(FireballTemplateIndex) ?? ProjectileTemplates.For(World, ProjectileTemplates.FireballKind);
        var go = World.Instantiate(template, Owner?.ProjecTileTrans);
        go.Transform.Position = FireballStart;
        go.Transform.Rotation = Mathx.Euler(0, 180, 0);
        var p = go.GetComponent<ProjectileMover>();
        if (p is null) { go.Destroy(); return; }
        var body = BossBody;
        p.trans = Owner?.ProjecTileTrans;
        p.target = new Vector3(boss.Transform.Position.X, (body?.Center.Y ?? 0f) * boss.Transform.LocalScale.Y, boss.Transform.Position.Z);
        go.Transform.LocalScale = new Vector3(4f);
        p.damage = 0.1 * bossMaxHp;
        p.skillspeed = 4;
        p.skill = true;
        p.Shoot(FireballStart, go.Transform.Rotation);
        go.Destroy(5f);
        OnFireball();
    }

    // ---- Exit and skip --------------------------------------------------------------------------

    /// <summary>The exit button, the back key during a fight: pauses the game and asks whether to leave;
    /// "ui.ok" resumes and leaves the battle, "ui.no" resumes.</summary>
    public void OnClickExitBT()
    {
        if (Owner is not { } m) return;
        World.Game().Sound.PlayTouch();
        World.Clock.TimeScale = 0f;
        m.alertPopup.DrawPopup(UIText.Get("ui.game.exit", "Leave this battle?"), true,
            () => { World.Clock.TimeScale = 1f; GameQuit(); },
            () => World.Clock.TimeScale = 1f,
            UIText.Get("ui.ok", "OK"), UIText.Get("ui.no", "No"));
    }

    /// <summary>The game went to the background during a fight: the exit question waits for the player.</summary>
    public void OnApplicationPaused()
    {
        if (Owner is { Status: GAMESTATUS.GAME } && !isAd && IsShown && !(Owner?.alertPopup.IsShown ?? false)) OnClickExitBT();
    }

    /// <summary>The skip control: the fight runs three times as fast until it ends.</summary>
    public void OnClickSkip()
    {
        World.Game().Sound.PlayTouch();
        World.Clock.TimeScale = SkipTimeScale;
    }

    // ---- Projectile pool ------------------------------------------------------------------------

    /// <summary>The first hidden projectile of a kind, or none.</summary>
    public ProjectileMover? GetProjec(int kind)
    {
        if (projectPool is null || !projectPool.TryGetValue(kind, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.IsAlive && !p.Active()) return p;
        }
        return null;
    }

    public void AddProjec(int kind, ProjectileMover projectile)
    {
        projectPool ??= new Dictionary<int, List<ProjectileMover>>();
        if (!projectPool.TryGetValue(kind, out var list)) projectPool[kind] = list = new List<ProjectileMover>();
        list.Add(projectile);
    }

    /// <summary>A pet's shot: a free projectile of its kind, or a new one for the pool.</summary>
    public void FireProjectile(int kind, Template? template, Vector3 start, Quaternion rotation, Vector3 aim, double damage)
    {
        var p = GetProjec(kind);
        if (p is null)
        {
            var t = template ?? ProjectileTemplates.For(World, Math.Clamp(kind, 1, ProjectileTemplates.PetKinds));
            var go = World.Instantiate(t, Owner?.ProjecTileTrans);
            p = go.GetComponent<ProjectileMover>() ?? go.AddComponent<ProjectileMover>();
            if (p.Kind == 0) p.Kind = kind;
            AddProjec(kind, p);
        }
        p.trans = Owner?.ProjecTileTrans;
        p.target = aim;
        p.damage = damage;
        p.skill = false;
        p.skillspeed = 1;
        p.Shoot(start, rotation);
    }

    // ---- Displays -------------------------------------------------------------------------------

    /// <summary>Time text "{0:0.00}s" and gauge.</summary>
    public void SetTime()
    {
        TimeText.Value = NumberTexts.In(World).Seconds(stageTime);
        TimeGauge.Fill = stageMaxTime > 0 ? stageTime / stageMaxTime : 0f;
    }

    /// <summary>HP text and gauge; <paramref name="snap"/> sets the bar at once (a new boss or level).</summary>
    public void SetHp(bool snap)
    {
        BossHpText.Value = NumberTexts.In(World).Currency(bossHp);
        float fill = bossMaxHp > 0 ? (float)(bossHp / bossMaxHp) : 0f;
        BossGauge.SetFill(fill, snap);
    }

    /// <summary>The skill button: the rewarded-action icon when out of charges and ready, the cooldown
    /// while it runs (the button off), else the number of charges.</summary>
    public void SetSkillButton()
    {
        var user = UserManager.ExistsIn(World) ? UserManager.In(World) : null;
        if (user is null) return;
        int s = user.SpecialSkill;
        float c = user.FireBallADRemainingTime;
        if (s == 0 && c <= 0f)
        {
            SetSkillState(true, true, "");
        }
        else if (s == 0)
        {
            int whole = (int)c;
            SetSkillState(false, false, string.Format(CultureInfo.InvariantCulture, "{0:#00}:{1:00}", whole / 60, whole % 60));
        }
        else SetSkillState(true, false, NumberTexts.In(World).Whole(s));
    }

    private void SetSkillState(bool enabled, bool adIcon, string count)
    {
        if (SkillObj.Interactable != enabled) SkillObj.Interactable = enabled;
        if (SkillAdIcon.ActiveSelf != adIcon) SkillAdIcon.SetActive(adIcon);
        if (SkillCountText.Value != count) SkillCountText.Value = count;
    }

    private void ShowBoosts()
    {
        PowerIcon.SetActive(isPower);
        SpeedIcon.SetActive(isSpeed);
        TimeIcon.SetActive(isTime);
    }
}
