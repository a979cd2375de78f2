using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Collects textured, tinted triangles for one pass and draws them with as few calls as possible: one per texture
/// run. Unlike a sprite batch it takes any convex polygon, which the radial fill and the mask clipping need.
/// Coordinates are target pixels, origin top-left; colours are premultiplied.
/// <para>
/// Recording and drawing are apart: <see cref="Begin"/> to <see cref="End"/> only collects and
/// <see cref="Submit"/> draws. A pass drawn into a target that keeps its pixels can be kept
/// (<see cref="Keep"/>); when the next recording is the same triangle for triangle
/// (<see cref="SameAsKept"/>), the target already shows it and need not be drawn again.
/// </para>
/// </summary>
public sealed class TriangleBatch : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private TrianglePass pass = new();
    // Made on the first Keep: only the world's batch keeps its passes.
    private TrianglePass? kept;
    private bool hasKept;
    private bool begun;

    public TriangleBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>Starts recording a pass over a target of the given size in pixels (what was recorded before is dropped).</summary>
    public void Begin(int width, int height)
    {
        pass.Clear(width, height);
        begun = true;
    }

    /// <summary>Ends the recording; nothing is drawn until <see cref="Submit"/>.</summary>
    public void End() => begun = false;

    /// <summary>Whether the pass just recorded is the kept one exactly: same target size, textures, vertices and indices.</summary>
    public bool SameAsKept => !begun && hasKept && pass.SameAs(kept!);

    /// <summary>Keeps the pass just recorded (and submitted) to compare the next recordings with.</summary>
    public void Keep()
    {
        if (begun) throw new InvalidOperationException("TriangleBatch.End must come before Keep.");
        (pass, kept) = (kept ?? new TrianglePass(), pass);
        hasKept = true;
        // The buffer now recorded into held the pass kept before; nothing is drawn from it until the next Begin.
        pass.Clear(0, 0);
    }

    /// <summary>Forgets the kept pass (its target was replaced, or drawn otherwise).</summary>
    public void ForgetKept() => hasKept = false;

    /// <summary>Draws the recorded pass into the bound target.</summary>
    public void Submit()
    {
        if (begun) throw new InvalidOperationException("TriangleBatch.End must come before Submit.");
        if (pass.RunCount == 0) return;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, pass.Width, pass.Height, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        for (int r = 0; r < pass.RunCount; r++)
        {
            ref readonly var run = ref pass.Runs[r];
            effect.Texture = run.Texture!;
            effect.CurrentTechnique.Passes[0].Apply();
            device.SamplerStates[0] = SamplerState.PointClamp;
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, pass.Vertices, run.FirstVertex, run.VertexCount,
                                             pass.Indices, run.FirstIndex, run.IndexCount / 3);
        }
    }

    /// <summary>A quad given by its corners in order top-left, top-right, bottom-right, bottom-left, with their texture coordinates.</summary>
    public void Quad(Texture2D tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                     Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        if (!begun) throw new InvalidOperationException("TriangleBatch.Begin must come first.");
        pass.Quad(tex, p0, p1, p2, p3, uv0, uv1, uv2, uv3, color);
    }

    /// <summary>An axis-aligned rectangle (pixels) showing a texture rectangle (0..1 coordinates).</summary>
    public void Rect(Texture2D tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        Quad(tex, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1),
             new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), color);
    }

    /// <summary>A convex polygon drawn as a fan from its first point.</summary>
    public void Polygon(Texture2D tex, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color)
    {
        if (!begun) throw new InvalidOperationException("TriangleBatch.Begin must come first.");
        pass.Polygon(tex, points, uvs, color);
    }

    public void Dispose() => effect.Dispose();
}

/// <summary>
/// One pass's triangles as recorded: vertices, 16-bit indices and the runs of one texture over them. Kept apart
/// from the device so a pass can be recorded, compared and kept without one.
/// </summary>
public sealed class TrianglePass
{
    // Vertices a run may span: its indices are 16-bit and counted from the run's first vertex.
    internal const int MaxRunVertices = 8192;
    private const int InitialVertices = 8192;

    /// <summary>Triangles of one texture, in order: ranges of the pass's vertices and indices.</summary>
    internal struct Run
    {
        public Texture2D? Texture;
        public int FirstVertex, VertexCount, FirstIndex, IndexCount;
    }

    internal VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[InitialVertices];
    internal short[] Indices = new short[InitialVertices * 3];
    internal Run[] Runs = new Run[16];

    public int RunCount { get; private set; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Clear(int width, int height)
    {
        Width = width;
        Height = height;
        RunCount = VertexCount = IndexCount = 0;
    }

    public void Quad(Texture2D? tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                     Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        int v = Reserve(tex, 4, 6);
        int at = VertexCount;
        Vertices[at] = new VertexPositionColorTexture(new Vector3(p0, 0), color, uv0);
        Vertices[at + 1] = new VertexPositionColorTexture(new Vector3(p1, 0), color, uv1);
        Vertices[at + 2] = new VertexPositionColorTexture(new Vector3(p2, 0), color, uv2);
        Vertices[at + 3] = new VertexPositionColorTexture(new Vector3(p3, 0), color, uv3);
        int i = IndexCount;
        Indices[i] = (short)v;
        Indices[i + 1] = (short)(v + 1);
        Indices[i + 2] = (short)(v + 2);
        Indices[i + 3] = (short)v;
        Indices[i + 4] = (short)(v + 2);
        Indices[i + 5] = (short)(v + 3);
        Commit(4, 6);
    }

    public void Polygon(Texture2D? tex, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color)
    {
        int n = points.Length;
        if (n < 3) return;
        int v = Reserve(tex, n, (n - 2) * 3);
        int at = VertexCount;
        for (int k = 0; k < n; k++)
            Vertices[at + k] = new VertexPositionColorTexture(new Vector3(points[k], 0), color, uvs[k]);
        int i = IndexCount;
        for (int k = 1; k < n - 1; k++)
        {
            Indices[i++] = (short)v;
            Indices[i++] = (short)(v + k);
            Indices[i++] = (short)(v + k + 1);
        }
        Commit(n, (n - 2) * 3);
    }

    /// <summary>Same target size, same runs on the same textures, and the same vertices and indices bit for bit.</summary>
    public bool SameAs(TrianglePass other)
    {
        if (Width != other.Width || Height != other.Height || RunCount != other.RunCount
            || VertexCount != other.VertexCount || IndexCount != other.IndexCount) return false;
        for (int r = 0; r < RunCount; r++)
        {
            ref readonly var a = ref Runs[r];
            ref readonly var b = ref other.Runs[r];
            if (!ReferenceEquals(a.Texture, b.Texture) || a.FirstVertex != b.FirstVertex || a.VertexCount != b.VertexCount
                || a.FirstIndex != b.FirstIndex || a.IndexCount != b.IndexCount) return false;
        }
        return MemoryMarshal.AsBytes(Vertices.AsSpan(0, VertexCount)).SequenceEqual(MemoryMarshal.AsBytes(other.Vertices.AsSpan(0, VertexCount)))
               && Indices.AsSpan(0, IndexCount).SequenceEqual(other.Indices.AsSpan(0, IndexCount));
    }

    /// <summary>Makes room for a shape and returns the index its first vertex has within its run.</summary>
    private int Reserve(Texture2D? tex, int vertexNeed, int indexNeed)
    {
        if (RunCount == 0 || !ReferenceEquals(Runs[RunCount - 1].Texture, tex) || Runs[RunCount - 1].VertexCount + vertexNeed > MaxRunVertices)
        {
            if (RunCount == Runs.Length) Array.Resize(ref Runs, Runs.Length * 2);
            Runs[RunCount++] = new Run { Texture = tex, FirstVertex = VertexCount, FirstIndex = IndexCount };
        }
        // A pass larger than any before grows the arrays once; they are kept for the frames after.
        if (VertexCount + vertexNeed > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + vertexNeed));
        if (IndexCount + indexNeed > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indexNeed));
        return Runs[RunCount - 1].VertexCount;
    }

    private void Commit(int vertexAdded, int indexAdded)
    {
        ref var run = ref Runs[RunCount - 1];
        run.VertexCount += vertexAdded;
        run.IndexCount += indexAdded;
        VertexCount += vertexAdded;
        IndexCount += indexAdded;
    }
}
