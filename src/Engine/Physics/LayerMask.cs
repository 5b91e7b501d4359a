namespace Kestrel.Engine;

/// <summary>
/// Named layers (0 to 31) and masks over them: bit i of a mask stands for <see cref="GameObject.Layer"/> i.
/// Layer 0 is "Default" and 5 is "UI"; the game names its own layers at start.
/// </summary>
public static class LayerMask
{
    public const int LayerCount = 32;
    public const int Everything = ~0;
    public const int Nothing = 0;
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string?[] s_names = new string?[LayerCount];

    static LayerMask() { ResetNames(); }

    /// <summary>Forgets every name but the built-in ones.</summary>
    public static void ResetNames()
    {
        Array.Clear(s_names);
        s_names[Default] = "Default";
        s_names[UI] = "UI";
    }

    /// <summary>Names a layer (null or empty clears the name). A name can belong to one layer only.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        CheckLayer(layer);
        if (string.IsNullOrEmpty(name)) { s_names[layer] = null; return; }
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"layer name '{name}' already belongs to layer {existing}", nameof(name));
        s_names[layer] = name;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < LayerCount; i++) if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? s_names[layer] ?? "" : "";

    /// <summary>The mask of the named layers. An unknown name adds nothing and logs a warning.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
            else Log.Warning($"LayerMask: no layer is named '{n}'");
        }
        return mask;
    }

    public static int MaskOf(int layer) { CheckLayer(layer); return 1 << layer; }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < LayerCount && (mask & (1 << layer)) != 0;

    internal static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }
}
