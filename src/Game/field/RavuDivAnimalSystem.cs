using System.Collections;
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Owner of everything on the pet field: the pets (by monster id, in the order they came), the hero
/// and the short-lived effects around them. It places and restores pets, merges two of a kind into
/// the next, removes pets, answers which pets stand on the field and gives group commands. The
/// player's saved list of pets (<see cref="UserManager.PetIDs"/>) is kept in step with the field.
/// </summary>
public sealed partial class RavuDivAnimalSystem : TMonoSingleton<RavuDivAnimalSystem>
{
    public const string AnimalParentName = "Animals";
    public const string BackgroundLayerName = "Background";
    public const float GroundRayLength = 1000f;
    /// <summary>Width ÷ height of the reference screen (750 ÷ 1336).</summary>
    public const float ReferenceAspect = 0.5613772f;
    public const float KnightScale = 1.75f;

    /// <summary>A summoned pet or a merge result came onto the field: its id and whether it counts as an evolution.</summary>
    public static event Action<int, bool>? SummonPetEvent
    {
        add => FieldEvents.Current.SummonPet += value;
        remove => FieldEvents.Current.SummonPet -= value;
    }

    /// <summary>Parent of every pet, the hero and every effect.</summary>
    public Transform? animalParent;
    public Template? mergeAnimalEffectPrefab, spinEffectPrefab, summonEffectPrefab, specialSummonEffectPrefab, mergeEffectPrefab, resetRewardEffectPrefab;
    /// <summary>The pets by monster id; keys in the order they first came, pets in the order they were added.</summary>
    public OrderedDictionary<int, List<AnimalComponent>> animals = new();
    public DragonKnight? knight;
    /// <summary>Called once when restoring the saved pets has finished.</summary>
    public Action? loadAnimalsDone;
    /// <summary>Corners of the spawn rectangle: x is world x, y is world z.</summary>
    public Vector2 randomSpawnMinPosition, randomSpawnMaxPosition;
    /// <summary>The field camera screen points are cast through; found by name when not set.</summary>
    public Camera? Dummy;
    /// <summary>Appear effects by tier.</summary>
    public List<Template> AppearEffects = new();
    /// <summary>Burst where a pet is placed without an appear effect.</summary>
    public Template? MergeEffect;
    /// <summary>Runs once after the next delayed summon comes onto the field.</summary>
    public Action? AppearEvent;
    /// <summary>The main screen's trash mode: no auto-merge, no dragging.</summary>
    public bool isTrash;
    /// <summary>Projectile templates; a pet of projectile kind p uses entry p − 1.</summary>
    public Template?[] Projectile = Array.Empty<Template?>();

    /// <summary>How far inside the meadow's edge pets are placed and walk.</summary>
    public const float MeadowMargin = 0.8f;

    private bool m_mainSpawnArea;
    private FieldGround? m_ground;
    private int m_spawnAreaWidth, m_spawnAreaHeight;
    private float m_spawnAreaView;
    private readonly List<AnimalComponent> m_scratch = new();

    private static LogicDataManager Data => LogicDataManager.Instance;
    private static UserManager User => UserManager.Instance;

    public override void Initialize()
    {
        var world = World;
        FieldEffects.Register(world);
        CreatureTemplates.RegisterAll(world);
        var res = world.Resources;
        summonEffectPrefab ??= res.LoadTemplate(FieldEffects.Summon);
        mergeAnimalEffectPrefab ??= res.LoadTemplate(FieldEffects.MergeAnimal);
        spinEffectPrefab ??= res.LoadTemplate(FieldEffects.Spin);
        specialSummonEffectPrefab ??= res.LoadTemplate(FieldEffects.SpecialSummon);
        mergeEffectPrefab ??= res.LoadTemplate(FieldEffects.Merge);
        resetRewardEffectPrefab ??= res.LoadTemplate(FieldEffects.ResetReward);
        MergeEffect ??= res.LoadTemplate(FieldEffects.MergeBurst);
        if (Projectile.Length == 0) Projectile = ProjectileTemplates.All(world);
        if (AppearEffects.Count == 0)
            for (int tier = 0; tier < FieldEffects.AppearTiers; tier++)
                if (res.LoadTemplate(FieldEffects.AppearPath(tier)) is { } t) AppearEffects.Add(t);
        if (animalParent is null)
        {
            var parent = new GameObject(world, AnimalParentName, Transform);
            animalParent = parent.Transform;
        }
    }

    protected override void OnDestroy()
    {
    }

    protected override void Update()
    {
        // A window that changes shape (and the view fitted to it) moves the ground points of the main spawn area.
        if (m_mainSpawnArea && (World.Screen.Width != m_spawnAreaWidth || World.Screen.Height != m_spawnAreaHeight
                || (Dummy is { IsAlive: true } cam && cam.OrthographicSize != m_spawnAreaView
                    && cam.GameObject.GetComponent<CameraAction>() is not { IsPlaying: true })))
            SetRandomSpawnPositions(true);
    }

    // ---- Ground points and positions ---------------------------------------------------------

    /// <summary>The field camera: <see cref="Dummy"/>, or the camera named "FieldCamera".</summary>
    public Camera? FieldCamera
    {
        get
        {
            if (Dummy is { IsAlive: true }) return Dummy;
            Dummy = World.Find(FieldStage.CameraName)?.GetComponent<Camera>();
            return Dummy;
        }
    }

    /// <summary>
    /// The ground point under a screen point given as fractions of the width and height from the
    /// bottom-left corner; (0, 0, 0) when the ray through it meets no ground.
    /// </summary>
    public Vector3 GroundPoint(float fx, float fy)
    {
        var cam = FieldCamera;
        if (cam is null) return Vector3.Zero;
        var screen = new Vector2(fx * World.Screen.Width, (1f - fy) * World.Screen.Height);
        int mask = LayerMask.MaskOf(GameLayers.Background);
        return World.Physics.Raycast(cam, screen, GroundRayLength, mask, out var hit)
            ? new Vector3(hit.Point.X, 0f, hit.Point.Z)
            : Vector3.Zero;
    }

    /// <summary>
    /// A ground point under a screen point (as <see cref="GroundPoint"/>) kept on the meadow: on a window
    /// wider or taller than a phone the screen reaches past the hedge, and pets stay inside it.
    /// </summary>
    public Vector3 MeadowPoint(float fx, float fy)
    {
        var p = GroundPoint(fx, fy);
        if (m_ground is not { IsAlive: true }) m_ground = World.FindObjectOfType<FieldGround>();
        if (m_ground is null) return p;
        var centre = m_ground.Transform.Position;
        float hx = MathF.Max(0f, m_ground.HalfSize.X - MeadowMargin), hz = MathF.Max(0f, m_ground.HalfSize.Y - MeadowMargin);
        return new Vector3(Math.Clamp(p.X, centre.X - hx, centre.X + hx), 0f, Math.Clamp(p.Z, centre.Z - hz, centre.Z + hz));
    }

    public void SetRandomSpawnPositions(bool isMain)
    {
        m_mainSpawnArea = isMain;
        if (isMain)
        {
            m_spawnAreaWidth = World.Screen.Width;
            m_spawnAreaHeight = World.Screen.Height;
            m_spawnAreaView = FieldCamera?.OrthographicSize ?? 0f;
            var a = MeadowPoint(0.2f, 0.2f);
            var b = MeadowPoint(0.8f, 0.8f);
            randomSpawnMinPosition = new Vector2(a.X, a.Z);
            randomSpawnMaxPosition = new Vector2(b.X, b.Z);
        }
        else
        {
            float k = AspectFactor();
            randomSpawnMinPosition = new Vector2(-4.5f, -20f * k);
            randomSpawnMaxPosition = new Vector2(4.5f, -5f * k);
        }
    }

    public void SetCallPositions()
    {
        m_mainSpawnArea = false;
        float k = AspectFactor();
        randomSpawnMinPosition = new Vector2(-5f, -5f * k);
        randomSpawnMaxPosition = new Vector2(5f, 5f * k);
    }

    public void SetMovePosition()
    {
        m_mainSpawnArea = false;
        randomSpawnMinPosition = new Vector2(-7f, -20f);
        randomSpawnMaxPosition = new Vector2(7f, 20f);
    }

    /// <summary>The reference aspect over the screen's: above 1 on screens narrower than the reference.</summary>
    private float AspectFactor()
    {
        float w = World.Screen.Width, h = World.Screen.Height;
        return w > 0 && h > 0 ? ReferenceAspect / (w / h) : 1f;
    }

    /// <summary>A random spawn point; during the tutorial one in the middle of the screen.</summary>
    public Vector3 GetRandomPosition()
    {
        if (World.Game().Tutorial.IsTutorial)
        {
            var a = MeadowPoint(0.3f, 0.3f);
            var b = MeadowPoint(0.6f, 0.6f);
            return RandomIn(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        }
        return RandomIn(randomSpawnMinPosition, randomSpawnMaxPosition);
    }

    /// <summary>A random walk target for idle pets, anywhere on the screen's middle 80 % (on the meadow).</summary>
    public Vector3 GetMovePosition()
    {
        var a = MeadowPoint(0.1f, 0.1f);
        var b = MeadowPoint(0.9f, 0.9f);
        return RandomIn(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    }

    private static Vector3 RandomIn(Vector2 min, Vector2 max) =>
        new(CommonLogic.GetRandomValue(min.X, max.X), 0f, CommonLogic.GetRandomValue(min.Y, max.Y));

    /// <summary>A rotation about the vertical axis by a whole number of degrees from 0 to 359.</summary>
    public static Quaternion RandomHeading() => Mathx.Euler(0, CommonLogic.GetRandomValue(0, 359), 0);

    // ---- Placing pets ----------------------------------------------------------------------------

    /// <summary>Makes the pet of monster <paramref name="number"/> at a point and registers it, without
    /// touching the saved list; none (with a warning) for an id without a record.</summary>
    private AnimalComponent? CreatePet(int number, Vector3 position)
    {
        var record = Data.MonsterDataStorage.GetMonsterData(number);
        if (record is null)
        {
            Log.Warning($"RavuDivAnimalSystem >>> monster {number} is not in the monster table");
            return null;
        }
        var go = InstantiationHelper.Instantiate(CreatureTemplates.Pet(World, record.prefab), animalParent)!;
        go.Transform.LocalScale = new Vector3(record.scale);
        go.Transform.Position = position;
        go.Transform.Rotation = RandomHeading();
        var pet = go.GetComponent<AnimalComponent>() ?? go.AddComponent<AnimalComponent>();
        pet.Initialize(number);
        AddAnimalComponent(pet);
        return pet;
    }

    /// <summary>Places a pet by the common recipe: made, registered and added to the saved list.</summary>
    private AnimalComponent? PlacePet(int number, Vector3 position)
    {
        var pet = CreatePet(number, position);
        if (pet is not null) User.AddPet(number);
        return pet;
    }

    public void SummonAnimal(int number, bool isEvolution, int tier) => SummonAnimal(number, GetRandomPosition(), isEvolution, tier);

    /// <summary>
    /// Delayed summon: the appear effect of <paramref name="tier"/> plays at the point and the pet comes
    /// when it reports; then <see cref="SummonPetEvent"/> is raised and <see cref="AppearEvent"/> runs once.
    /// </summary>
    public void SummonAnimal(int number, Vector3 position, bool isEvolution, int tier)
    {
        World.Game().Missions.AddMissionCount(MISSION_TYPE.SUMMON, 0);
        World.Game().Sound.PlaySound("spawn");
        if (Data.MonsterDataStorage.GetMonsterData(number) is null)
        {
            Log.Warning($"RavuDivAnimalSystem >>> no monster {number} to summon");
            return;
        }
        void Appear()
        {
            if (PlacePet(number, position) is { } pet) ShowSummonEffect(pet.GameObject);
            FieldEvents.Of(World).SummonPet?.Invoke(number, isEvolution);
            var then = AppearEvent;
            AppearEvent = null;
            then?.Invoke();
        }

        var effect = AppearEffectFor(tier);
        if (effect is null) { Appear(); return; }
        effect.Transform.Position = position;
        effect.Appear = Appear;
    }

    private AppearEffect? AppearEffectFor(int tier)
    {
        if (AppearEffects.Count == 0) return null;
        if ((uint)tier >= (uint)AppearEffects.Count)
        {
            Log.Warning($"RavuDivAnimalSystem >>> no appear effect for tier {tier}; using tier {Math.Clamp(tier, 0, AppearEffects.Count - 1)}");
            tier = Math.Clamp(tier, 0, AppearEffects.Count - 1);
        }
        var go = InstantiationHelper.Instantiate(AppearEffects[tier], animalParent);
        if (go is null) return null;
        if (go.GetComponent<AppearEffect>() is { } effect) return effect;
        go.Destroy();
        return null;
    }

    public AnimalComponent? SummonAnimalNoEvent(int number, bool isEvolution) => SummonAnimalNoEvent(number, GetRandomPosition(), isEvolution);

    /// <summary>Immediate summon without <see cref="SummonPetEvent"/>.</summary>
    public AnimalComponent? SummonAnimalNoEvent(int number, Vector3 position, bool isEvolution)
    {
        World.Game().Missions.AddMissionCount(MISSION_TYPE.SUMMON, 0);
        World.Game().Sound.PlaySound("spawn");
        var pet = PlacePet(number, position);
        if (pet is not null) ShowSummonEffect(pet.GameObject);
        Burst(position);
        return pet;
    }

    /// <summary>Places the result of a merge and raises <see cref="SummonPetEvent"/>.</summary>
    public AnimalComponent? SummonAnimalMerge(int number, Vector3 position, bool isEvolution)
    {
        World.Game().Sound.PlaySound("spawn");
        var pet = PlacePet(number, position);
        if (pet is not null) ShowSummonEffect(pet.GameObject);
        Burst(position);
        FieldEvents.Of(World).SummonPet?.Invoke(number, isEvolution);
        return pet;
    }

    private void Burst(Vector3 position)
    {
        if (InstantiationHelper.Instantiate(MergeEffect, animalParent) is { } fx) fx.Transform.Position = position;
    }

    // ---- Restoring --------------------------------------------------------------------------------

    /// <summary>Restores the saved pets, one per frame of the target rate, then the hero, then calls
    /// <paramref name="taskDone"/>.</summary>
    public void LoadAnimals(Action? taskDone)
    {
        loadAnimalsDone = taskDone;
        StartRoutine(LoadAnimalsRoutine(), nameof(LoadAnimals));
    }

    private IEnumerator LoadAnimalsRoutine()
    {
        // A summon during the restore appends to the live list; only what was saved is restored.
        var ids = User.PetIDs.ToArray();
        // One a frame of the target rate: a long frame (a slow machine) restores the pets of every frame
        // it stands for, so the meadow fills in the same time.
        int left = 1;
        foreach (int id in ids)
        {
            if (CreatePet(id, GetRandomPosition()) is null) continue;
            if (--left > 0) continue;
            yield return null;
            left = World.Clock.TargetSteps(out _);
        }
        if (User.EquipWeapon != 0)
        {
            if (CreateKnight(User.EquipWeapon) is not null && --left <= 0) yield return null;
        }
        var done = loadAnimalsDone;
        loadAnimalsDone = null;
        done?.Invoke();
    }

    /// <summary>Puts the hero wearing equipment <paramref name="equipId"/> on the field, replacing the one there;
    /// none (with a warning) for an id without a record.</summary>
    public DragonKnight? CreateKnight(int equipId)
    {
        var equip = Data.EquipmentDataStorage.GetEquipData(equipId);
        if (equip is null)
        {
            Log.Warning($"RavuDivAnimalSystem >>> equipment {equipId} is not in the equipment table");
            return null;
        }
        RemoveKnight();
        var go = InstantiationHelper.Instantiate(CreatureTemplates.Knight(World, equip.dkprefab), animalParent)!;
        go.Transform.Position = GetRandomPosition();
        go.Transform.Rotation = RandomHeading();
        go.Transform.LocalScale = new Vector3(KnightScale);
        knight = go.GetComponent<DragonKnight>() ?? go.AddComponent<DragonKnight>();
        knight.Initialize(equipId);
        return knight;
    }

    /// <summary>Takes the hero off the field.</summary>
    public void RemoveKnight()
    {
        if (knight is { IsAlive: true } k) k.DestroyObject();
        knight = null;
    }

    // ---- Registry ----------------------------------------------------------------------------------

    public void AddAnimalComponent(AnimalComponent pet)
    {
        if (!animals.TryGetValue(pet.ID, out var list)) animals.Add(pet.ID, list = new List<AnimalComponent>());
        list.Add(pet);
    }

    public bool RemoveAnimalComponent(AnimalComponent pet) =>
        animals.TryGetValue(pet.ID, out var list) && list.Remove(pet);

    /// <summary>
    /// Takes one pet off the field and one of its id out of the saved list (stored at once with
    /// <paramref name="autoSave"/>). A pet that already left the field changes nothing more.
    /// </summary>
    public void RemoveAnimal(AnimalComponent pet, bool autoSave)
    {
        if (!animals.TryGetValue(pet.ID, out var list))
            Log.Warning("RemoveAnimalComponent >>> " + pet.ID);
        else if (!list.Remove(pet))
        {
            // Removing it twice would take a second pet of that id out of the saved list.
            Log.Warning($"RemoveAnimal >>> pet {pet.ID} #{pet.instanceID} is not on the field");
            return;
        }
        User.RemovePet(pet.ID, autoSave);
        pet.DestroyObject();
    }

    /// <summary>Removes the first pet of <paramref name="id"/> with saving; nothing when there is none.</summary>
    public void RemoveAnimal(int id)
    {
        if (animals.TryGetValue(id, out var list) && list.Count > 0) RemoveAnimal(list[0], true);
    }

    /// <summary>Removes every pet (not the hero), saves the list once and starts a new registry.</summary>
    public void RemoveAllAnimals()
    {
        var user = User;
        foreach (var (id, list) in animals)
            foreach (var pet in list)
            {
                pet.StopAll();
                user.RemovePet(id, false);
                pet.DestroyObject();
            }
        user.SavePetIDs();
        animals = new OrderedDictionary<int, List<AnimalComponent>>();
    }

    // ---- Merging ------------------------------------------------------------------------------------

    /// <summary>
    /// The end of a merge in flight: both pets leave the field (the saved list is written once) and one
    /// pet of <paramref name="nextID"/> comes at the meeting point; the player gets 1 experience and the
    /// merge gold. When either pet was stopped meanwhile the merge is off and nothing is created or paid.
    /// </summary>
    internal void CompleteMerge(AnimalComponent t, AnimalComponent a, int nextID, Vector3 meet)
    {
        bool intact = t.IsAlive && a.IsAlive && t.MergePartner == a && a.MergePartner == t;
        if (!intact)
        {
            // The pet still waiting at the meeting point takes up its life again.
            if (a.IsAlive && a.IsMerging) { a.LeaveMerge(); a.PlayAIRoutine(0f); }
            if (t.IsAlive && t.IsMerging) { t.LeaveMerge(); t.PlayAIRoutine(0f); }
            return;
        }
        if (World.Game().Tutorial.IsTutorial) World.Game().Tutorial.PetMergeDone(t, a);
        t.LeaveMerge();
        a.LeaveMerge();
        RemoveAnimal(t, false);
        RemoveAnimal(a, true);
        var user = User;
        bool isEvolution = user.LastEnabledPetId + 1 >= nextID;
        SummonAnimalMerge(nextID, meet, isEvolution);
        User.AddExp(1);
        user.Gold += MergeGold();
    }

    /// <summary>The gold a merge pays: the gold reward of the last cleared stage (stage 1 below 2) times <c>MergeGold</c>.</summary>
    public static double MergeGold()
    {
        int stage = UserManager.Instance.LastClearStage;
        if (stage < 2) stage = 1;
        var record = LogicDataManager.Instance.StageDataStorage.GetStageData(stage);
        double gold = record is not null && record.Rewards.TryGetValue(REWARD_TYPE.GOLD, out var g) ? g : 0;
        return gold * Constants.MergeGold;
    }

    private static readonly ConstValueObject s_defaultConstants = new();
    internal static ConstValueObject Constants => ConstValueObject.Instance ?? s_defaultConstants;

    /// <summary>
    /// Starts at most one merge: in the first kind (in the order kinds came) with two controllable pets,
    /// the first of them and the one nearest to it (the earlier on equal distances). True if one started.
    /// </summary>
    public bool AutoMerge()
    {
        if (World.Game().Tutorial.IsTutorial || isTrash || User.LastEnabledPetId < Constants.autoButtonCondition) return false;
        var monsters = Data.MonsterDataStorage;
        var controllable = m_scratch;
        foreach (var (id, list) in animals)
        {
            if (list.Count <= 1 || monsters.GetMonsterData(id) is not { } record) continue;
            controllable.Clear();
            foreach (var pet in list)
                if (pet.IsAlive && pet.isControllable) controllable.Add(pet);
            if (controllable.Count < 2 || !AnimalComponent.CanMergeInto(record)) continue;
            var a = controllable[0];
            var from = a.Transform.Position;
            AnimalComponent? target = null;
            float best = 0f;
            for (int i = 1; i < controllable.Count; i++)
            {
                float d = Vector3.Distance(controllable[i].Transform.Position, from);
                if (target is null || d < best) { target = controllable[i]; best = d; }
            }
            controllable.Clear();
            target!.TryMerge(a);
            return true;
        }
        controllable.Clear();
        return false;
    }
}
