using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.Field;

/// <summary>
/// A headless game with the field built: pets 1 → 2 → … → 10 (10 ends the chain), pet 20 whose next
/// kind is missing from the table, stages 1, 2 and 5 paying 10, 20 and 500 gold, two pieces of hero
/// equipment and every passive type. The field's calls out are recorded.
/// </summary>
public abstract class FieldTest : IDisposable
{
    protected readonly MemoryStoreBackend Backend;
    protected HeadlessHost Host;
    protected RavuDivAnimalSystem Field = null!;

    protected readonly List<(MISSION_TYPE type, int param)> Missions = new();
    protected readonly List<string> Sounds = new();
    protected readonly List<int> Exp = new();
    protected readonly List<float> Gauge = new();
    protected readonly List<AnimalComponent> TrashAsked = new();
    protected readonly List<(int id, bool evolution)> Appeared = new();
    protected readonly List<AnimalComponent> Tutorial = new();
    protected bool InTutorial, In3DTutorial;

    protected ConstValueObject Consts = new()
    {
        MaximumAnimalCount = 30,
        MaximumPurchaseAnimalCount = 5,
        AnimalCooltime = 60f,
        MergeGold = 0.5f,
        autoButtonCondition = 6f,
        ratingPopupEnabledPetID = 3,
    };

    protected FieldTest(int width = 540, int height = 960, MemoryStoreBackend? backend = null)
    {
        Backend = backend ?? new MemoryStoreBackend();
        Host = new HeadlessHost(width, height, Backend);
        CommonLogic.UseRandom(Host.World, new Random(20240601));
        Links = TestServices.Install(Host.World);
        Links.AddMissionCount = (t, p) => Missions.Add((t, p));
        Links.PlaySound = s => Sounds.Add(s);
        Links.ExpAdded = e => Exp.Add(e);
        Links.ShowTrashPopup = p => TrashAsked.Add(p);
        Links.IsTutorial = () => InTutorial;
        Links.Is3DTutorial = () => In3DTutorial;
        Links.MergePets = () => Tutorial;
        RavuDivAnimalSystem.SummonPetEvent += OnAppeared;
        UserManager.PurchaseAnimalCooltimeChanged += OnGauge;
    }

    /// <summary>The stand-ins for everything around the field.</summary>
    protected readonly TestServices Links;

    private void OnAppeared(int id, bool evolution) => Appeared.Add((id, evolution));

    // What the field adds to the summon gauge (nothing else moves it in these worlds).
    private float m_lastGauge;
    private void OnGauge(float value)
    {
        Gauge.Add(value - m_lastGauge);
        m_lastGauge = value;
    }

    protected World World => Host.World;

    /// <summary>Registers the game's own services (the field among them); the stand-ins keep the rest.</summary>
    protected void WireGame()
    {
        GameWiring.Register(World);
        Links.InstallIn(World, keepBuilt: true);
    }
    protected UserManager User => UserManager.Instance;
    protected Camera Camera => Field.FieldCamera!;

    /// <summary>Feeds the tables, makes the data, the profile and the field, and steps one frame.</summary>
    protected RavuDivAnimalSystem Start(Action<UserManager>? beforeField = null)
    {
        FeedData(World.Resources, Consts);
        LogicDataManager.Create();
        var user = UserManager.Create();
        beforeField?.Invoke(user);
        Field = FieldWiring.CreateField(World);
        Field.SetRandomSpawnPositions(true);
        Host.Step();
        return Field;
    }

    public static void FeedData(ResourceStore res, ConstValueObject consts)
    {
        void Feed(string name, string xml) => res.OverrideText(LogicDataStorageBase.Folder + name, xml);
        string empty = Plist.File("");
        foreach (var lang in SupportLanguages.All) Feed(SupportLanguages.FileName(lang)!, empty);
        foreach (var name in new[] { "UserLevel", "Skill", "Mission", "Shop", "Attendance", "Dungeon", "DragonTrials",
                     "SummonLevel", "Growth", "DailyReward", "ADReward", "RandomTable" })
            Feed(name, empty);
        var monsters = new List<string>();
        for (int id = 1; id <= 10; id++)
            monsters.Add(Plist.Record(id, Rows.Monster, ("prefab", $"Pet{id:00}"), ("scale", 1f + 0.05f * id), ("atk", (float)id),
                ("speed", 1f), ("nextid", id < 10 ? id + 1 : 0), ("projectile", id == 1 ? 1 : 2)));
        monsters.Add(Plist.Record(20, Rows.Monster, ("prefab", "Pet20"), ("nextid", 21)));
        Feed("Monster", Plist.Table(monsters.ToArray()));
        Feed("Stage", Plist.Table(
            Plist.Record(1, Rows.Stage, ("reward1type", 2), ("reward1amount", 10.0)),
            Plist.Record(2, Rows.Stage, ("reward1type", 2), ("reward1amount", 20.0)),
            Plist.Record(5, Rows.Stage, ("reward1type", 1), ("reward1amount", 7.0), ("reward2type", 2), ("reward2amount", 500.0))));
        Feed("DKEquipment", Plist.Table(
            Plist.Record(1, Rows.DKEquipment, ("dkprefab", "DK_Sword")),
            Plist.Record(2, Rows.DKEquipment, ("grade", 2), ("dkprefab", "DK_Axe"))));
        Feed("Passive", Plist.Table(Enum.GetValues<PASSIVE_TYPE>()
            .Select(t => Plist.Record((int)t, Rows.Passive, ("skilltype", (int)t), ("order", (int)t))).ToArray()));
        res.RegisterAsset(ConstValueObject.AssetName, consts);
    }

    // ---- Placing and looking -----------------------------------------------------------------

    /// <summary>Puts a pet of <paramref name="id"/> at a ground point at once.</summary>
    protected AnimalComponent Place(int id, float x, float z) => Field.SummonAnimalNoEvent(id, new Vector3(x, 0, z), false)!;

    /// <summary>Where a player touches a creature on screen: the middle of its pick box.</summary>
    protected Vector2 ScreenOf(AnimalComponent pet) =>
        Camera.WorldToScreen(pet.Transform.Position + new Vector3(0, (pet.Box?.Center.Y ?? 0.6f) * pet.Transform.LossyScale.Y, 0));

    protected Vector2 ScreenOf(Vector3 ground) => Camera.WorldToScreen(ground);

    /// <summary>Presses on the pet, drags to a ground point and lets go there.</summary>
    protected void DragPet(AnimalComponent pet, Vector3 to, int frames = 10) => Host.Drag(ScreenOf(pet), ScreenOf(to), frames);

    protected List<AnimalComponent> PetsOf(int id) => Field.GetPets(id) ?? new List<AnimalComponent>();

    protected int Count(int id) => PetsOf(id).Count(p => p.IsAlive);

    protected string SavedPets => World.Store.GetString(UserManager.PetIdsKey);

    public virtual void Dispose()
    {
        RavuDivAnimalSystem.SummonPetEvent -= OnAppeared;
        UserManager.PurchaseAnimalCooltimeChanged -= OnGauge;
        World.Clock.TimeScale = 1f;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
