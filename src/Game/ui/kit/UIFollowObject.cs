using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A screen marker that follows an object of the 3D field: every frame, after all movement, the
/// target's position plus an offset is projected with the camera that renders the target, and the
/// marker's rectangle is moved to that screen point. It moves only when the projected point changes.
/// When the target is removed the marker stops and stays where it was.
/// </summary>
public sealed class UIFollowObject : Component
{
    public RectTransform? m_rectTransform;
    public GameObject? m_target;
    public Transform? m_targetTransform;
    public Camera? m_targetCam;
    /// <summary>Camera of the marker's own layer (screen canvases draw without one).</summary>
    public Camera? m_thisCam;
    public bool m_initialized;
    public bool m_isPlaying;
    public Vector3 m_adjustPos;
    public Vector2 m_targetPreviousScreenPoint = new(float.MaxValue, float.MaxValue);

    public bool IsPlaying => m_isPlaying;

    protected override void Awake()
    {
        if (!m_initialized) Initialize();
    }

    public void Initialize()
    {
        m_rectTransform = GetComponent<RectTransform>();
        m_initialized = true;
        m_targetPreviousScreenPoint = new Vector2(float.MaxValue, float.MaxValue);
    }

    /// <summary>Follows <paramref name="target"/> with <paramref name="adjustPos"/> added to its position; starts at once with <paramref name="autoPlay"/>.</summary>
    public void SetTarget(GameObject target, Vector3 adjustPos, bool autoPlay)
    {
        if (!m_initialized) Initialize();
        m_target = target;
        m_targetTransform = target.Transform;
        m_adjustPos = adjustPos;
        m_targetCam = CommonLogic.FindCameraForLayer(target.Layer);
        m_thisCam ??= CommonLogic.FindCameraForLayer(GameObject.Layer);
        m_targetPreviousScreenPoint = new Vector2(float.MaxValue, float.MaxValue);
        m_isPlaying = autoPlay;
    }

    public void SetTarget(Component target, Vector3 adjustPos, bool autoPlay) => SetTarget(target.GameObject, adjustPos, autoPlay);

    public void SetAdjustPos(Vector3 adjustPos) => m_adjustPos = adjustPos;

    public void Play() => m_isPlaying = true;

    public void Stop() => m_isPlaying = false;

    protected override void LateUpdate()
    {
        if (!m_isPlaying) return;
        if (m_target is not { IsAlive: true } || m_targetTransform is null)
        {
            m_isPlaying = false;
            return;
        }
        Follow();
    }

    private void Follow()
    {
        if (m_targetCam is not { IsAlive: true })
        {
            m_targetCam = CommonLogic.FindCameraForLayer(m_target!.Layer);
            return;
        }
        var screen = m_targetCam.WorldToScreen(m_targetTransform!.Position + m_adjustPos);
        if (Vector2.DistanceSquared(screen, m_targetPreviousScreenPoint) < 1e-10f) return;
        TryMoveTo(screen);
        m_targetPreviousScreenPoint = screen;
    }

    /// <summary>Puts the marker's pivot on a screen point (pixels, top-left origin); false when the marker
    /// has no laid-out parent rectangle to place it in.</summary>
    public bool TryMoveTo(Vector2 screen)
    {
        var rt = m_rectTransform ??= GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rt is null || parent is null) return false;
        var size = parent.Rect.Size;
        var local = parent.ScreenToLocal(screen);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return false;
        var refX = (rt.AnchorMin.X + (rt.AnchorMax.X - rt.AnchorMin.X) * rt.Pivot.X) * size.X;
        var refY = (rt.AnchorMin.Y + (rt.AnchorMax.Y - rt.AnchorMin.Y) * rt.Pivot.Y) * size.Y;
        rt.AnchoredPosition = new Vector2(local.X - refX, local.Y - refY);
        return true;
    }
}
