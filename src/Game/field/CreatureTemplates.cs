using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The object templates of the creatures: every monster model at "Prefabs/{0}" (pets, bosses,
/// previews) and every hero look at "Prefabs/DragonKnight/{0}". Set-up registers one for each name in
/// the monster and equipment tables; a name missing from them still gets one when first asked for.
/// <para>A creature is a node tagged "Animal" (the hero "DK") carrying its behaviour, a pick box and a
/// body capsule, with the child "Model" (animator, materials and look) and the muzzle "Projec".</para>
/// </summary>
public static class CreatureTemplates
{
    public const string PetPathFormat = "Prefabs/{0}";
    public const string KnightPathFormat = "Prefabs/DragonKnight/{0}";
    public const string ModelName = "Model";
    public const string TextureMaterialName = "Texture";
    public const string ShadowMaterialName = "PlanarShadow";

    public static string PetPath(string name) => string.Format(PetPathFormat, name);
    public static string KnightPath(string name) => string.Format(KnightPathFormat, name);

    /// <summary>Registers a template for every monster <c>prefab</c> and every equipment <c>dkprefab</c> in the tables.</summary>
    public static void RegisterAll(World world)
    {
        if (!LogicDataManager.Exists) return;
        var data = LogicDataManager.Instance;
        foreach (var m in data.MonsterDataStorage.monsterDataDic.Values) Pet(world, m.prefab);
        foreach (var e in data.EquipmentDataStorage.equipDic.Values) Knight(world, e.dkprefab);
    }

    /// <summary>The monster model named <paramref name="name"/>, registered now when it is missing.</summary>
    public static Template Pet(World world, string name)
    {
        string path = PetPath(name);
        var t = world.Resources.LoadTemplate(path);
        if (t is not null) return t;
        world.Resources.RegisterTemplate(path, (w, parent) => BuildPet(w, parent, name));
        return world.Resources.LoadTemplate(path)!;
    }

    /// <summary>The hero look named <paramref name="name"/>, registered now when it is missing.</summary>
    public static Template Knight(World world, string name)
    {
        string path = KnightPath(name);
        var t = world.Resources.LoadTemplate(path);
        if (t is not null) return t;
        world.Resources.RegisterTemplate(path, (w, parent) => BuildKnight(w, parent, name));
        return world.Resources.LoadTemplate(path)!;
    }

    public static GameObject BuildPet(World world, Transform? parent, string name)
    {
        var go = BuildBody(world, parent, name, AnimalComponent.AnimalTag, knight: false);
        go.AddComponent<AnimalComponent>();
        return go;
    }

    public static GameObject BuildKnight(World world, Transform? parent, string name)
    {
        var go = BuildBody(world, parent, name, AnimalComponent.KnightTag, knight: true);
        go.AddComponent<DragonKnight>();
        return go;
    }

    private static GameObject BuildBody(World world, Transform? parent, string name, string tag, bool knight)
    {
        var go = new GameObject(world, name, parent) { Tag = tag, Layer = GameLayers.Default };
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, knight ? 0.8f : 0.6f, 0);
        box.Size = knight ? new Vector3(1.2f, 1.6f, 1.2f) : new Vector3(1.5f, 1.2f, 1.5f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, knight ? 0.9f : 0.7f, 0);
        capsule.Radius = knight ? 0.5f : 0.6f;
        capsule.Height = knight ? 1.8f : 1.4f;
        capsule.Enabled = false;

        var model = new GameObject(world, ModelName, go.Transform);
        var materials = model.AddComponent<MeshMaterials>();
        materials.Materials = new[] { new FieldMaterial(TextureMaterialName), new FieldMaterial(ShadowMaterialName) };
        model.AddComponent<PlanarShadow>().planeHeight = 0.01f;
        var animator = model.AddComponent<Animator>();
        CreaturePlaceholderArt.AddStates(animator);
        CreaturePlaceholderArt.DressCreature(model, name, knight);
        animator.Play(AnimalComponent.IdleState);

        var muzzle = new GameObject(world, AnimalComponent.MuzzleName, go.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, knight ? 1.1f : 0.7f, 0.6f);
        return go;
    }
}
