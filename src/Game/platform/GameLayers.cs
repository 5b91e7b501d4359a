namespace Kestrel.Game;

/// <summary>The render layers the game names, and their numbers (bit i of a camera's culling mask).</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Background = 8;
    public const int FeverAnimal = 9;
    /// <summary>The tutorial's overlay and the controls it lifts over its shade.</summary>
    public const int Tutorial = 10;

    private static readonly string[] s_names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[UI] = "UI";
        names[Background] = "Background";
        names[FeverAnimal] = "FeverAnimal";
        names[Tutorial] = "Tutorial";
        return names;
    }

    /// <summary>The layer number of a name, or −1 when the game has no layer of that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < s_names.Length; i++) if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer number, or empty when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

    /// <summary>A culling mask with every named layer set.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }
}
