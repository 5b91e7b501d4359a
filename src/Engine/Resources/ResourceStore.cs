namespace Kestrel.Engine;

/// <summary>A template: code that builds a fresh copy of an object tree. Copies bear the template's name.</summary>
public sealed class Template
{
    private readonly Func<World, Transform?, GameObject> m_build;
    public string Name { get; }
    public string Path { get; }

    public Template(string path, Func<World, Transform?, GameObject> build)
    {
        Path = path;
        Name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        m_build = build;
    }

    internal GameObject Build(World world, Transform? parent) => m_build(world, parent);
    public override string ToString() => Path;
}

/// <summary>
/// Read-only resources addressed by a path without extension ("Logic/Monster"): text files under
/// the asset folder, templates and assets registered by code, fonts and pictures.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] s_textExtensions = { ".plist", ".xml", ".txt", ".csv", ".json", ".bytes" };
    private static readonly string[] s_pictureExtensions = { ".png", ".jpg" };
    private static readonly string[] s_fontExtensions = { ".ttf", ".otf" };
    private readonly Dictionary<string, Template> m_templates = new();
    private readonly Dictionary<string, object> m_assets = new();
    private readonly Dictionary<string, Sprite> m_sprites = new();
    private readonly Dictionary<string, string> m_textOverrides = new();

    /// <summary>Folder holding the asset files; none when the game runs from registered resources only.</summary>
    public string? Root { get; set; }

    public ResourceStore(string? root = null) { Root = root; }

    public void RegisterTemplate(string path, Func<World, Transform?, GameObject> build) => m_templates[path] = new Template(path, build);
    public void RegisterTemplate(Template t) => m_templates[t.Path] = t;
    public Template? LoadTemplate(string path) => m_templates.GetValueOrDefault(path);
    public IEnumerable<string> TemplatePaths => m_templates.Keys;

    public void RegisterAsset(string path, object asset) => m_assets[path] = asset;
    public T? LoadAsset<T>(string path) where T : class => m_assets.GetValueOrDefault(path) as T;

    public void RegisterSprite(Sprite sprite, string? path = null) => m_sprites[path ?? sprite.Name] = sprite;

    /// <summary>A picture by path: a registered (code-drawn) sprite, else a picture file under the asset folder.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (m_sprites.TryGetValue(path, out var s)) return s;
        var file = FindFile(path, s_pictureExtensions);
        if (file is null) return null;
        var (w, h) = PngSize(file);
        s = new Sprite(path, new TextureRef(file) { Width = w, Height = h });
        m_sprites[path] = s;
        return s;
    }

    /// <summary>Replaces a text file's content in memory (tests and tools).</summary>
    public void OverrideText(string path, string content) => m_textOverrides[path] = content;

    /// <summary>Text of the file at <paramref name="path"/> (any known text extension), or none.</summary>
    public string? LoadText(string path)
    {
        if (m_textOverrides.TryGetValue(path, out var o)) return o;
        var file = FindFile(path, s_textExtensions);
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>The full path of the file a text resource comes from (for error messages), or none.</summary>
    public string? TextFilePath(string path) => m_textOverrides.ContainsKey(path) ? path : FindFile(path, s_textExtensions);

    /// <summary>Names (without extension) of the text resources in a folder.</summary>
    public IEnumerable<string> ListTexts(string folder)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var k in m_textOverrides.Keys)
            if (k.StartsWith(folder + "/", StringComparison.Ordinal)) names.Add(k);
        if (Root is not null)
        {
            var dir = System.IO.Path.Combine(Root, folder);
            if (Directory.Exists(dir))
                foreach (var f in Directory.EnumerateFiles(dir))
                    if (s_textExtensions.Contains(System.IO.Path.GetExtension(f)))
                        names.Add(folder + "/" + System.IO.Path.GetFileNameWithoutExtension(f));
        }
        return names;
    }

    public FontRef? LoadFont(string path, params FontRef[] fallbacks)
    {
        var file = FindFile(path, s_fontExtensions);
        return file is null ? null : new FontRef(file) { Fallbacks = fallbacks };
    }

    /// <summary>Forgets nothing: resources here are small and shared. Kept for the scene flow's call.</summary>
    public void UnloadUnused() { }

    private string? FindFile(string path, string[] extensions)
    {
        if (Root is null || path.Contains("..", StringComparison.Ordinal)) return null;
        var basePath = System.IO.Path.Combine(Root, path);
        foreach (var ext in extensions)
        {
            var f = basePath + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static (int w, int h) PngSize(string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            Span<byte> head = stackalloc byte[24];
            if (fs.Read(head) == 24 && head[1] == 'P' && head[2] == 'N' && head[3] == 'G')
                return ((head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19], (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23]);
        }
        catch (IOException) { }
        return (0, 0);
    }
}
