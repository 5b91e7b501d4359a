using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Owns every screen and popup of the game, the game status, the queue of popup openings, the back
/// key, the battle-start flag, the battle map and the boss-camera switch.
/// <para>Popups open one at a time: <see cref="ShowPopup"/> queues an opening; each frame, before
/// anything else, at most one queued opening runs, and only while no popup is shown and no tutorial
/// step is showing. The reserved main-screen opening (<c>main</c> true) waits for the status
/// <see cref="GAMESTATUS.MAIN"/> and goes before the queue.</para>
/// <para>Objects: "UI Root" holds the two screens (each its own canvas) and the "Popup Root" canvas
/// with every popup, hidden; the waiting indicator has a canvas of its own above everything; the
/// projectile holder, the map holder and the camera rig are plain objects.</para>
/// </summary>
public sealed class UIManager : TMonoSingleton<UIManager>, IScreenOwner
{
    public const int ScreenSortingOrder = 0;
    public const int BattleSortingOrder = 10;
    public const int PopupSortingOrder = 100;

    /// <summary>The waiting indicator's object.</summary>
    public GameObject Indicator = null!;
    public UIMain uiMain = null!;
    public UIGame uiGame = null!;

    public UIStagePopup stagePopup = null!;
    public UINewPetPopup newPetPopup = null!;
    public UIOptionPopup optionPopup = null!;
    public UILanguagePopup languagePopup = null!;
    public UICollectionPopup collectionPopup = null!;
    public UIQuitGamePopup quitGamePopup = null!;
    public UIAlertPopup alertPopup = null!;
    public UIResultPopup clearPopup = null!;
    public UIResultPopup failPopup = null!;
    public UIUserLevelupPopup levelupPopup = null!;
    public UIUpgradePopup upgradePopup = null!;
    public UIShopPopup shopPopup = null!;
    public UIRewardPopup RewardPopup = null!;
    public UIMainJewelADPopup jewelADPopup = null!;
    public UITrash trash = null!;
    public UIAttendancePopup attendancePopup = null!;
    public UIDungeonPopup dungeonPopup = null!;
    public UIDungeonClearPopup dungeonClearPopup = null!;
    public UIDragonTrialsPopup dragonPopup = null!;
    public UIDragonTrialsClearPopup dragonClearPopup = null!;
    public UIDKPopup dkPopup = null!;
    public UIGrowthPopup growthPopup = null!;
    public UIDailyReward dailyRewardPopup = null!;
    public UINickName nicknamePopup = null!;
    public UIRankingPopup rankingPopup = null!;
    public UIADRewardPopup adrewardPopup = null!;

    /// <summary>Container of the battle's projectiles.</summary>
    public Transform ProjecTileTrans = null!;
    public GAMESTATUS Status { get; set; } = GAMESTATUS.NONE;
    /// <summary>Animation player of the field camera rig ("BossCamera_in", "BossCamera_out").</summary>
    public Animator? CameraAnimator;
    /// <summary>Container of the battle map, the map templates and the current map.</summary>
    public Transform MapTrans = null!;
    public List<Template> Maps = new();
    public GameObject? map;
    /// <summary>The ranking service's client of this world.</summary>
    public RankingManager RankingManager => RankingManager.In(World);
    /// <summary>A test overlay, hidden at start (none in this build).</summary>
    public GameObject? TestCanvas;

    /// <summary>Waiting popup openings, first in first out.</summary>
    public readonly List<Action> popupActions = new();
    /// <summary>The one opening reserved for the main screen.</summary>
    public Action? mainAction;
    /// <summary>True from the stage popup's start button until the battle has started.</summary>
    public bool isGameWait { get; set; }

    /// <summary>"UI Root" and "Popup Root".</summary>
    public Transform UIRoot = null!;
    public Transform PopupRoot = null!;

    private UIPopupWindow[] m_popups = Array.Empty<UIPopupWindow>();

    /// <summary>Every popup, in the order of the fields.</summary>
    public IReadOnlyList<UIPopupWindow> Popups => m_popups;

    public override void Initialize()
    {
        Build();
        UIToastMessage.Create();
        TestCanvas?.SetActive(false);
        Indicator.SetActive(true);
        uiMain.Hide();
        uiGame.Hide();
        for (int i = 0; i < m_popups.Length; i++) m_popups[i].Hide();
    }

    private void Build()
    {
        var world = World;
        world.BeginBuild();
        try
        {
            UIRoot = new GameObject(world, "UI Root", Transform).Transform;
            uiMain = UIScreenWindow.Create<UIMain>(UIRoot, ScreenSortingOrder);
            uiGame = UIScreenWindow.Create<UIGame>(UIRoot, BattleSortingOrder);
            uiMain.Manager = this;
            uiGame.Manager = this;

            var popupRoot = new GameObject(world, "Popup Root", UIRoot);
            popupRoot.AddComponent<RectTransform>();
            popupRoot.AddComponent<Canvas>().SortingOrder = PopupSortingOrder;
            PopupRoot = popupRoot.Transform;

            var list = new List<UIPopupWindow>();
            T Add<T>() where T : UIPopupWindow, new()
            {
                var p = UIPopupWindow.Create<T>(PopupRoot);
                p.Manager = this;
                list.Add(p);
                return p;
            }
            stagePopup = Add<UIStagePopup>();
            newPetPopup = Add<UINewPetPopup>();
            optionPopup = Add<UIOptionPopup>();
            languagePopup = Add<UILanguagePopup>();
            collectionPopup = Add<UICollectionPopup>();
            quitGamePopup = Add<UIQuitGamePopup>();
            alertPopup = Add<UIAlertPopup>();
            clearPopup = Add<UIResultPopup>();
            clearPopup.GameObject.Name = "UIResultPopup (Clear)";
            clearPopup.SetKind(true);
            failPopup = Add<UIResultPopup>();
            failPopup.GameObject.Name = "UIResultPopup (Fail)";
            failPopup.SetKind(false);
            levelupPopup = Add<UIUserLevelupPopup>();
            upgradePopup = Add<UIUpgradePopup>();
            shopPopup = Add<UIShopPopup>();
            RewardPopup = Add<UIRewardPopup>();
            jewelADPopup = Add<UIMainJewelADPopup>();
            trash = Add<UITrash>();
            attendancePopup = Add<UIAttendancePopup>();
            dungeonPopup = Add<UIDungeonPopup>();
            dungeonClearPopup = Add<UIDungeonClearPopup>();
            dragonPopup = Add<UIDragonTrialsPopup>();
            dragonClearPopup = Add<UIDragonTrialsClearPopup>();
            dkPopup = Add<UIDKPopup>();
            growthPopup = Add<UIGrowthPopup>();
            dailyRewardPopup = Add<UIDailyReward>();
            nicknamePopup = Add<UINickName>();
            rankingPopup = Add<UIRankingPopup>();
            adrewardPopup = Add<UIADRewardPopup>();
            m_popups = list.ToArray();

            Indicator = UIIndicator.Build(Transform);
            ProjecTileTrans = new GameObject(world, "ProjectileRoot", Transform).Transform;
            MapTrans = new GameObject(world, "MapRoot", Transform).Transform;
            Maps.AddRange(FieldMaps.Templates());
            var rig = new GameObject(world, "CameraRig", Transform);
            var anim = rig.AddComponent<Animator>();
            rig.AddComponent<UIPopupAnimator>();
            UIAnimations.AddCameraStates(anim, rig.AddComponent<CameraRigPoses>());
            CameraAnimator = anim;
        }
        finally { world.EndBuild(); }
    }

    protected override void Update()
    {
        if (!IsPopupOpended() && !World.Game().Tutorial.IsTutorial)
        {
            if (Status == GAMESTATUS.MAIN && mainAction is { } main)
            {
                mainAction = null;
                main();
            }
            else if (popupActions.Count > 0)
            {
                var next = popupActions[0];
                popupActions.RemoveAt(0);
                next();
            }
        }
        if (World.Input.BackDown) AndroidBackButtonClicked();
    }

    // ---- Popup queue ------------------------------------------------------------------------

    /// <summary>Queues a popup opening (the pets stop moving first). With <paramref name="main"/> the
    /// opening takes the main screen's reserved slot, replacing one still waiting there.</summary>
    public void ShowPopup(Action action, bool main)
    {
        ArgumentNullException.ThrowIfNull(action);
        World.Game().Field.StopAnimal();
        if (main) mainAction = action;
        else popupActions.Add(action);
    }

    /// <summary>True while at least one popup is shown (the two screens do not count).</summary>
    public bool IsPopupOpended()
    {
        var popups = m_popups;
        for (int i = 0; i < popups.Length; i++)
            if (popups[i].IsShown) return true;
        return false;
    }

    /// <summary>True while popup openings wait in the queue.</summary>
    public bool IsWaitPopup() => popupActions.Count > 0;

    // ---- Back key ---------------------------------------------------------------------------

    /// <summary>The back key: the first shown popup in a fixed order handles it; else the battle's exit
    /// during a fight; else the quit popup opens, or closes when it is shown. Nothing during a tutorial.</summary>
    public void AndroidBackButtonClicked()
    {
        if (World.Game().Tutorial.IsTutorial) return;
        if (alertPopup.IsShown)
        {
            if (World.Clock.TimeScale != 1f) World.Clock.TimeScale = 1f;
            alertPopup.OnClickCancelButton();
            return;
        }
        if (newPetPopup.IsShown) { newPetPopup.OnClickCloseButton(); return; }
        if (optionPopup.IsShown)
        {
            if (optionPopup.IsAchievementsViewShown) optionPopup.OnClickAchievementsCloseButton();
            else optionPopup.OnClickCloseButton();
            return;
        }
        if (languagePopup.IsShown) { languagePopup.OnClickCloseButton(); return; }
        if (collectionPopup.IsShown) { collectionPopup.OnClickCloseButton(); return; }
        if (stagePopup.IsShown) { stagePopup.OnClickCloseBt(); return; }
        if (clearPopup.IsShown) { clearPopup.OnClickGetBt(false); return; }
        if (failPopup.IsShown) { failPopup.OnClickGetBt(false); return; }
        if (levelupPopup.IsShown) { levelupPopup.OnClickGetButton(false); return; }
        if (upgradePopup.IsShown) { upgradePopup.OnClickCloseButton(); return; }
        if (shopPopup.IsShown) { shopPopup.OnClickBackBt(); return; }
        if (RewardPopup.IsShown) { RewardPopup.OnClickCloseButton(); return; }
        if (jewelADPopup.IsShown) { jewelADPopup.OnClickCloseBt(); return; }
        if (trash.IsShown) { trash.OnClickCloseBt(); return; }
        if (attendancePopup.IsShown) { attendancePopup.OnClickGetBt(); return; }
        if (dungeonPopup.IsShown) { dungeonPopup.OnClickCloseBt(); return; }
        if (dungeonClearPopup.IsShown) { dungeonClearPopup.OnClickOkBt(); return; }
        if (dragonPopup.IsShown) { dragonPopup.OnClickCloseBt(); return; }
        if (dragonClearPopup.IsShown) { dragonClearPopup.OnClickOkBt(); return; }
        if (dkPopup.IsShown) { dkPopup.OnClickCloseBt(); return; }
        if (growthPopup.IsShown) { growthPopup.OnClickCloseBt(); return; }
        if (dailyRewardPopup.IsShown) { dailyRewardPopup.OnClickOKBt(); return; }
        if (nicknamePopup.IsShown) { nicknamePopup.OnClickOKBt(); return; }
        if (rankingPopup.IsShown) { rankingPopup.OnClickCloseBt(); return; }
        if (adrewardPopup.IsShown) { adrewardPopup.OnClickCloseBt(); return; }
        if (uiGame.IsShown && Status == GAMESTATUS.GAME) { uiGame.OnClickExitBT(); return; }
        if (quitGamePopup.IsShown) quitGamePopup.OnClickCloseButton();
        else quitGamePopup.Show();
    }

    // ---- Screens, camera, map ---------------------------------------------------------------

    /// <summary>Start of the game scene: the field's spawn points, the camera out of battle, the saved
    /// pets (then the main screen), and the battle screen hidden.</summary>
    public void SetMain()
    {
        World.Game().Field.SetRandomSpawnPositions(true);
        Camera(false);
        World.Game().Field.LoadAnimals(() =>
        {
            uiMain.SetMain();
            uiMain.UpdateCameraSize();
        });
        uiGame.Hide();
    }

    /// <summary>Moves the field camera into the boss view (true) or back to the field (false).</summary>
    public void Camera(bool isGame) => CameraAnimator?.Play(isGame ? UIAnimations.BossCameraIn : UIAnimations.BossCameraOut);

    /// <summary>Replaces the battle map by a copy of <c>Maps[index]</c>; an index without a map leaves none (with a warning).</summary>
    public void MakeMap(int index)
    {
        if (map is not null) { map.Destroy(); map = null; }
        if (index < 0 || index >= Maps.Count)
        {
            World.Log.Warning($"MakeMap: no map at index {index} ({Maps.Count} maps)");
            return;
        }
        map = World.Instantiate(Maps[index], MapTrans);
    }
}
