using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrel.Desktop;

/// <summary>
/// Collects the painter's flat-coloured shapes as one indexed triangle list and sends it to the
/// graphics card in a single draw, with raylib's default shader and white texture.
/// <para>A full meadow is tens of thousands of triangles a frame. Through raylib's immediate mode
/// every triangle carries three vertices of its own and the batch is cut whenever the primitive
/// kind changes; here a shape's outline points are shared by its triangles, so the card (or a
/// software renderer, where this matters most) shades each point once.</para>
/// <para>Whatever raylib draws itself (text, pictures, gradients) must not overtake shapes already
/// collected: the painter calls <see cref="Flush"/> before it, and before a clip or a clear.</para>
/// <para>The batch draws from one texture at a time: offscreen pictures come in as textured quads,
/// and flat shapes take their colour from a white spot of the same texture, so a run of pictures
/// with shapes between them (shadows under sprites) is still one draw. Colours are kept
/// premultiplied by their alpha, which is what the pictures hold, and blended that way.</para>
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector2 Position;
        public Vector2 TexCoord;
        public uint Color;   // r, g, b, a bytes in memory order, premultiplied
    }

    /// <summary>Indices are 16-bit, so one draw holds at most this many points.</summary>
    public const int MaxVertices = 65535;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int PositionAttribute = 0, TexCoordAttribute = 1, ColorAttribute = 3;   // raylib's default shader locations
    // A few buffers in turn, so that refilling one need not wait for a card still drawing from it. (A
    // software renderer takes the points when the draw is made.) Each grows to the largest draw it has
    // held (up to 1.7 MB) and is kept, so more of them cost memory for nothing: four, as raylib's own batch.
    private const int Ring = 4;

    private sealed class Chunk
    {
        public uint Vao, Vbo, Ebo;
        public int VertexCapacity, IndexCapacity;
    }

    private readonly Chunk[] m_ring = new Chunk[Ring];
    private int m_next;
    private Vertex[] m_vertices = new Vertex[4096];
    private ushort[] m_indices = new ushort[12288];
    private int m_vertexCount, m_indexCount;
    private uint m_texture;          // 0: raylib's own white texture
    private Vector2 m_white = new(0.5f, 0.5f);

    public int VertexCount => m_vertexCount;
    /// <summary>Bytes the ring's buffers hold in the driver (diagnostics).</summary>
    public long BufferBytes => m_ring.Sum(c => c is null ? 0L : (long)c.VertexCapacity * sizeof(Vertex) + c.IndexCapacity * sizeof(ushort));
    /// <summary>Draws made so far (diagnostics).</summary>
    public long Draws { get; private set; }
    /// <summary>Triangles drawn so far, on screen and into pictures (diagnostics).</summary>
    public long Triangles { get; private set; }

    /// <summary>Draws from <paramref name="texture"/> from now on (0: none), flat shapes taking the texel at
    /// <paramref name="whiteUv"/>; what was collected from another texture is drawn first.</summary>
    public void UseTexture(uint texture, Vector2 whiteUv)
    {
        if (texture == m_texture) return;
        Flush();
        m_texture = texture;
        m_white = whiteUv;
    }

    /// <summary>A textured convex polygon, corners in order (either winding) with their texture coordinates,
    /// from the texture in use; a quad's corners go top-left, top-right, bottom-right, bottom-left.</summary>
    public void TexturedFan(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Raylib_cs.Color tint)
    {
        int n = corners.Length;
        if (n < 3 || n > MaxVertices) return;
        int b = Reserve(n, 3 * (n - 2));
        m_textured = true;
        uint c = Pack(tint);
        for (int i = 0; i < n; i++) m_vertices[b + i] = new Vertex { Position = corners[i], TexCoord = uvs[i], Color = c };
        int k = m_indexCount;
        for (int i = 1; i < n - 1; i++)
        {
            m_indices[k++] = (ushort)b; m_indices[k++] = (ushort)(b + i); m_indices[k++] = (ushort)(b + i + 1);
        }
        m_vertexCount += n;
        m_indexCount = k;
    }

    /// <summary>Room for a shape of <paramref name="vertices"/> points and <paramref name="indices"/>
    /// indices (drawing what is collected first when it would not fit); returns the first point's index.</summary>
    private int Reserve(int vertices, int indices)
    {
        if (m_vertexCount + vertices > MaxVertices) Flush();
        if (m_vertices.Length < m_vertexCount + vertices) Array.Resize(ref m_vertices, Math.Max(m_vertexCount + vertices, m_vertices.Length * 2));
        if (m_indices.Length < m_indexCount + indices) Array.Resize(ref m_indices, Math.Max(m_indexCount + indices, m_indices.Length * 2));
        return m_vertexCount;
    }

    private static uint Pack(Raylib_cs.Color c)
    {
        int a = c.A;
        if (a == 255) return (uint)(c.R | c.G << 8 | c.B << 16 | 255 << 24);
        int r = (c.R * a + 127) / 255, g = (c.G * a + 127) / 255, b = (c.B * a + 127) / 255;
        return (uint)(r | g << 8 | b << 16 | a << 24);
    }

    /// <summary>Whether shapes get soft edges of their own: a pixel-wide fringe fading from the shape's
    /// colour to nothing, so edges are smooth without a multisampled target (offscreen pictures have none,
    /// and a software renderer pays dearly for one).</summary>
    public bool Smooth { get; set; } = true;
    private const float Half = 0.5f;   // the fringe reaches half a pixel each side of the true edge
    private Vector2[] m_normals = new Vector2[256];

    /// <summary>A convex outline (either winding) filled, with soft edges when <see cref="Smooth"/>.</summary>
    public void Fan(ReadOnlySpan<Vector2> points, Raylib_cs.Color color)
    {
        if (Smooth && points.Length >= 3 && 2 * points.Length <= MaxVertices) { SmoothFan(points, color); return; }
        HardFan(points, color);
    }

    private void SmoothFan(ReadOnlySpan<Vector2> p, Raylib_cs.Color color)
    {
        int n = p.Length;
        if (!EdgeNormals(p)) return;

        int b = Reserve(2 * n, 3 * (n - 2) + 6 * n);
        uint solid = Pack(color);
        var uv = m_white;
        for (int i = 0; i < n; i++)
        {
            var off = FringeOffset(i, n);
            m_vertices[b + i] = new Vertex { Position = p[i] - off, TexCoord = uv, Color = solid };
            m_vertices[b + n + i] = new Vertex { Position = p[i] + off, TexCoord = uv, Color = 0 };
        }
        int k2 = m_indexCount;
        for (int i = 1; i < n - 1; i++)
        {
            m_indices[k2++] = (ushort)b;
            m_indices[k2++] = (ushort)(b + i);
            m_indices[k2++] = (ushort)(b + i + 1);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            ushort ii = (ushort)(b + i), ij = (ushort)(b + j), oi = (ushort)(b + n + i), oj = (ushort)(b + n + j);
            m_indices[k2++] = ii; m_indices[k2++] = oi; m_indices[k2++] = oj;
            m_indices[k2++] = ii; m_indices[k2++] = oj; m_indices[k2++] = ij;
        }
        m_vertexCount += 2 * n;
        m_indexCount = k2;
    }

    /// <summary>
    /// A convex outline filled only between its edge and an outline inside it, point for point (the same
    /// number of points, in the same order): the outer edge gets exactly the soft edge <see cref="Fan"/> gives
    /// the whole shape, the inner one none (something opaque is drawn over it).
    /// </summary>
    public void Rim(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, Raylib_cs.Color color)
    {
        int n = outer.Length;
        if (n < 3 || inner.Length != n || 3 * n > MaxVertices) return;
        bool smooth = Smooth && EdgeNormals(outer);
        int b = Reserve(3 * n, 6 * n + (smooth ? 6 * n : 0));
        uint solid = Pack(color);
        var uv = m_white;
        for (int i = 0; i < n; i++)
        {
            var off = smooth ? FringeOffset(i, n) : Vector2.Zero;
            m_vertices[b + i] = new Vertex { Position = outer[i] - off, TexCoord = uv, Color = solid };
            m_vertices[b + n + i] = new Vertex { Position = outer[i] + off, TexCoord = uv, Color = 0 };
            m_vertices[b + 2 * n + i] = new Vertex { Position = inner[i], TexCoord = uv, Color = solid };
        }
        int k = m_indexCount;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            ushort si = (ushort)(b + i), sj = (ushort)(b + j), qi = (ushort)(b + 2 * n + i), qj = (ushort)(b + 2 * n + j);
            m_indices[k++] = qi; m_indices[k++] = si; m_indices[k++] = sj;
            m_indices[k++] = qi; m_indices[k++] = sj; m_indices[k++] = qj;
            if (!smooth) continue;
            ushort oi = (ushort)(b + n + i), oj = (ushort)(b + n + j);
            m_indices[k++] = si; m_indices[k++] = oi; m_indices[k++] = oj;
            m_indices[k++] = si; m_indices[k++] = oj; m_indices[k++] = sj;
        }
        m_vertexCount += 3 * n;
        m_indexCount = k;
    }

    /// <summary>How far a corner of the outline whose edges' normals <see cref="EdgeNormals"/> found moves for the
    /// fringe: along the mean of its two edges' normals, far enough to keep both edges half a pixel away.</summary>
    private Vector2 FringeOffset(int i, int n)
    {
        var n0 = m_normals[(i + n - 1) % n];
        var n1 = m_normals[i];
        var m = n0 + n1;
        float ml = m.LengthSquared();
        m = ml > 1e-8f ? m * (2f / ml) : n1;
        if (m.LengthSquared() > 16) m = Vector2.Normalize(m) * 4;
        return m * Half;
    }

    /// <summary>The outward normal of each edge (i, i+1) of a convex outline into <c>m_normals</c> (a point-long
    /// edge borrows its neighbour's); false when the outline has no area.</summary>
    private bool EdgeNormals(ReadOnlySpan<Vector2> p)
    {
        int n = p.Length;
        if (m_normals.Length < n) m_normals = new Vector2[Math.Max(n, m_normals.Length * 2)];
        float area = 0;
        for (int i = 0; i < n; i++) { var a = p[i]; var c = p[(i + 1) % n]; area += a.X * c.Y - c.X * a.Y; }
        if (MathF.Abs(area) < 1e-3f) return false;
        float side = area > 0 ? 1 : -1;
        // Outward normal of each edge (i, i+1); a point-long edge borrows its neighbour's.
        int firstGood = -1;
        for (int i = 0; i < n; i++)
        {
            var e = p[(i + 1) % n] - p[i];
            float len = e.Length();
            if (len > 1e-4f) { m_normals[i] = new Vector2(e.Y, -e.X) * (side / len); if (firstGood < 0) firstGood = i; }
            else m_normals[i] = new Vector2(float.NaN, 0);
        }
        if (firstGood < 0) return false;
        var last = m_normals[firstGood];
        for (int k = 0; k < n; k++)
        {
            int i = (firstGood + k) % n;
            if (float.IsNaN(m_normals[i].X)) m_normals[i] = last; else last = m_normals[i];
        }
        return true;
    }

    /// <summary>A fan from the first point: triangles (p0, pi, pi+1), as raylib's triangle fan.</summary>
    private void HardFan(ReadOnlySpan<Vector2> points, Raylib_cs.Color color)
    {
        int n = points.Length;
        if (n < 3 || n > MaxVertices) return;
        int b = Reserve(n, 3 * (n - 2));
        uint c = Pack(color);
        var uv = m_white;
        for (int i = 0; i < n; i++) m_vertices[b + i] = new Vertex { Position = points[i], TexCoord = uv, Color = c };
        int k = m_indexCount;
        for (int i = 1; i < n - 1; i++)
        {
            m_indices[k++] = (ushort)b;
            m_indices[k++] = (ushort)(b + i);
            m_indices[k++] = (ushort)(b + i + 1);
        }
        m_vertexCount += n;
        m_indexCount = k;
    }

    /// <summary>A strip: triangles (pi−2, pi−1, pi), as raylib's triangle strip.</summary>
    public void Strip(ReadOnlySpan<Vector2> points, Raylib_cs.Color color)
    {
        if (Smooth && points.Length >= 4 && points.Length % 2 == 0 && 2 * points.Length <= MaxVertices) { SmoothBand(points, color); return; }
        int n = points.Length;
        if (n < 3 || n > MaxVertices) return;
        int b = Reserve(n, 3 * (n - 2));
        uint c = Pack(color);
        var uv = m_white;
        for (int i = 0; i < n; i++) m_vertices[b + i] = new Vertex { Position = points[i], TexCoord = uv, Color = c };
        int k = m_indexCount;
        for (int i = 2; i < n; i++)
        {
            m_indices[k++] = (ushort)(b + i - 2);
            m_indices[k++] = (ushort)(b + i - 1);
            m_indices[k++] = (ushort)(b + i);
        }
        m_vertexCount += n;
        m_indexCount = k;
    }

    /// <summary>A band given as pairs of points across it (one edge, the other edge, …), as every strip the
    /// painter makes is: each edge gets a fringe, and a band thinner than a pixel fades instead.</summary>
    private void SmoothBand(ReadOnlySpan<Vector2> p, Raylib_cs.Color color)
    {
        int pairs = p.Length / 2;
        int b = Reserve(4 * pairs, 18 * (pairs - 1));
        var uv = m_white;
        for (int i = 0; i < pairs; i++)
        {
            Vector2 a = p[2 * i], c = p[2 * i + 1];
            var across = c - a;
            float width = across.Length();
            var d = width > 1e-5f ? across / width : Vector2.Zero;
            // Thinner than a pixel: the solid middle closes up and the colour weakens with the width.
            float inset = MathF.Min(Half, width * 0.5f);
            float cover = width >= 2 * Half ? 1 : MathF.Max(width / (2 * Half), 0.05f);
            uint solid = Pack(cover >= 1 ? color : new Raylib_cs.Color(color.R, color.G, color.B, (byte)(color.A * cover + 0.5f)));
            int v = b + 4 * i;
            m_vertices[v] = new Vertex { Position = a - d * Half, TexCoord = uv, Color = 0 };
            m_vertices[v + 1] = new Vertex { Position = a + d * inset, TexCoord = uv, Color = solid };
            m_vertices[v + 2] = new Vertex { Position = c - d * inset, TexCoord = uv, Color = solid };
            m_vertices[v + 3] = new Vertex { Position = c + d * Half, TexCoord = uv, Color = 0 };
        }
        int k = m_indexCount;
        for (int i = 0; i + 1 < pairs; i++)
        {
            int v = b + 4 * i, w = v + 4;
            for (int lane = 0; lane < 3; lane++)
            {
                m_indices[k++] = (ushort)(v + lane); m_indices[k++] = (ushort)(w + lane); m_indices[k++] = (ushort)(w + lane + 1);
                m_indices[k++] = (ushort)(v + lane); m_indices[k++] = (ushort)(w + lane + 1); m_indices[k++] = (ushort)(v + lane + 1);
            }
        }
        m_vertexCount += 4 * pairs;
        m_indexCount = k;
    }

    /// <summary>The blend mode raylib's own drawing uses, put back after each of our draws.</summary>
    public BlendMode RestoreBlend { get; set; } = BlendMode.Alpha;

    /// <summary>Draws what has been collected (after anything raylib still holds) and starts afresh.</summary>
    public void Flush() => Flush(BlendMode.AlphaPremultiply);

    /// <summary>Draws what has been collected blending in <paramref name="mode"/> (a custom mode takes the
    /// factors set last), or, when <paramref name="opaque"/>, writing it over what is there unblended.</summary>
    public void Flush(BlendMode mode, bool opaque = false)
    {
        if (m_indexCount == 0) { m_vertexCount = 0; m_textured = false; return; }
        Rlgl.DrawRenderBatchActive();
        // (raylib draws its own batch when the mode changes, so the mode is set before anything is bound)
        Rlgl.SetBlendMode(mode);
        if (opaque) Rlgl.DisableColorBlend();
        var chunk = Upload();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Flat shapes alone need no texture: a software renderer fills them for far less without one.
        bool flat = !m_textured && FlatShader() is not null;
        bool washed = !flat && Wash is not null && WashShader() is not null;
        if (flat)
        {
            Rlgl.EnableShader(m_flat.Id);
            Rlgl.SetUniformMatrix(m_flatMvp, mvp);
        }
        else if (washed)
        {
            var w = Wash!.Value;
            Rlgl.EnableShader(m_wash.Id);
            Rlgl.SetUniformMatrix(m_washMvp, mvp);
            Rlgl.SetUniform(m_washColor, &w, (int)ShaderUniformDataType.Vec4, 1);
            var spare = Spare;
            Rlgl.SetUniform(m_washSpare, &spare, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(m_texture != 0 ? m_texture : Rlgl.GetTextureIdDefault());
        }
        else
        {
            int* locs = Rlgl.GetShaderLocsDefault();
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            var white = new Vector4(1, 1, 1, 1);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(m_texture != 0 ? m_texture : Rlgl.GetTextureIdDefault());
        }
        Rlgl.EnableVertexArray(chunk.Vao);
        Rlgl.DrawVertexArrayElements(0, m_indexCount, null);
        Rlgl.DisableVertexArray();
        if (!flat) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (opaque) Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(RestoreBlend);
        Draws++;
        Triangles += m_indexCount / 3;
        m_vertexCount = 0;
        m_indexCount = 0;
        m_textured = false;
    }

    // ---- The shader of flat shapes ----------------------------------------------------------------

    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0); }
        """;
    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private Shader m_flat;
    private int m_flatMvp = -1;
    private bool m_flatTried;
    /// <summary>Whether what is collected holds pictures (else flat shapes alone).</summary>
    private bool m_textured;

    /// <summary>The shader that colours flat shapes without a texture, made on first use; none when the driver
    /// refuses it (the default shader with its white texel then draws them as before).</summary>
    private Shader? FlatShader()
    {
        if (!m_flatTried)
        {
            m_flatTried = true;
            m_flat = LoadOwnShader(FlatVertex, FlatFragment);
            if (m_flat.Id != 0) m_flatMvp = Raylib.GetShaderLocation(m_flat, "mvp");
        }
        return m_flat.Id != 0 && m_flatMvp >= 0 ? m_flat : null;
    }

    /// <summary>A shader made from the sources, or none (id 0) when the driver refuses them: raylib then hands
    /// back its default shader, which is not ours to keep or unload.</summary>
    private static Shader LoadOwnShader(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        return shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() ? shader : default;
    }

    // ---- The shader of washed pictures -------------------------------------------------------------

    private const string WashVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0); }
        """;
    // Pictures hold premultiplied colour: the wash colour is weighted by the pixel's own alpha. A pixel
    // near the spared colour (the ink of an outline) is washed the less the nearer it is.
    private const string WashFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 wash;
        uniform vec4 spare;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec3 own = t.a > 0.0 ? t.rgb / t.a : vec3(0.0);
            float k = wash.a * (1.0 - spare.a * (1.0 - smoothstep(0.06, 0.2, distance(own, spare.rgb))));
            finalColor = vec4(mix(t.rgb, wash.rgb * t.a, k), t.a) * fragColor;
        }
        """;

    private Shader m_wash;
    private int m_washMvp = -1, m_washColor = -1, m_washSpare = -1;
    private bool m_washTried;

    /// <summary>While set, what is collected is drawn with every texel pulled towards the colour (x, y, z) by w
    /// (the painter flushes before and after a washed picture).</summary>
    public Vector4? Wash { get; set; }
    /// <summary>With <see cref="Wash"/>: the colour (x, y, z) the wash spares, when w is 1.</summary>
    public Vector4 Spare { get; set; }

    /// <summary>Whether washed pictures can be drawn (the driver took the shader).</summary>
    public bool CanWash => WashShader() is not null;

    private Shader? WashShader()
    {
        if (!m_washTried)
        {
            m_washTried = true;
            m_wash = LoadOwnShader(WashVertex, WashFragment);
            if (m_wash.Id != 0)
            {
                m_washMvp = Raylib.GetShaderLocation(m_wash, "mvp");
                m_washColor = Raylib.GetShaderLocation(m_wash, "wash");
                m_washSpare = Raylib.GetShaderLocation(m_wash, "spare");
            }
        }
        return m_wash.Id != 0 && m_washMvp >= 0 && m_washColor >= 0 && m_washSpare >= 0 ? m_wash : null;
    }

    /// <summary>Puts the collected points and indices into the next buffers of the ring, growing them when short.</summary>
    private Chunk Upload()
    {
        var chunk = m_ring[m_next] ??= new Chunk();
        m_next = (m_next + 1) % Ring;
        int vbytes = m_vertexCount * sizeof(Vertex), ibytes = m_indexCount * sizeof(ushort);
        if (chunk.VertexCapacity < m_vertexCount || chunk.IndexCapacity < m_indexCount)
        {
            Release(chunk);
            chunk.VertexCapacity = Math.Max(m_vertexCount, 4096);
            chunk.IndexCapacity = Math.Max(m_indexCount, 12288);
            chunk.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(chunk.Vao);
            fixed (Vertex* v = m_vertices)
            {
                // Sized for the capacity; only the part in use is filled.
                chunk.Vbo = Rlgl.LoadVertexBuffer(null, chunk.VertexCapacity * sizeof(Vertex), true);
                Rlgl.UpdateVertexBuffer(chunk.Vbo, v, vbytes, 0);
            }
            Rlgl.SetVertexAttribute(PositionAttribute, 2, GlFloat, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, sizeof(Vertex), sizeof(Vector2));
            Rlgl.EnableVertexAttribute(TexCoordAttribute);
            Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, sizeof(Vertex), 2 * sizeof(Vector2));
            Rlgl.EnableVertexAttribute(ColorAttribute);
            fixed (ushort* e = m_indices)
            {
                chunk.Ebo = Rlgl.LoadVertexBufferElement(null, chunk.IndexCapacity * sizeof(ushort), true);
                Rlgl.UpdateVertexBufferElements(chunk.Ebo, e, ibytes, 0);
            }
            Rlgl.DisableVertexArray();
            return chunk;
        }
        fixed (Vertex* v = m_vertices) Rlgl.UpdateVertexBuffer(chunk.Vbo, v, vbytes, 0);
        Rlgl.EnableVertexArray(chunk.Vao);   // the element buffer belongs to the vertex array
        fixed (ushort* e = m_indices) Rlgl.UpdateVertexBufferElements(chunk.Ebo, e, ibytes, 0);
        Rlgl.DisableVertexArray();
        return chunk;
    }

    private static void Release(Chunk chunk)
    {
        if (chunk.Vao != 0) Rlgl.UnloadVertexArray(chunk.Vao);
        if (chunk.Vbo != 0) Rlgl.UnloadVertexBuffer(chunk.Vbo);
        if (chunk.Ebo != 0) Rlgl.UnloadVertexBuffer(chunk.Ebo);
        chunk.Vao = chunk.Vbo = chunk.Ebo = 0;
        chunk.VertexCapacity = chunk.IndexCapacity = 0;
    }

    public void Dispose()
    {
        if (m_flat.Id != 0) Raylib.UnloadShader(m_flat);
        m_flat = default;
        if (m_wash.Id != 0) Raylib.UnloadShader(m_wash);
        m_wash = default;
        foreach (var c in m_ring) if (c is not null) Release(c);
    }
}
