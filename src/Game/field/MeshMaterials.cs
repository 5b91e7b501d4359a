using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>A named material of a creature's mesh with its float parameters ("planeHeight").</summary>
public sealed class FieldMaterial
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);

    public string Name { get; }
    public Color Color { get; set; } = Color.White;

    public FieldMaterial(string name) { Name = name; }

    public void SetFloat(string name, float value) => m_floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => m_floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => m_floats.ContainsKey(name);
    public override string ToString() => Name;
}

/// <summary>
/// The materials a creature's visible mesh draws with, in slot order: the texture first and, when
/// present, the planar shadow second. Renderers of the model read them to decide what to draw.
/// </summary>
public sealed class MeshMaterials : Component
{
    private FieldMaterial[] m_materials = Array.Empty<FieldMaterial>();

    public FieldMaterial[] Materials
    {
        get => m_materials;
        set => m_materials = value ?? Array.Empty<FieldMaterial>();
    }

    /// <summary>The first material, or none.</summary>
    public FieldMaterial? Material => m_materials.Length > 0 ? m_materials[0] : null;

    /// <summary>True when a second (shadow) material is set.</summary>
    public bool ShowsShadow => m_materials.Length > 1;
}
