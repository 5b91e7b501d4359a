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
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector2 Position;
        public uint Color;   // r, g, b, a bytes in memory order
    }

    /// <summary>Indices are 16-bit, so one draw holds at most this many points.</summary>
    public const int MaxVertices = 65535;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int PositionAttribute = 0, ColorAttribute = 3;   // raylib's default shader locations
    // Buffers in turn, so refilling one never waits for the card to finish drawing from it.
    private const int Ring = 8;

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

    public int VertexCount => m_vertexCount;

    /// <summary>Room for a shape of <paramref name="vertices"/> points and <paramref name="indices"/>
    /// indices (drawing what is collected first when it would not fit); returns the first point's index.</summary>
    private int Reserve(int vertices, int indices)
    {
        if (m_vertexCount + vertices > MaxVertices) Flush();
        if (m_vertices.Length < m_vertexCount + vertices) Array.Resize(ref m_vertices, Math.Max(m_vertexCount + vertices, m_vertices.Length * 2));
        if (m_indices.Length < m_indexCount + indices) Array.Resize(ref m_indices, Math.Max(m_indexCount + indices, m_indices.Length * 2));
        return m_vertexCount;
    }

    private static uint Pack(Raylib_cs.Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    /// <summary>A fan from the first point: triangles (p0, pi, pi+1), as raylib's triangle fan.</summary>
    public void Fan(ReadOnlySpan<Vector2> points, Raylib_cs.Color color)
    {
        int n = points.Length;
        if (n < 3 || n > MaxVertices) return;
        int b = Reserve(n, 3 * (n - 2));
        uint c = Pack(color);
        for (int i = 0; i < n; i++) m_vertices[b + i] = new Vertex { Position = points[i], Color = c };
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
        int n = points.Length;
        if (n < 3 || n > MaxVertices) return;
        int b = Reserve(n, 3 * (n - 2));
        uint c = Pack(color);
        for (int i = 0; i < n; i++) m_vertices[b + i] = new Vertex { Position = points[i], Color = c };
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

    /// <summary>Draws what has been collected (after anything raylib still holds) and starts afresh.</summary>
    public void Flush()
    {
        if (m_indexCount == 0) { m_vertexCount = 0; return; }
        Rlgl.DrawRenderBatchActive();
        var chunk = Upload();
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp],
            Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(chunk.Vao);
        Rlgl.DrawVertexArrayElements(0, m_indexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        m_vertexCount = 0;
        m_indexCount = 0;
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
            Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, sizeof(Vertex), sizeof(Vector2));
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
        foreach (var c in m_ring) if (c is not null) Release(c);
    }
}
