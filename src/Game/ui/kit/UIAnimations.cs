using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The named animation states of the screens and popups, as motion written in code. Popups scale in
/// with a little overshoot while their dimmed backdrop fades in, and shrink and fade out when they
/// close; the bars of a full screen slide in from their edge and back out; the camera rig glides
/// between the field view and the boss view; the toast line slides up, holds and fades.
/// </summary>
public static class UIAnimations
{
    public const string PopupOpen = "Canvas_popup";
    public const string PopupClose = "Canvas_popup_Close";
    public const string FullTop = "Canvas_fulltop";
    public const string FullBottom = "Canvas_fullbottom";
    public const string FullTopClose = "Canvas_fulltop_Close";
    public const string FullBottomClose = "Canvas_fullbottom_Close";
    public const string BossCameraIn = "BossCamera_in";
    public const string BossCameraOut = "BossCamera_out";
    public const string FrameworkPopupOpen = "Popup_open";
    public const string FrameworkPopupClose = "Popup_close";
    public const string Toast = "ToastMessage";

    public const float PopupOpenSeconds = 0.34f;
    public const float PopupCloseSeconds = 0.2f;
    public const float BarSeconds = 0.38f;
    public const float CameraSeconds = 0.9f;
    public const float ToastSeconds = 2.1f;

    // ---- Popups ----------------------------------------------------------------------------

    /// <summary>
    /// Adds the open and "Canvas_popup_Close" states to a popup panel's animator. The panel (its
    /// transform scale and its <see cref="CanvasGroup"/>) moves; <paramref name="backdrop"/>, when
    /// given, fades between clear and <paramref name="backdropAlpha"/>. The open state ends with
    /// <see cref="PopupAnimator.OpenEvent"/>, the close state with <see cref="PopupAnimator.Close"/>.
    /// </summary>
    public static void AddPopupStates(Animator animator, Image? backdrop, float backdropAlpha = UIPalette.BackdropAlpha,
        string openName = PopupOpen, string closeName = PopupClose, Action<Animator>? openEnd = null, Action<Animator>? closeEnd = null)
    {
        var tr = animator.Transform;
        var group = animator.GameObject.GetOrAddComponent<CanvasGroup>();
        var open = new AnimState(openName, PopupOpenSeconds)
        {
            Enter = _ => ApplyOpen(tr, group, backdrop, backdropAlpha, 0f),
            Updated = (_, n) => ApplyOpen(tr, group, backdrop, backdropAlpha, n),
        };
        open.AddEvent(1f, openEnd ?? (static a => a.GetComponent<PopupAnimator>()?.OpenEvent()));
        var close = new AnimState(closeName, PopupCloseSeconds)
        {
            Enter = _ => ApplyClose(tr, group, backdrop, backdropAlpha, 0f),
            Updated = (_, n) => ApplyClose(tr, group, backdrop, backdropAlpha, n),
        };
        close.AddEvent(1f, closeEnd ?? (static a => a.GetComponent<PopupAnimator>()?.Close()));
        animator.AddState(open);
        animator.AddState(close);
    }

    private static void ApplyOpen(Transform tr, CanvasGroup group, Image? backdrop, float dim, float n)
    {
        float t = Mathx.Clamp01(n);
        float s = Mathx.Lerp(0.7f, 1f, Easing.Evaluate(Ease.OutBack, t, 2.2f));
        tr.LocalScale = new Vector3(s, s, 1f);
        group.Alpha = Mathx.Clamp01(t / 0.35f);
        if (backdrop is not null) backdrop.Color = backdrop.Color.WithAlpha(dim * Easing.Evaluate(Ease.OutQuad, Mathx.Clamp01(t / 0.7f)));
    }

    private static void ApplyClose(Transform tr, CanvasGroup group, Image? backdrop, float dim, float n)
    {
        float t = Mathx.Clamp01(n);
        float s = Mathx.Lerp(1f, 0.82f, Easing.Evaluate(Ease.InQuad, t));
        tr.LocalScale = new Vector3(s, s, 1f);
        group.Alpha = 1f - Easing.Evaluate(Ease.InQuad, t);
        if (backdrop is not null) backdrop.Color = backdrop.Color.WithAlpha(dim * (1f - t));
    }

    // ---- Bars of a full screen --------------------------------------------------------------

    /// <summary>
    /// Adds "Canvas_fulltop" and "Canvas_fulltop_Close" (or the bottom pair) to a bar's animator: the
    /// bar slides in from beyond its screen edge to where it was placed, and back out. Each state ends
    /// with <see cref="UIPopupAnimator.AnimatorDoneEvent"/> of the bar.
    /// </summary>
    public static void AddBarStates(Animator animator, bool top)
    {
        var rt = animator.GameObject.GetComponent<RectTransform>() ?? animator.GameObject.AddComponent<RectTransform>();
        var home = rt.AnchoredPosition;
        float Away() => (rt.SizeDelta.Y + 60f) * (top ? -1f : 1f);
        var enter = new AnimState(top ? FullTop : FullBottom, BarSeconds)
        {
            Enter = _ => rt.AnchoredPosition = home + new Vector2(0, Away()),
            Updated = (_, n) => rt.AnchoredPosition = home + new Vector2(0, Away() * (1f - Easing.Evaluate(Ease.OutBack, Mathx.Clamp01(n), 1.2f))),
        };
        var leave = new AnimState(top ? FullTopClose : FullBottomClose, BarSeconds * 0.8f)
        {
            Updated = (_, n) => rt.AnchoredPosition = home + new Vector2(0, Away() * Easing.Evaluate(Ease.InCubic, Mathx.Clamp01(n))),
        };
        enter.AddEvent(1f, Done);
        leave.AddEvent(1f, Done);
        animator.AddState(enter);
        animator.AddState(leave);
    }

    private static void Done(Animator a) => a.GetComponent<UIPopupAnimator>()?.AnimatorDoneEvent();

    // ---- Camera rig ------------------------------------------------------------------------

    /// <summary>
    /// Adds "BossCamera_in" and "BossCamera_out" to the camera rig's animator: the rig glides from the
    /// field pose to the boss pose and back (local positions and Euler angles, read when the state
    /// starts so a change of pose takes effect on the next switch).
    /// </summary>
    public static void AddCameraStates(Animator animator, CameraRigPoses poses)
    {
        var tr = animator.Transform;
        Vector3 fromPos = default, fromEuler = default;
        AnimState Make(string name, bool toBoss)
        {
            var s = new AnimState(name, CameraSeconds)
            {
                Enter = _ => { fromPos = tr.LocalPosition; fromEuler = tr.LocalEulerAngles; },
                Updated = (_, n) =>
                {
                    float k = Easing.Evaluate(Ease.InOutCubic, Mathx.Clamp01(n));
                    var toPos = toBoss ? poses.BossPosition : poses.FieldPosition;
                    var toEuler = toBoss ? poses.BossEuler : poses.FieldEuler;
                    tr.LocalPosition = Vector3.Lerp(fromPos, toPos, k);
                    tr.LocalEulerAngles = new Vector3(
                        fromEuler.X + Mathx.DeltaAngle(fromEuler.X, toEuler.X) * k,
                        fromEuler.Y + Mathx.DeltaAngle(fromEuler.Y, toEuler.Y) * k,
                        fromEuler.Z + Mathx.DeltaAngle(fromEuler.Z, toEuler.Z) * k);
                },
            };
            s.AddEvent(1f, Done);
            return s;
        }
        animator.AddState(Make(BossCameraIn, true));
        animator.AddState(Make(BossCameraOut, false));
    }

    // ---- Toast -----------------------------------------------------------------------------

    /// <summary>Adds "ToastMessage" to the toast's animator: the line slides up and fades in, holds,
    /// then fades out while drifting a little higher, and hides at the end.</summary>
    public static void AddToastState(Animator animator, RectTransform line)
    {
        var group = line.GameObject.GetOrAddComponent<CanvasGroup>();
        var s = new AnimState(Toast, ToastSeconds)
        {
            Enter = _ => Toasted(line, group, 0f),
            Updated = (_, n) => Toasted(line, group, n),
        };
        s.AddEvent(1f, _ => line.GameObject.SetActive(false));
        animator.AddState(s);
    }

    private static void Toasted(RectTransform line, CanvasGroup group, float n)
    {
        float t = Mathx.Clamp01(n) * ToastSeconds;
        const float rise = 0.28f, fadeAt = 1.65f;
        float y, a;
        if (t < rise)
        {
            float k = Easing.Evaluate(Ease.OutBack, t / rise, 1.4f);
            y = 70f * (1f - k);
            a = Mathx.Clamp01(t / (rise * 0.7f));
        }
        else if (t < fadeAt) { y = 0f; a = 1f; }
        else
        {
            float k = Mathx.Clamp01((t - fadeAt) / (ToastSeconds - fadeAt));
            y = -24f * k;
            a = 1f - k;
        }
        line.AnchoredPosition = new Vector2(0, y);
        group.Alpha = a;
    }
}

/// <summary>The two poses of the field camera rig that "BossCamera_in" and "BossCamera_out" move between.</summary>
public sealed class CameraRigPoses : Component
{
    public Vector3 FieldPosition = Vector3.Zero;
    public Vector3 FieldEuler = Vector3.Zero;
    /// <summary>The boss view: the rig moves forward (the camera looks along +Z) and up a little.</summary>
    public Vector3 BossPosition = new(0f, 1.5f, 4f);
    public Vector3 BossEuler = Vector3.Zero;
}
