using System.Collections;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The fever close-up: the camera flies to one pet, time slows down, the pet spins alone under a
/// full-screen effect, then time, layers and camera return. While <see cref="target"/> is set the
/// camera keeps looking at it.
/// </summary>
public sealed class CameraAction : Component
{
    public const string FeverState = "Effect_Fever";
    public const string FeverRoutineName = "FeverEffectRoutine";
    public const float CloseUpSize = 5f;

    public Camera? camera;
    public Transform? target;
    public float feverEffectTime = 2.5f;
    public Vector3 startingPosition;
    public Quaternion startingRotation = Quaternion.Identity;
    /// <summary>Animator of the full-screen effect; made on first use when not set.</summary>
    public Animator? feverEffect;
    public int defaultLayer;
    public int feverAnimalLayer;
    public Action? taskDone;

    /// <summary>True from the start of a close-up until its camera is back.</summary>
    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        startingPosition = Transform.Position;
        startingRotation = Transform.Rotation;
        camera ??= GetComponent<Camera>();
        defaultLayer = GameLayers.NameToLayer("Default");
        feverAnimalLayer = GameLayers.NameToLayer("FeverAnimal");
    }

    protected override void LateUpdate()
    {
        if (target is { } t && !t.GameObject.IsDestroyed) Transform.LookAt(t.Position);
    }

    public void SetOrthGraphicSize(float size)
    {
        if (camera is not null) camera.OrthographicSize = size;
    }

    /// <summary>Starts the close-up again from its beginning; <paramref name="done"/> runs when the pet is released.</summary>
    public void ShowFeverEffect(Action? done)
    {
        taskDone = done;
        StopRoutine(FeverRoutineName);
        StartRoutine(FeverEffectRoutine(), FeverRoutineName);
    }

    private IEnumerator FeverEffectRoutine()
    {
        IsPlaying = true;
        var clock = World.Clock;
        var user = UserManager.Instance;
        var field = RavuDivAnimalSystem.Instance;
        var sizer = GetComponent<CameraSizeController>();
        if (sizer is not null) sizer.Enabled = false;

        // 1. The newest kind gets the close-up once; after that any pet.
        AnimalComponent? pet;
        if (user.LastFeverPetId >= user.LastEnabledPetId) pet = field.GetRandomAnimal();
        else
        {
            pet = field.GetAnimal(user.LastEnabledPetId);
            if (pet is not null) user.LastFeverPetId = user.LastEnabledPetId;
        }
        while (pet is null)
        {
            yield return null;
            pet = field.GetRandomAnimal();
        }
        yield return null;

        // 2-3. The pet alone on its layer; the close-up point in front of it at the camera's height.
        InstantiationHelper.SetLayerRecursively(pet.GameObject, feverAnimalLayer);
        target = pet.Transform;
        var p = pet.Transform.Position + pet.Transform.Forward * 10f + new Vector3(0, Transform.Position.Y, 0);
        int mask = camera?.CullingMask ?? LayerMask.Everything;

        // 4. Fly in over one real second.
        yield return Fly(p, CloseUpSize, clock.TimeScale);

        // 5. Slow time; the pet spins.
        clock.TimeScale = 0.1f;
        if (pet.IsAlive) pet.Spin();
        yield return Fly(p, null, 1f * clock.TimeScale);

        // 6. Only the pet, in its texture, under the fever effect.
        if (camera is not null) camera.CullingMask = 1 << feverAnimalLayer;
        if (pet.IsAlive) pet.HideShadow();
        var effect = FeverEffect();
        effect.GameObject.SetActive(true);
        effect.Play(FeverState);
        clock.TimeScale = 0.01f;
        yield return Fly(p, null, feverEffectTime * 0.01f);

        // 7. Everything back.
        if (pet.IsAlive)
        {
            pet.ShowShadow();
            InstantiationHelper.SetLayerRecursively(pet.GameObject, defaultLayer);
        }
        effect.GameObject.SetActive(false);
        clock.TimeScale = 1f;
        target = null;
        if (camera is not null) camera.CullingMask = mask | (1 << defaultLayer);
        var done = taskDone;
        taskDone = null;
        done?.Invoke();

        var consts = RavuDivAnimalSystem.Constants;
        float size = MathF.Min(CameraSizeController.CameraSize
            + consts.adjustCameraSizeValue * MathF.Max(user.LastEnabledPetId - consts.cameraSizeStart + 1, 0),
            consts.maximumCameraSizeValue);
        var fromRotation = Transform.Rotation;
        yield return Fly(startingPosition, size, 1f, fromRotation, startingRotation);
        SetOrthGraphicSize(size);
        Transform.Rotation = startingRotation;
        if (sizer is not null) sizer.Enabled = true;
        IsPlaying = false;
    }

    /// <summary>Moves the camera to <paramref name="to"/> (and the view size to <paramref name="size"/>, the
    /// rotation between two when given) over <paramref name="duration"/> seconds of game time, easing out
    /// along a quarter circle; ends when the move does.</summary>
    private IEnumerator Fly(Vector3 to, float? size, float duration, Quaternion? fromRotation = null, Quaternion? toRotation = null)
    {
        var from = Transform.Position;
        float fromSize = camera?.OrthographicSize ?? 0f;
        var tween = World.Tweens.To(static () => 0f, t =>
        {
            float e = MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            Transform.Position = Vector3.Lerp(from, to, e);
            if (size is { } s && camera is not null) camera.OrthographicSize = fromSize + (s - fromSize) * e;
            if (fromRotation is { } r0 && toRotation is { } r1) Transform.Rotation = Quaternion.Slerp(r0, r1, e);
        }, 1f, duration, GameObject);
        tween.SetEase(Ease.Linear);
        while (tween.IsActive) yield return null;
    }

    private Animator FeverEffect()
    {
        if (feverEffect is { IsAlive: true }) return feverEffect;
        var go = new GameObject(World, "FeverEffect", Transform) { Layer = feverAnimalLayer };
        var animator = go.AddComponent<Animator>();
        animator.AddState(new AnimState(FeverState, 2.5f, loop: true));
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        CreaturePlaceholderArt.DressFeverEffect(go);
        go.SetActive(false);
        feverEffect = animator;
        return animator;
    }
}
