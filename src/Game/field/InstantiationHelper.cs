using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The one way the game makes objects from templates: a copy bearing the template's name, hung
/// under a parent with a clean local transform and, when asked, the parent's render layer.
/// Callers set position, rotation and scale after creating a copy under a parent.
/// </summary>
public static class InstantiationHelper
{
    /// <summary>The template at a resource path ("Prefabs/{0}"), or none.</summary>
    public static Template? Load(string path) => World.Current.Resources.LoadTemplate(path);

    /// <summary>A copy of <paramref name="template"/> at the scene root; none for no template.</summary>
    public static GameObject? Instantiate(Template? template) =>
        template is null ? null : World.Current.Instantiate(template);

    /// <summary>A copy under <paramref name="parent"/> with local position and rotation 0 and scale 1.</summary>
    public static GameObject? Instantiate(Template? template, Transform? parent, bool applyChildrenLayer = false) =>
        SetParent(Instantiate(template), parent, false, applyChildrenLayer);

    /// <summary>As <see cref="Instantiate(Template?, Transform?, bool)"/>, returning the copy's component of type T
    /// (none when the template has no template or the copy no such component).</summary>
    public static T? Instantiate<T>(Template? template, Transform? parent, bool applyChildrenLayer = false) where T : class =>
        Instantiate(template, parent, applyChildrenLayer)?.GetComponent<T>();

    /// <summary>A copy under <paramref name="parent"/> that keeps the world placement it was made with.</summary>
    public static GameObject? InstantiateWorldTransformStay(Template? template, Transform? parent, bool applyChildrenLayer = false) =>
        SetParent(Instantiate(template), parent, true, applyChildrenLayer);

    public static GameObject? SetParent(GameObject? go, Transform? parent, bool applyChildrenLayer = false) =>
        SetParent(go, parent, false, applyChildrenLayer);

    /// <summary>
    /// Hangs <paramref name="go"/> under <paramref name="parent"/> (the scene root for none). Unless
    /// <paramref name="worldPositionStay"/>, its local transform is reset; with a parent and
    /// <paramref name="applyChildrenLayer"/>, it and all its descendants take the parent's layer.
    /// </summary>
    public static GameObject? SetParent(GameObject? go, Transform? parent, bool worldPositionStay, bool applyChildrenLayer)
    {
        if (go is null) return null;
        go.Transform.SetParent(parent, worldPositionStay);
        if (!worldPositionStay)
        {
            go.Transform.LocalScale = Vector3.One;
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
        }
        if (parent is not null && applyChildrenLayer) SetLayerRecursively(go, parent.GameObject.Layer);
        return go;
    }

    /// <summary>Sets the layer of <paramref name="go"/> and, depth first, of every descendant.</summary>
    public static void SetLayerRecursively(GameObject? go, int layer) => go?.SetLayerRecursively(layer);
}
