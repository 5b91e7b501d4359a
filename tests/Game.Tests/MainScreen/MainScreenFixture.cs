using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;
using Kestrel.Library;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// The game scene as the player meets it, headless: the shipped texts and tables, with a small pet
/// chain of its own (pets 1 → … → 10, each paying jewels when first collected) and test constants
/// (a field of 6, a stock of 3 refilling every 10 s, double summon from pet 5, auto merge from pet 6,
/// special summon from pet 2 with bursts of 4, the triple claim from pet 4). The field, the profile,
/// the screens and their wiring are the real ones; the main screen's outside calls are recorded.
/// </summary>
public abstract class MainScreenTest : IDisposable
{
    protected readonly MemoryStoreBackend Backend = new();
    protected readonly HeadlessHost Host;
    protected readonly List<(MISSION_TYPE type, int param)> Missions = new();
    protected readonly List<string> TutorialSteps = new();
    protected readonly List<string> RewardedPlacements = new();
    protected readonly List<(int rewards, int minutes)> OfflineRewards = new();
    protected bool RefuseRewarded;

    protected ConstValueObject Consts = new()
    {
        MaximumAnimalCount = 6,
        MaximumPurchaseAnimalCount = 3,
        AnimalCooltime = 10f,
        autoCooltime = 1f,
        adButtonPetCount = 4f,
        specialButtonContidion = 2f,
        x2ButtonCondition = 5f,
        autoButtonCondition = 6f,
        NewPet3xCondition = 4,
        ResultGetBtWaitTime = 1.5f,
        SpecialSummonADRemainingTime = 600,
        firstSpecialSummon = 1,
        ratingPopupEnabledPetID = 99,
        MergeGold = 0f,
    };

    /// <summary>Weights of the special-summon grade offsets (random table 2): offset → weight.</summary>
    protected (int offset, int weight)[] BurstOffsets = { (0, 1) };

    protected MainScreenTest(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height, Backend, device: new FakeDevice { SystemLanguage = "en-US" }, assetRoot: RepoPaths.AssetRoot);
        CommonLogic.UseRandom(Host.World, new Random(4242));
        RandomUtility.Seed(Host.World, 4242);
        GameWiring.Register(World);
        Links = TestServices.Install(World, keepBuilt: true);
        Links.AddMissionCount = (t, p) => Missions.Add((t, p));
        Links.StartTutorialStep = TutorialSteps.Add;
        Links.ShowRewardedVideo = (placement, done) => { RewardedPlacements.Add(placement); done(!RefuseRewarded); };
        Links.ShowOfflineReward = (rewards, minutes) => OfflineRewards.Add((rewards.Count, minutes));
    }

    /// <summary>The stand-ins for the features around the main screen that are not part of this world.</summary>
    protected readonly TestServices Links;

    protected World World => Host.World;
    protected UserManager User => UserManager.Instance;
    protected RavuDivAnimalSystem Field => RavuDivAnimalSystem.Instance;
    protected UIManager Manager => UIManager.Instance;
    protected UIMain Main => Manager.uiMain;
    protected UINewPetPopup NewPet => Manager.newPetPopup;

    /// <summary>Writes save values before the profile is read (<c>before</c>), builds the scene, opens the main screen.</summary>
    protected void Start(Action<KeyValueStore>? before = null)
    {
        var res = World.Resources;
        res.RegisterAsset(ConstValueObject.AssetName, Consts);
        var monsters = new List<string>();
        for (int id = 1; id <= 10; id++)
            monsters.Add(Plist.Record(id, Rows.Monster, ("prefab", $"pet_{id:00}"), ("thumbnail", $"pet_{id:00}"), ("name", $"Pet {id}"),
                ("atk", 10f * id), ("speed", 1f), ("nextid", id < 10 ? id + 1 : 0),
                ("rewardtype", id == 3 ? new[] { 1, 2 } : new[] { 1 }), ("rewardamount", id == 3 ? new[] { 5, 100 } : new[] { id })));
        AddTables(monsters);
        res.OverrideText(LogicDataStorageBase.Folder + "Monster", Plist.Table(monsters.ToArray()));
        var entries = string.Concat(BurstOffsets.Select(o => Plist.Dict(Rows.RandomEntry, ("rewardtype", 10), ("rewardid", o.offset), ("prob", o.weight))));
        res.OverrideText(LogicDataStorageBase.Folder + "RandomTable", Plist.File($"<key>2</key><array>{entries}</array>" + MoreRandomTables()));

        LogicDataManager.Create();
        before?.Invoke(World.Store);
        UserManager.Create();
        FieldWiring.CreateField(World);
        UIManager.Instance.SetMain();
        Host.RunFrames(3);
    }

    /// <summary>More random tables (whole "&lt;key&gt;id&lt;/key&gt;&lt;array&gt;…" entries) a fixture needs besides table 2.</summary>
    protected virtual string MoreRandomTables() => "";

    /// <summary>More tables (or monster records) a fixture needs, fed before the data manager is made.</summary>
    protected virtual void AddTables(List<string> monsters) { }

    /// <summary>A saved highest pet (and every pet up to it collected).</summary>
    protected static Action<KeyValueStore> Reached(int lastEnabledPetId, Action<KeyValueStore>? more = null) => store =>
    {
        store.SetInt(UserManager.LastEnabledPetIdKey, lastEnabledPetId);
        for (int i = 1; i <= lastEnabledPetId; i++) store.SetInt(UserManager.CollectKey(i), 1);
        more?.Invoke(store);
    };

    // ---- Acting and looking ----------------------------------------------------------------

    /// <summary>Taps the middle of where a button was drawn last frame.</summary>
    protected void Tap(Button button) => Host.Tap(HitArea(button).Center);

    protected void Tap(MainButton button) => Tap(button.Button);

    /// <summary>The rectangle of the widget a press on <paramref name="button"/> lands on.</summary>
    protected static RectF HitArea(Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.GameObject.Name} is not shown");
        var target = button.GameObject.GetComponentsInChildren<Widget>().First(w => w.RaycastTarget);
        return target.LastScreenRect;
    }

    /// <summary>Puts pets on the field at once (no celebration).</summary>
    protected void Place(params int[] ids)
    {
        foreach (var id in ids) Field.SummonAnimalNoEvent(id, false);
        Host.Step();
    }

    protected int PetsOf(int id) => Field.GetPets(id)?.Count(p => p.IsAlive) ?? 0;

    protected string Text(MainWidgets.StatChip chip) => chip.Value.Value;

    /// <summary>True when a text containing <paramref name="fragment"/> was drawn in the last frame.</summary>
    protected bool OnScreen(string fragment) => Host.Screen.FindText(fragment) is not null;

    protected static string En(string key) => TextServices.StringBag!.GetString(key);

    /// <summary>Steps until the new-pet popup is open and its buttons take presses.</summary>
    protected void WaitPopupOpen()
    {
        Assert.True(Host.RunUntil(() => NewPet.IsShown && NewPet.CanPress, 400), "the new-pet popup did not open");
    }

    public virtual void Dispose()
    {
        World.Clock.TimeScale = 1f;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
