using System.Collections;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Battles: pets as attackers shooting at the boss, the boss's own rhythm, and the way back to the field.</summary>
public partial class AnimalComponent
{
    // ---- Attacker ------------------------------------------------------------------------------

    /// <summary>Moves into the battle's attacker area facing the boss; the attack starts with <see cref="StartGame"/>.</summary>
    public virtual void SetBossMode(Transform? boss, bool speed)
    {
        isMain = false;
        isControllable = false;
        StopAll();
        isSpeed = speed;
        Transform.Position = Field.GetRandomPosition();
        target = boss;
        if (boss is not null)
        {
            var bp = boss.Position;
            Face(new Vector3(bp.X, bp.Y + (BodyOf(boss)?.Center.Y ?? 0f), bp.Z));
        }
    }

    /// <summary>The countdown is over: shoot at the boss at this pet's attack interval.</summary>
    public virtual void StartGame()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(BossAttackRoutine((float)UserManager.Instance.GetSpeed(ID)), BossAttackRoutineName);
    }

    public virtual void FailContinue()
    {
        isMain = false;
        StartGame();
    }

    /// <summary>
    /// A shot a frame after the start, then one each interval and a frame: at the target frame rate the
    /// wait ends on the first frame past the interval and the shot comes a frame later. The shots keep
    /// that pace in game time, so a long frame fires every shot the frames it stands for would have.
    /// </summary>
    private IEnumerator BossAttackRoutine(float interval)
    {
        var clock = World.Clock;
        double next = clock.TimeD + clock.TargetFrameDelta;
        while (!isMain)
        {
            yield return null;
            float frame = clock.TargetFrameDelta;
            double period = ShotPeriod(interval, frame);
            // Half a frame of slack: at the target rate a shot falls on its frame whatever the rounding.
            for (int shots = 0; !isMain && clock.TimeD >= next - frame * 0.5 && shots < MaxShotsPerFrame; shots++)
            {
                Shoot();
                next += period;
            }
            if (clock.TimeD >= next) next = clock.TimeD;
        }
    }

    /// <summary>More shots than this in one frame are not caught up (a stall of the whole machine).</summary>
    private const int MaxShotsPerFrame = 64;

    /// <summary>Game seconds from one shot to the next: the interval rounded up to whole frames of
    /// <paramref name="frame"/> seconds, and one frame more.</summary>
    public static double ShotPeriod(float interval, float frame)
    {
        if (!(frame > 0f)) return Math.Max(interval, 1e-3f);
        return frame * (Math.Ceiling(interval / frame - 1e-3) + 1);
    }

    private void Shoot()
    {
        double attack = UserManager.Instance.GetAttack(ID);
        var aim = AimPoint();
        Face(aim);
        SetAnimationTrigger(ProjectileState);
        int kind = data?.projectile ?? 0;
        var template = Field.GetProjectile(kind - 1);
        var start = ProjecPosition is { } muzzle ? muzzle.Position : Transform.Position;
        World.Game().Projectiles.FireProjectile(this, kind, template, start, Transform.Rotation, aim, attack);
    }

    /// <summary>A random point on the boss's body: within a quarter of its capsule's radius across and of its
    /// height up and down around the capsule's centre, at the boss's depth (the boss stands on x = 0).</summary>
    protected Vector3 AimPoint()
    {
        if (target is not { } boss || boss.GameObject.IsDestroyed) return Transform.Position + Transform.Forward * 10f;
        var body = BodyOf(boss);
        var scale = boss.LocalScale;
        float radius = (body?.Radius ?? 0.5f) * scale.X * 0.25f;
        float height = (body?.Height ?? 2f) * scale.Y * 0.25f;
        float centreY = (body?.Center.Y ?? 0f) * scale.Y;
        float rx = CommonLogic.GetRandomValue(-radius, radius);
        float ry = CommonLogic.GetRandomValue(-height, height);
        return new Vector3(rx, centreY + ry, boss.Position.Z);
    }

    private static CapsuleCollider? BodyOf(Transform boss) =>
        boss.GameObject.GetComponent<AnimalComponent>()?.Capsule ?? boss.GameObject.GetComponent<CapsuleCollider>();

    // ---- Boss ----------------------------------------------------------------------------------

    /// <summary>Becomes the battle's boss: a solid body to hit, no pick collider, tagged "Boss".</summary>
    public void SetBoss()
    {
        isMain = false;
        if (Capsule is not null) { Capsule.Enabled = true; Capsule.IsTrigger = false; FitBodyToLook(Capsule); }
        if (Box is not null) Box.Enabled = false;
        GameObject.Tag = BossTag;
    }

    /// <summary>The boss's drawing order: after the projectiles (40), before the hit sparks (60).</summary>
    public const int BossSortingOrder = 50;

    /// <summary>How far the boss's drawing reaches above its feet, world units (horns and crest included).</summary>
    public float BossDrawnTop()
    {
        float s = Transform.LossyScale.Y;
        if (GameObject.GetComponentInChildren<CreatureRenderer>() is { } art) return DrawnExtent(art).Up * s;
        return Capsule is { } c ? (c.Center.Y + c.Height * 0.5f) * s : 2.6f * s;
    }

    /// <summary>How far a figure's drawing reaches above its feet (horns, ears and crest included) and to each
    /// side of its middle (wings and tail included), in its object's own units, before its scale.</summary>
    public static (float Up, float Side) DrawnExtent(CreatureRenderer art)
    {
        var look = art.Look;
        float unit = FigureRenderer.BodyUnitWorld * look.Size;
        float lift = art.Lift ?? (look.Flies ? 0.6f : 0f);
        return (lift + look.ExtentUp * unit, look.ExtentSide * unit);
    }

    /// <summary>The boss is drawn several pets tall: its hit body grows to the drawn body, so shots land on
    /// what the player sees (in the object's own units, before its scale).</summary>
    private void FitBodyToLook(CapsuleCollider capsule)
    {
        if (GameObject.GetComponentInChildren<CreatureRenderer>() is not { } art) return;
        // Over the shots and their sparks' middle: the one foe is never lost behind them.
        art.SortingOrder = BossSortingOrder;
        var look = art.Look;
        float unit = FigureRenderer.BodyUnitWorld * look.Size;
        float lift = art.Lift ?? (look.Flies ? 0.6f : 0f);
        float height = look.Height * 2f * unit;
        capsule.Radius = MathF.Max(capsule.Radius, look.Width * unit * 0.9f);
        capsule.Height = MathF.Max(capsule.Height, height);
        capsule.Center = new Vector3(0f, lift + capsule.Height * 0.5f, 0f);
    }

    /// <summary>After <paramref name="delay"/> seconds the boss plays its attack every 1 to 3 seconds.</summary>
    public virtual void PlayBossRoutine(float delay)
    {
        StopAll();
        if (!GameObject.ActiveInHierarchy) return;
        m_bossNextAttack = World.Clock.Time + delay;
        m_bossRoutine = StartRoutine(BossRoutine(), BossRoutineName);
    }

    private Routine? m_bossRoutine;
    /// <summary>The game time of the boss's next attack.</summary>
    private float m_bossNextAttack;

    /// <summary>The boss's rhythm: an attack whenever its time comes, then the next 1 to 3 seconds later.
    /// A flinch only moves the time on, so a hail of critical hits starts nothing new.</summary>
    private IEnumerator BossRoutine()
    {
        while (true)
        {
            yield return null;
            if (World.Clock.Time < m_bossNextAttack) continue;
            SetAnimationTrigger(ProjectileState);
            m_bossNextAttack = World.Clock.Time + CommonLogic.GetRandomValue(1, 3);
        }
    }

    /// <summary>A critical hit: the boss flinches and takes up its rhythm again half a second later.</summary>
    public void Damage()
    {
        SetAnimationTrigger(TakeDamageState);
        m_bossNextAttack = World.Clock.Time + 0.5f;
        if (m_bossRoutine is { IsRunning: true } || !GameObject.ActiveInHierarchy) return;
        m_bossRoutine = StartRoutine(BossRoutine(), BossRoutineName);
    }

    public void Die()
    {
        StopAll();
        SetAnimationTrigger(DieState);
        if (GameObject.Tag == BossTag && GameObject.ActiveInHierarchy) StartRoutine(BossBurstRoutine());
    }

    /// <summary>As the beaten boss sinks, it bursts into sparks and stars.</summary>
    private IEnumerator BossBurstRoutine()
    {
        yield return Pause.For(0.45f);
        var body = Capsule;
        float s = Transform.LossyScale.Y;
        var at = Transform.Position + new Vector3(0f, (body?.Center.Y ?? 1f) * s * 0.6f, 0f);
        var go = new GameObject(World, "BossBurst", Transform.Parent);
        go.Transform.Position = at;
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = 40;
        burst.Shape = ParticleShape.Star;
        burst.ColorA = ArtColors.FlameYellow;
        burst.ColorB = Color.White;
        burst.SpeedMin = 3f * s; burst.SpeedMax = 7f * s;
        burst.SizeMin = 0.12f * s; burst.SizeMax = 0.3f * s;
        burst.ParticleLifeMin = 0.5f; burst.ParticleLifeMax = 1f;
        burst.Gravity = 4f;
        burst.Height = 0f;
        go.Destroy(1.6f);
    }

    // ---- Back to the field ---------------------------------------------------------------------

    /// <summary>Leaves the battle: back to a random spot of the main field, idling half a second later.</summary>
    public void SetMainMode()
    {
        isMain = true;
        isControllable = true;
        StopRoutine(BossRoutineName);
        SetAnimationTrigger(IdleState);
        Transform.Position = Field.GetRandomPosition();
        Transform.Rotation = RavuDivAnimalSystem.RandomHeading();
        PlayAIRoutine(0.5f);
    }
}
