using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Turns the primary pointer into touch-down, dragging and touch-up notifications for a subclass.
/// A press becomes a drag once the pointer has moved more than <see cref="dragThreshold"/> pixels
/// (one centimetre on the screen by default). Presses on on-screen controls do not count unless
/// <see cref="UseUITouch"/> is set or the subclass allows them (<see cref="CustomUseableTouch"/>).
/// </summary>
public abstract class TouchController : Component
{
    /// <summary>The current touch, handed to the handlers as a copy.</summary>
    public struct Data
    {
        public Vector3 beginningPoint;
        public Vector3 currentPoint;
        public Vector3 deltaPoint;
        public float deltaTime;
        public bool isDrag;
        public bool isMultiTouch;
        public float pinchDistance;
    }

    /// <summary>One finger's contact (the host reports one pointer, so at most one).</summary>
    public readonly record struct Touch(Vector2 Position, bool Ended);

    public const float CentimetresPerInch = 2.54f;

    public float dragThreshold_cm = 1f;
    /// <summary>The drag threshold in pixels, from the screen's dots per inch at creation.</summary>
    public float dragThreshold;
    public Data data;
    public List<Touch> multiTappingDataList = new();
    public bool UseMultiTapping;
    public bool isDown;
    public bool isDrag;
    public float beforePinchDistance;
    public bool UseUITouch;
    public bool TouchEnabled = true;

    private float m_dpi;

    protected InputState Input => World.Input;

    protected sealed override void Awake()
    {
        RefreshDragThreshold();
        OnAwake();
    }

    /// <summary>Centimetres on a screen of <paramref name="dpi"/> dots per inch, in pixels; a screen that
    /// reports no sensible density counts as 96 dots per inch.</summary>
    public static float DragThresholdPixels(float centimetres, float dpi)
    {
        if (!(dpi > 0) || float.IsInfinity(dpi)) dpi = 96f;
        return centimetres * (dpi / CentimetresPerInch);
    }

    /// <summary>Recomputes the threshold (after the setting changed; a change of the screen's density, as when
    /// the window moves to another monitor, is picked up by itself).</summary>
    public void RefreshDragThreshold()
    {
        m_dpi = Input.Dpi;
        dragThreshold = DragThresholdPixels(dragThreshold_cm, m_dpi);
    }

    protected abstract void OnTouchDown(Data touch);
    protected abstract void OnDragging(Data touch);
    protected abstract void OnTouchUp(Data touch);
    protected abstract void OnPinch(Data touch);
    protected abstract void OnMultiTapping(List<Touch> touches);
    protected virtual void OnAwake() { }
    protected virtual void OnUpdate() { }
    protected virtual bool CustomUseableTouch() => false;

    /// <summary>A finger is held, dragging or two fingers are down.</summary>
    public bool IsTouching() => isDown || isDrag || data.isMultiTouch;

    /// <summary>A copy of the current touch.</summary>
    public Data GetData() => data;

    public bool CheckUsableTouch()
    {
        if (!TouchEnabled) return false;
        if (UseUITouch) return true;
        if (!IsPointerOverUIObject()) return true;
        return CustomUseableTouch();
    }

    /// <summary>True when an on-screen control that takes the pointer lies under it.</summary>
    public bool IsPointerOverUIObject() => World.Events.IsPointerOverControl() || Input.PointerOverControl;

    /// <summary>True when the topmost control under the pointer carries <paramref name="tag"/>.</summary>
    public bool IsPointerOverTagObject(string tag) => World.Events.HitTest(Input.PointerPosition) is { } w && w.GameObject.Tag == tag;

    /// <summary>Touches this frame: the pointer while it is held or on the frame it is lifted.</summary>
    private int TouchCount() => Input.PointerHeld || Input.PointerUp ? 1 : 0;

    protected override void Update()
    {
        var input = Input;
        if (input.Dpi != m_dpi && !(float.IsNaN(input.Dpi) && float.IsNaN(m_dpi))) RefreshDragThreshold();
        int n = TouchCount();
        data.isMultiTouch = n == 2;

        if (n > 0 && UseMultiTapping && CheckUsableTouch())
        {
            multiTappingDataList.Clear();
            if (input.PointerUp) multiTappingDataList.Add(new Touch(input.PointerPosition, true));
            if (multiTappingDataList.Count > 0) OnMultiTapping(multiTappingDataList);
        }

        if (data.isMultiTouch)
        {
            // One pointer is all the host reports; a second finger never comes.
            isDown = false;
            isDrag = false;
        }
        else
        {
            beforePinchDistance = 0f;
            var pointer = new Vector3(input.PointerPosition, 0f);
            if (input.PointerDown && CheckUsableTouch())
            {
                data.beginningPoint = data.currentPoint = pointer;
                data.deltaTime = 0f;
                data.isDrag = false;
                isDown = true;
                OnTouchDown(data);
            }
            else if (input.PointerUp)
            {
                data.currentPoint = pointer;
                OnTouchUp(data);
                isDown = false;
                isDrag = false;
            }
            else if (isDown)
            {
                data.currentPoint = pointer;
                if (data.isDrag || Vector3.Distance(data.beginningPoint, pointer) > dragThreshold)
                {
                    isDrag = true;
                    data.isDrag = true;
                    OnDragging(data);
                }
                data.deltaPoint = data.currentPoint;
                data.deltaTime += World.Clock.DeltaTime;
            }
        }
        OnUpdate();
    }
}
