using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// What touches do on the field: a drag lifts a pet and carries it over the ground, dropping it onto
/// a pet of its kind merges the two, a tap makes a pet hop and feeds the summon gauge, and in trash
/// mode a touch on a pet asks whether to sell it. Every pet picked up leaves the touch with a running
/// behaviour (a merge, its idle life or a hop).
/// </summary>
public sealed class RavuDivTouchSystem : TouchController
{
    public enum ObjectType { Nothing = 0, Background = 1, AnimalModel = 2 }

    /// <summary>What lies under the pointer.</summary>
    public struct ObjectData
    {
        public ObjectType type;
        public GameObject? go;
        public AnimalComponent? animalComponent;
    }

    public Camera? cam;
    public Camera? tutorialCam;
    public ObjectData oData;
    public bool isTouchDown;
    public bool isDragging;
    public Vector3 beginningPoint;
    public string backgroundTag = "Background";
    public string backgroundLayer = "Background";
    public string animalTag = AnimalComponent.AnimalTag;

    private static RavuDivAnimalSystem Field => RavuDivAnimalSystem.Instance;

    /// <summary>The camera touches are cast through: the tutorial's during the tutorial, else the field's.</summary>
    private Camera? CastCamera()
    {
        if (World.Game().Tutorial.IsTutorial && (tutorialCam ?? World.Game().Tutorial.TutorialCamera) is { IsAlive: true } t) return t;
        if (cam is { IsAlive: true }) return cam;
        cam = Field.FieldCamera;
        return cam;
    }

    protected override bool CustomUseableTouch() => World.Game().Tutorial.Is3DTutorial;

    /// <summary>What lies under the pointer now (the live pointer, whatever <paramref name="point"/> says).</summary>
    public ObjectData GetObject(Vector3 point = default)
    {
        var result = new ObjectData { type = ObjectType.Nothing };
        var camera = CastCamera();
        if (camera is null || !World.Physics.Raycast(camera, Input.PointerPosition, float.PositiveInfinity, LayerMask.Everything, out var hit))
            return result;
        var go = hit.GameObject!;
        var pet = go.GetComponentInParent<AnimalComponent>();
        if (pet is not null && (pet.GameObject.Tag == animalTag || pet.GameObject.Tag == AnimalComponent.KnightTag))
        {
            if (IsListedForTutorial(pet) && pet.isMain)
                return new ObjectData { type = ObjectType.AnimalModel, go = pet.GameObject, animalComponent = pet };
            return new ObjectData { type = ObjectType.Background };
        }
        if (go.Tag == backgroundTag) result.type = ObjectType.Background;
        return result;
    }

    private bool IsListedForTutorial(AnimalComponent pet)
    {
        var allowed = World.Game().Tutorial.MergePets;
        if (allowed.Count == 0) return true;
        for (int i = 0; i < allowed.Count; i++)
            if (allowed[i] is { } p && p.ID == pet.ID) return true;
        return false;
    }

    /// <summary>The ground point under the pointer (held on the screen), or (0, 0, 0) off the ground.</summary>
    public Vector3 Get3DPosition(Vector3 point = default)
    {
        var camera = CastCamera();
        if (camera is null) return Vector3.Zero;
        var p = Input.PointerPosition;
        p = new Vector2(Math.Clamp(p.X, 0, World.Screen.Width), Math.Clamp(p.Y, 0, World.Screen.Height));
        int layer = GameLayers.NameToLayer(backgroundLayer);
        int mask = layer >= 0 ? 1 << layer : 0;
        return World.Physics.Raycast(camera, p, RavuDivAnimalSystem.GroundRayLength, mask, out var hit) ? hit.Point : Vector3.Zero;
    }

    protected override void OnTouchDown(Data touch)
    {
        if (isTouchDown) return;
        var o = GetObject(touch.currentPoint);
        if (o.animalComponent is { } pet && !pet.isControllable) return;
        oData = o;
        var field = Field;
        if (!field.isTrash)
        {
            beginningPoint = touch.beginningPoint;
            isTouchDown = true;
            o.animalComponent?.Pick();
            return;
        }
        if (o.animalComponent is { } trashPet && o.go is { } go && go.Tag == animalTag)
            World.Game().Trash.ShowTrashPopup(trashPet);
        oData = default;
    }

    protected override void OnDragging(Data touch)
    {
        // Only a press this field took part in carries anything.
        if (!isTouchDown || Field.isTrash) return;
        if (oData.type == ObjectType.AnimalModel) OnDraggingAnimal(touch, isDragging);
        else OnDraggingBackground();
        isDragging = true;
    }

    private void OnDraggingAnimal(Data touch, bool alreadyDragging)
    {
        if (oData.animalComponent is not { IsAlive: true } pet) return;
        if (!alreadyDragging) pet.PickUp();
        var ground = Get3DPosition(touch.currentPoint);
        pet.Transform.Position = new Vector3(ground.X, 1f, ground.Z);
    }

    private static void OnDraggingBackground() { }

    protected override void OnTouchUp(Data touch)
    {
        if (!isTouchDown || touch.beginningPoint != beginningPoint) return;
        if (Field.isTrash)
        {
            // Trash mode came on while a pet was held: put it back to its life and let go of it.
            if (oData.animalComponent is { IsAlive: true } held) held.PlayAIRoutine(0f);
        }
        else if (oData.type == ObjectType.AnimalModel) OnTouchUpAnimal(touch);
        oData = default;
        isTouchDown = false;
        isDragging = false;
    }

    private void OnTouchUpAnimal(Data touch)
    {
        if (oData.animalComponent is not { IsAlive: true } pet) return;
        if (isDragging)
        {
            var ground = Get3DPosition(touch.currentPoint);
            pet.Transform.Position = new Vector3(ground.X, 0f, ground.Z);
            if (pet.CheckMerge()) World.Game().Sound.PlaySound("touch");
            else pet.PlayAIRoutine(0f);
            return;
        }
        if (pet.Spin())
        {
            UserManager.In(World).AddPurchasePetGuage(1f);
            World.Game().Sound.PlaySound("touchpet");
        }
    }

    protected override void OnPinch(Data touch) { }
    protected override void OnMultiTapping(List<Touch> touches) { }
}
