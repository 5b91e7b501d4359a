using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Which way a tutorial pointer points.</summary>
public enum Direction
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>
/// The hand that points at a control of a flat screen: it shows the arrow of its direction and bobs
/// from its start point to its move point (1 s, easing in) and back (0.5 s, easing out), positions
/// snapped to whole units, until it is hidden. The bob is worked out from the time since it was shown
/// (in real time, so it moves while the game is paused), which costs nothing per leg.
/// </summary>
public sealed class TutorialPointer : Component
{
    public RectTransform rect = null!;
    public GameObject objectUp = null!, objectDown = null!, objectLeft = null!, objectRight = null!;
    /// <summary>A follow marker on the pointer, stopped when the pointer is shown.</summary>
    public UIFollowObject? pointerFollowObject;
    public Vector2 startPoint, movePoint;

    public const float MoveSeconds = 1f;
    public const float BackSeconds = 0.5f;

    /// <summary>Real seconds into the current bob, out and back.</summary>
    private float m_bobTime;

    /// <summary>The arrow shown (meaningful while the pointer is shown).</summary>
    public Direction Direction { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake()
    {
        rect ??= GetComponent<RectTransform>()!;
    }

    public void Show(Vector2 anchorMin, Vector2 anchorMax, Vector2 startPoint, Vector2 movePoint, Direction direction)
    {
        pointerFollowObject?.Stop();
        rect ??= GetComponent<RectTransform>()!;
        this.startPoint = startPoint;
        this.movePoint = movePoint;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = startPoint;
        ShowArrow(direction);
        GameObject.SetActive(true);
        m_bobTime = 0f;
    }

    public void Hide() => GameObject.SetActive(false);

    private void ShowArrow(Direction direction)
    {
        Direction = direction;
        objectUp.SetActive(direction == Direction.Up);
        objectDown.SetActive(direction == Direction.Down);
        objectLeft.SetActive(direction == Direction.Left);
        objectRight.SetActive(direction == Direction.Right);
    }

    protected override void Update()
    {
        m_bobTime += World.Clock.UnscaledDeltaTime;
        const float cycle = MoveSeconds + BackSeconds;
        if (m_bobTime >= cycle) m_bobTime %= cycle;
        var p = BobAt(m_bobTime);
        var snapped = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        if (rect.AnchoredPosition != snapped) rect.AnchoredPosition = snapped;
    }

    /// <summary>Where the bob is <paramref name="seconds"/> into a cycle: out to the move point, then back.</summary>
    public Vector2 BobAt(float seconds) => seconds < MoveSeconds
        ? Vector2.Lerp(startPoint, movePoint, Easing.Evaluate(Ease.InCubic, seconds / MoveSeconds))
        : Vector2.Lerp(movePoint, startPoint, Easing.Evaluate(Ease.OutCirc, MathF.Min(1f, (seconds - MoveSeconds) / BackSeconds)));
}

/// <summary>
/// The hand of the field step: it lives on the overlay but points at two objects of the 3D field,
/// travelling from the first to the second and back to show a drag. Its goal is worked out again every
/// frame, so it follows pets that move.
/// </summary>
public sealed class Tutorial3DPointer : Component
{
    public RectTransform rect = null!;
    public GameObject objectUp = null!, objectDown = null!, objectLeft = null!, objectRight = null!;
    public Camera? m_targetCam;
    /// <summary>Camera of the pointer's layer; screen canvases draw without one.</summary>
    public Camera? m_thisCam;
    public Vector2 m_targetPreviousScreenPoint = new(float.MaxValue, float.MaxValue);
    public Vector2 startPoint, movePoint;
    public GameObject? target1, target2;
    public bool isMoving;
    public bool isTarget2 = true;
    /// <summary>Speed on the way to the second target and back to the first, in pointer units per second
    /// over the distance (the move is frame time / distance × speed of the way left).</summary>
    public float speed1 = 260f, speed2 = 520f;
    /// <summary>Added to a target's position before it is projected (aims above a pet's feet).</summary>
    public Vector3 worldLift;

    /// <summary>The pointer sits a little below its goal, so the hand's tip touches the pet.</summary>
    public static readonly Vector2 GoalOffset = new(0f, 0.5f);

    public Direction Direction { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake()
    {
        rect ??= GetComponent<RectTransform>()!;
    }

    public void Show(GameObject target1, GameObject target2, Direction direction)
    {
        rect ??= GetComponent<RectTransform>()!;
        this.target1 = target1;
        this.target2 = target2;
        m_targetPreviousScreenPoint = new Vector2(float.MaxValue, float.MaxValue);
        Direction = direction;
        objectUp.SetActive(direction == Direction.Up);
        objectDown.SetActive(direction == Direction.Down);
        objectLeft.SetActive(direction == Direction.Left);
        objectRight.SetActive(direction == Direction.Right);
        rect.AnchoredPosition = ScreenPositionOf(target1) + GoalOffset;
        isMoving = true;
        isTarget2 = true;
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        isMoving = false;
        GameObject.SetActive(false);
    }

    protected override void OnDisable() => isMoving = false;

    protected override void LateUpdate()
    {
        if (!isMoving) return;
        var target = isTarget2 ? target2 : target1;
        var goal = ScreenPositionOf(target) + GoalOffset;
        var here = rect.AnchoredPosition;
        float d = Vector2.Distance(here, goal);
        float speed = isTarget2 ? speed1 : speed2;
        float t = d <= 0f ? 1f : Math.Clamp(World.Clock.UnscaledDeltaTime / d * speed, 0f, 1f);
        rect.AnchoredPosition = Vector2.Lerp(here, goal, t);
        if (d < 0.1f) isTarget2 = !isTarget2;
    }

    /// <summary>Where a field object is, as an anchored position of the pointer in its parent; (0, 0) when
    /// it cannot be worked out (no object, no camera, no laid-out parent).</summary>
    public Vector2 ScreenPositionOf(GameObject? target)
    {
        if (target is not { IsAlive: true }) return Vector2.Zero;
        if (m_targetCam is not { IsAlive: true }) m_targetCam = CommonLogic.FindCameraForLayer(target.Layer);
        if (m_targetCam is null) return Vector2.Zero;
        var screen = m_targetCam.WorldToScreen(target.Transform.Position + worldLift);
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is null) return Vector2.Zero;
        var local = parent.ScreenToLocal(screen);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return Vector2.Zero;
        var size = parent.Rect.Size;
        var refX = (rect.AnchorMin.X + (rect.AnchorMax.X - rect.AnchorMin.X) * rect.Pivot.X) * size.X;
        var refY = (rect.AnchorMin.Y + (rect.AnchorMax.Y - rect.AnchorMin.Y) * rect.Pivot.Y) * size.Y;
        return new Vector2(local.X - refX, local.Y - refY);
    }
}
