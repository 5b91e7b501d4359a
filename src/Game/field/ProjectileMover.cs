using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// One projectile: shot from a start point at an aim point, it flies there in a straight line at
/// 22 units a second (times <see cref="skillspeed"/>), and when it meets the boss it rolls for a
/// critical hit, reports the damage to the battle, shows the floating number, plays the hit sound
/// and its hit effect, and goes back to the battle's pool (hidden) or, outside a battle, destroys
/// itself. A pooled projectile leaves the screen as soon as the battle is over, and any projectile
/// still shown 11 seconds after its shot switches off.
/// <para>Contacts: a pooled projectile tests the path it covered in a step against the boss's body
/// (the one body it may touch); a stand-alone one against every body of the physics world.</para>
/// </summary>
public sealed class ProjectileMover : Component
{
    public const string BossTag = "Boss";
    public const float BaseSpeed = 22f;
    public const float LifeSeconds = 11f;
    public const float StandaloneRayLength = 15f;

    /// <summary>Not read by the flight.</summary>
    public float speed = 1f;
    /// <summary>The hit effect is placed this far along the contact normal.</summary>
    public float hitOffset;
    /// <summary>The hit effect keeps the projectile's rotation turned half round.</summary>
    public bool UseFirePointRotation;
    /// <summary>When not zero, the hit effect's rotation as Euler angles.</summary>
    public Vector3 rotationOffset = Vector3.Zero;
    /// <summary>Hit effect (optional).</summary>
    public Template? hit;
    /// <summary>Muzzle flash (optional).</summary>
    public Template? flash;
    /// <summary>Parts that stay behind where the projectile lands.</summary>
    public GameObject[] Detached = Array.Empty<GameObject>();
    /// <summary>Damage carried to the boss; 0 for a projectile that only shows.</summary>
    public double damage;
    /// <summary>Seconds left before a live projectile switches off.</summary>
    public float disapearTime = LifeSeconds;
    /// <summary>The battle's projectile holder when the projectile is pooled; none for a stand-alone one.</summary>
    public Transform? trans;
    /// <summary>True for the fireball skill.</summary>
    public bool skill;
    /// <summary>Aim point.</summary>
    public Vector3 target;
    /// <summary>Flight speed factor.</summary>
    public int skillspeed = 1;

    /// <summary>The pet kind (1 to 6) or 7 for the fireball; chooses the look.</summary>
    public int Kind { get; set; }
    /// <summary>True while the projectile is on its way (its move is alive).</summary>
    public bool IsFlying => m_flying;
    /// <summary>Whether the last contact was a critical hit (for the look).</summary>
    public bool LastHitCritical { get; private set; }
    /// <summary>Number of contacts handled (for tools and tests).</summary>
    public int Hits { get; private set; }

    private bool m_flying;
    private bool m_started;
    private Vector3 m_direction;
    private float m_remaining;

    protected override void Start()
    {
        if (m_started) return;
        m_started = true;
        if (World.Find("UIManager") is not null)
        {
            // In the game scene whoever made the projectile shoots it.
            if (trans is null && UIManager.ExistsIn(World)) trans = UIManager.In(World).ProjecTileTrans;
            return;
        }
        trans = null;
        GameObject.Destroy(LifeSeconds);
        if (m_flying) return;
        var forward = Transform.Forward;
        if (World.Physics.Raycast(new Ray(Transform.Position, forward), StandaloneRayLength, LayerMask.Everything, out var rh)
            && rh.Collider is { } c && c.GameObject != GameObject)
        {
            target = rh.Point;
            Shoot(Transform.Position, Transform.Rotation);
        }
    }

    /// <summary>Whether the projectile is shown; a hidden pooled projectile is free for reuse.</summary>
    public bool Active() => GameObject.ActiveSelf;

    /// <summary>Shoots from <paramref name="position"/> at <see cref="target"/> (set before, with <see cref="damage"/>).</summary>
    public void Shoot(Vector3 position, Quaternion rot)
    {
        m_started = m_started || trans is not null;
        Transform.Position = position;
        Transform.Rotation = rot;
        if (flash is not null)
        {
            var f = World.Instantiate(flash, trans);
            f.Transform.Position = position;
            f.Transform.Rotation = rot;
        }
        for (int i = 0; i < Detached.Length; i++)
        {
            var part = Detached[i];
            if (part is null || part.IsDestroyed) continue;
            part.Transform.SetParent(Transform, false);
            part.Transform.LocalPosition = Vector3.Zero;
            part.SetActive(true);
        }
        disapearTime = LifeSeconds;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        var to = target - position;
        float distance = to.Length();
        m_direction = distance > 1e-5f ? to / distance : Transform.Forward;
        if (distance > 1e-5f) Transform.Rotation = Mathx.LookRotation(m_direction, Vector3.UnitY);
        m_remaining = distance;
        m_flying = true;
        GetComponent<ProjectileRenderer>()?.ResetTrail(position);
    }

    /// <summary>Seconds the flight to the aim point takes.</summary>
    public float FlightSeconds(Vector3 from) => Vector3.Distance(from, target) / (Math.Max(1, skillspeed) * BaseSpeed);

    protected override void Update()
    {
        if (trans is not null && !InBattle())
        {
            disapearTime = 0f;
            m_flying = false;
            GameObject.SetActive(false);
            return;
        }
        float dt = World.Clock.DeltaTime;
        disapearTime -= dt;
        if (disapearTime <= 0f)
        {
            m_flying = false;
            GameObject.SetActive(false);
            return;
        }
        if (!m_flying || dt <= 0f) return;

        var from = Transform.Position;
        float step = MathF.Min(m_remaining, Math.Max(1, skillspeed) * BaseSpeed * dt);
        var to = from + m_direction * step;
        m_remaining -= step;
        Transform.Position = to;
        if (m_remaining <= 1e-5f) m_flying = false;
        // The contact is looked for along the path covered, a little past the end so an aim point on the
        // surface still counts.
        if (FindContact(from, step + 0.05f, out var point, out var normal, out var other))
            OnContact(other, point, normal);
    }

    private bool InBattle() =>
        UIManager.ExistsIn(World) && UIManager.In(World).Status == GAMESTATUS.GAME;

    private bool FindContact(Vector3 from, float length, out Vector3 point, out Vector3 normal, out Collider? other)
    {
        point = normal = default;
        other = null;
        var ray = new Ray(from, m_direction);
        if (trans is not null)
        {
            if (!UIManager.ExistsIn(World)) return false;
            var body = UIManager.In(World).uiGame.BossBody;
            if (body is null || !body.IsQueryable) return false;
            if (!body.Raycast(ray, length, out var h))
            {
                // Started inside the body (a point-blank shot): that is a contact too.
                if (Vector3.DistanceSquared(body.ClosestPoint(from), from) > 1e-6f) return false;
                h = new RaycastHit(body, from, -m_direction, 0f);
            }
            point = h.Point; normal = h.Normal; other = body;
            return true;
        }
        if (!World.Physics.Raycast(ray, length, LayerMask.Everything, out var hit) || hit.Collider is null || hit.GameObject == GameObject) return false;
        point = hit.Point; normal = hit.Normal; other = hit.Collider;
        return true;
    }

    /// <summary>The physics facility's report of a contact (a projectile with a trigger body of its own).</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var point = other.ClosestPoint(Transform.Position);
        var n = Transform.Position - point;
        OnContact(other, point, n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : -m_direction);
    }

    /// <summary>The hit's number: beside the boss's body, so that the many numbers of a fight never hide it
    /// (and the battle screen's own big number of a critical stands clear of it); at the hit on any other body.</summary>
    private void ShowHitNumber(Collider? other, Vector3 p, DamageTextType kind)
    {
        if (other is CapsuleCollider body)
        {
            var s = body.Transform.LossyScale;
            float width = MathF.Abs(body.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            DamageTextManager.Instance.ShowDamageBeside(damage, p, body.WorldCenter.X, width, kind);
        }
        else DamageTextManager.Instance.ShowDamageText(damage, p, kind, "");
    }

    /// <summary>A contact with another body at <paramref name="p"/>, normal <paramref name="n"/> out of it.</summary>
    public void OnContact(Collider? other, Vector3 p, Vector3 n)
    {
        if (!GameObject.ActiveSelf) return;
        bool pooled = trans is not null;
        if (pooled && (other is null || other.GameObject.Tag != BossTag)) return;
        m_flying = false;
        Hits++;
        LastHitCritical = false;

        if (damage != 0)
        {
            var consts = PlayerConstants.Current;
            int roll = CommonLogic.GetRandomValue(1, 100);
            bool critical = roll <= consts.Critical && !skill;
            if (critical) damage *= consts.CriticalDamage;
            LastHitCritical = critical;
            if (UIManager.ExistsIn(World)) UIManager.In(World).uiGame.AttackBoss(damage, critical);
            var sound = World.Game().Sound;
            if (!critical && !skill)
            {
                ShowHitNumber(other, p, DamageTextType.Basic);
                sound.PlaySound("hit");
            }
            else
            {
                ShowHitNumber(other, p, DamageTextType.BigNumbers);
                sound.PlaySound("critical");
                sound.Vibrate(10);
            }
        }

        if (hit is not null)
        {
            var fx = World.Instantiate(hit, pooled ? trans : null);
            fx.Transform.Position = p + n * hitOffset;
            fx.Transform.Rotation = FromTo(Vector3.UnitY, n);
            if (skill) fx.Transform.LocalScale = new Vector3(4f);
            if (UseFirePointRotation) fx.Transform.Rotation = Transform.Rotation * Mathx.Euler(0, 180, 0);
            else if (rotationOffset != Vector3.Zero) fx.Transform.Rotation = Mathx.Euler(rotationOffset.X, rotationOffset.Y, rotationOffset.Z);
            else
            {
                var look = (p + n) - fx.Transform.Position;
                if (look.LengthSquared() > 1e-8f) fx.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
            }
        }
        else if (GetComponent<ProjectileRenderer>() is not null)
            ProjectileSparks.Of(World, null).Play(p + n * hitOffset, Kind, LastHitCritical || skill);

        for (int i = 0; i < Detached.Length; i++)
        {
            var part = Detached[i];
            if (part is null || part.IsDestroyed) continue;
            if (pooled) { part.Transform.SetParent(trans, true); part.SetActive(true); }
            else part.Transform.SetParent(null, true);
        }

        if (pooled) GameObject.SetActive(false);
        else GameObject.Destroy();
    }

    /// <summary>The rotation that turns <paramref name="from"/> into <paramref name="to"/> (both unit length).</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}
