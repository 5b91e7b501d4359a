using System.Collections;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// One creature: a pet on the field, an attacker or the boss in a battle, or (as <see cref="DragonKnight"/>)
/// the hero. All timed behaviour runs as named routines and tweens on the creature's node; every change
/// of behaviour first stops everything (<see cref="StopAll"/>), so a creature is never in two behaviours
/// at once. Animations are played by state name: "Idle", "Walk", "Roll", "Projectile", "Take Damage", "Die".
/// </summary>
public partial class AnimalComponent : Component
{
    public const string AnimalTag = "Animal";
    public const string KnightTag = "DK";
    public const string BossTag = "Boss";
    public const string MuzzleName = "Projec";

    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string RollState = "Roll";
    public const string ProjectileState = "Projectile";
    public const string TakeDamageState = "Take Damage";
    public const string DieState = "Die";

    public const string AIRoutineName = "AIRoutine";
    public const string SpinRoutineName = "SpinRoutine";
    public const string BossAttackRoutineName = "BossAttackRoutine";
    public const string BossRoutineName = "BossRoutine";
    public const string CallRoutineName = "CallPosition";

    /// <summary>Called with the pet when a drag lifts it (listeners of the current world).</summary>
    public static event Action<AnimalComponent>? PickUpEvent
    {
        add => FieldEvents.Current.PickUp += value;
        remove => FieldEvents.Current.PickUp -= value;
    }

    /// <summary>Called with the pet when it starts a spin (listeners of the current world).</summary>
    public static event Action<AnimalComponent>? SpinEvent
    {
        add => FieldEvents.Current.Spin += value;
        remove => FieldEvents.Current.Spin -= value;
    }

    /// <summary>The visible mesh's materials (texture, then shadow); found on the object if not set.</summary>
    public MeshMaterials? renderer;
    public bool initialized;
    public Animator? animator;
    /// <summary>Monster id; for the hero the equipment id.</summary>
    public int ID;
    /// <summary>Unique per object; tells two pets of the same id apart.</summary>
    public int instanceID;
    /// <summary>Body collider: the boss's hit body; off on the field.</summary>
    public CapsuleCollider? Capsule;
    /// <summary>Pick collider for touches on the field.</summary>
    public BoxCollider? Box;
    public float spinDuration = 3f;
    public bool isSpin;
    public bool isControllable = true;
    public FieldMaterial? shadowMaterial;
    public FieldMaterial? textureMaterial;
    /// <summary>True on the main field; false in a battle.</summary>
    public bool isMain = true;
    public MonsterData? data;
    /// <summary>Muzzle point; the child "Projec" if not set.</summary>
    public Transform? ProjecPosition;
    public float[] randomMergeTargetPoints = { 0.15f, 0.16f, 0.17f, 0.18f, 0.19f, 0.20f, 0.5f };
    /// <summary>The boss this creature shoots at in a battle.</summary>
    public Transform? target;
    public bool isSpeed;

    protected static RavuDivAnimalSystem Field => RavuDivAnimalSystem.Instance;

    // ---- Creation ----------------------------------------------------------------------------

    protected override void Awake()
    {
        instanceID = ++FieldCounters.Of(World).AnimalInstances;
        animator ??= GetComponentInChildren<Animator>(true);
        Capsule ??= GetComponent<CapsuleCollider>();
        Box ??= GetComponent<BoxCollider>();
        renderer ??= GetComponentInChildren<MeshMaterials>(true);
        if (renderer is { } r)
        {
            if (r.Materials.Length > 0) textureMaterial = r.Materials[0];
            if (r.Materials.Length > 1) shadowMaterial = r.Materials[1];
        }
        OnAwake();
        ProjecPosition ??= Transform.FindDeep(MuzzleName);
        initialized = true;
    }

    protected override void OnDestroy()
    {
        // A creature destroyed in the middle of a merge leaves its partner free to idle again.
        if (m_mergePartner is { } partner && partner.m_mergePartner == this) partner.m_mergePartner = null;
        m_mergePartner = null;
    }

    /// <summary>Hook after creation.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Takes the record of monster <paramref name="id"/>, switches to the pick collider and starts idling.</summary>
    public virtual void Initialize(int id)
    {
        ID = id;
        data = LogicDataManager.Instance.MonsterDataStorage.GetMonsterData(id);
        if (Capsule is not null) Capsule.Enabled = false;
        if (Box is not null) Box.Enabled = true;
        PlayAIRoutine(0f);
    }

    // ---- Stopping and idling -------------------------------------------------------------------

    /// <summary>Stops every behaviour: no spin, not controllable, every tween on the node killed, every routine stopped.</summary>
    public void StopAll()
    {
        isSpin = false;
        isControllable = false;
        m_mergePartner = null;
        World.Tweens.KillAll(GameObject);
        if (GameObject.ActiveInHierarchy)
        {
            StopRoutine(SpinRoutineName);
            StopRoutine(BossAttackRoutineName);
            StopRoutine(BossRoutineName);
            StopRoutine(CallRoutineName);
            StopRoutine(AIRoutineName);
        }
    }

    /// <summary>Stops everything, then idles after <paramref name="delay"/> seconds (controllable at once).</summary>
    public virtual void PlayAIRoutine(float delay)
    {
        StopAll();
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(AIRoutine(delay), AIRoutineName);
    }

    public virtual void StopAIRoutine() => StopRoutine(AIRoutineName);

    /// <summary>Finger down on the creature.</summary>
    public void Pick() => StopAll();

    /// <summary>A drag lifts the creature.</summary>
    public void PickUp()
    {
        FieldEvents.Of(World).PickUp?.Invoke(this);
        StopAll();
    }

    private Pause? m_pause;
    private Glide? m_glide;
    /// <summary>The wait every long-running behaviour of this creature reuses.</summary>
    protected Pause Pause => m_pause ??= new Pause(World.Clock);
    private Glide Glide => m_glide ??= new Glide(World.Clock);

    /// <summary>The main-field life: idle a while, sometimes walk somewhere, sometimes turn, for ever.
    /// It runs for as long as the pet lives, so it waits and moves with reused objects only.</summary>
    private IEnumerator AIRoutine(float delay)
    {
        isControllable = true;
        yield return Pause.For(delay);
        yield return null;
        while (true)
        {
            SetAnimationTrigger(IdleState);
            yield return Pause.For(CommonLogic.GetRandomValue(3, 10));

            if (CommonLogic.CheckChance(40))
            {
                var to = Field.GetMovePosition();
                float d = Vector3.Distance(Transform.Position, to);
                FaceHorizontally(to);
                SetAnimationTrigger(WalkState);
                Glide.Move(Transform, to, 1.1f * d);
                while (Glide.Advance()) yield return null;
                World.Tweens.KillAll(GameObject);
            }

            if (CommonLogic.CheckChance(50))
            {
                SetAnimationTrigger(WalkState);
                int t = CommonLogic.GetRandomValue(1, 3);
                Glide.Turn(Transform, Mathx.Euler(new Vector3(0, CommonLogic.GetRandomValue(0, 360), 0)), t);
                while (Glide.Advance()) yield return null;
                World.Tweens.KillAll(GameObject);
            }
            yield return null;
        }
    }

    /// <summary>Walks a little way towards the field's centre, then idles again.</summary>
    public void SetCallPosition()
    {
        StopAll();
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(CallPositionRoutine(), CallRoutineName);
    }

    private IEnumerator CallPositionRoutine()
    {
        FaceHorizontally(Vector3.Zero);
        SetAnimationTrigger(WalkState);
        float d = Vector3.Distance(Transform.Position, Vector3.Zero);
        float r = CommonLogic.GetRandomValue(0.6f, 1.1f);
        Transform.DoMove(Vector3.Zero, d * r);
        yield return new WaitForSeconds(d * r * 0.125f);
        World.Tweens.KillAll(GameObject);
        PlayAIRoutine(0f);
    }

    // ---- Spin ---------------------------------------------------------------------------------

    /// <summary>A hop in place after a tap; false (and nothing changes) while one is running.</summary>
    public virtual bool Spin()
    {
        if (isSpin) return false;
        FieldEvents.Of(World).Spin?.Invoke(this);
        StopAll();
        isSpin = true;
        Field.ShowSpinEffect(GameObject);
        Transform.DoJump(Transform.Position, 2f, 1, 0.5f).OnComplete(EndSpin);
        return true;
    }

    private void EndSpin()
    {
        isSpin = false;
        PlayAIRoutine(0f);
    }

    // ---- Look ---------------------------------------------------------------------------------

    /// <summary>Plays the animation state <paramref name="name"/> from its start.</summary>
    public void SetAnimationTrigger(string name) => animator?.Play(name);

    public void SetAnimator(bool on)
    {
        if (animator is not null) animator.Enabled = on;
    }

    /// <summary>Picture mode for screens: texture only, animator off.</summary>
    public void SetUIMode()
    {
        SetDefaultTexture();
        SetAnimator(false);
    }

    public void SetDefaultTexture()
    {
        if (renderer is not null && textureMaterial is not null) renderer.Materials = new[] { textureMaterial };
    }

    public void HideShadow() => SetDefaultTexture();

    public void ShowShadow()
    {
        if (renderer is null || textureMaterial is null) return;
        renderer.Materials = shadowMaterial is null ? new[] { textureMaterial } : new[] { textureMaterial, shadowMaterial };
    }

    /// <summary>The node of the animated model (the creature itself when it has no separate model).</summary>
    private GameObject Model => animator is not null && animator.GameObject != GameObject ? animator.GameObject : GameObject;

    public void Show()
    {
        if (Capsule is not null) Capsule.Enabled = true;
        Model.SetActive(true);
        StopAll();
        PlayAIRoutine(0f);
    }

    public void Hide()
    {
        if (Capsule is not null) Capsule.Enabled = false;
        StopAll();
        Model.SetActive(false);
    }

    public void Fever()
    {
        if (isControllable) StopAll();
    }

    public void StopFever()
    {
        StopAll();
        PlayAIRoutine(0f);
    }

    /// <summary>True when two of this kind merge into another.</summary>
    public bool HaveNext() => data is not null && data.nextid != 0;

    /// <summary>Kills the creature's tweens and destroys it.</summary>
    public void DestroyObject()
    {
        World.Tweens.KillAll(GameObject);
        GameObject.Destroy();
    }

    /// <summary>Turns about the vertical axis to face a point (nothing when standing on it).</summary>
    protected void FaceHorizontally(Vector3 point)
    {
        var dir = point - Transform.Position;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-10f) Transform.Rotation = Mathx.LookRotation(dir);
    }

    /// <summary>Turns to face a point.</summary>
    protected void Face(Vector3 point)
    {
        var dir = point - Transform.Position;
        if (dir.LengthSquared() > 1e-10f) Transform.Rotation = Mathx.LookRotation(dir);
    }

    public override string ToString() => $"{GetType().Name} {ID} #{instanceID}";
}
