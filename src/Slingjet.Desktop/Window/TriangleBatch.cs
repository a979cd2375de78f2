using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Collects textured, tinted triangles and draws them with as few calls as possible: one per texture run. Unlike
/// a sprite batch it takes any convex polygon, which the radial fill and the mask clipping need. Coordinates are
/// target pixels, origin top-left; colours are premultiplied.
/// </summary>
public sealed class TriangleBatch : IDisposable
{
    private const int MaxVertices = 8192;
    private const int MaxIndices = MaxVertices * 3;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] indices = new short[MaxIndices];
    private int vertexCount;
    private int indexCount;
    private Texture2D? texture;
    private bool begun;

    public TriangleBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>Draw calls issued since the counter was last reset.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Starts a pass over a target of the given size in pixels.</summary>
    public void Begin(int width, int height)
    {
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        begun = true;
    }

    public void End()
    {
        Flush();
        begun = false;
    }

    /// <summary>A quad given by its corners in order top-left, top-right, bottom-right, bottom-left, with their texture coordinates.</summary>
    public void Quad(Texture2D tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                     Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        Reserve(tex, 4, 6);
        int v = vertexCount;
        vertices[v] = new VertexPositionColorTexture(new Vector3(p0, 0), color, uv0);
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p1, 0), color, uv1);
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p2, 0), color, uv2);
        vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p3, 0), color, uv3);
        int i = indexCount;
        indices[i] = (short)v;
        indices[i + 1] = (short)(v + 1);
        indices[i + 2] = (short)(v + 2);
        indices[i + 3] = (short)v;
        indices[i + 4] = (short)(v + 2);
        indices[i + 5] = (short)(v + 3);
        vertexCount += 4;
        indexCount += 6;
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
        int n = points.Length;
        if (n < 3) return;
        Reserve(tex, n, (n - 2) * 3);
        int v = vertexCount;
        for (int k = 0; k < n; k++)
            vertices[v + k] = new VertexPositionColorTexture(new Vector3(points[k], 0), color, uvs[k]);
        int i = indexCount;
        for (int k = 1; k < n - 1; k++)
        {
            indices[i++] = (short)v;
            indices[i++] = (short)(v + k);
            indices[i++] = (short)(v + k + 1);
        }
        vertexCount += n;
        indexCount = i;
    }

    private void Reserve(Texture2D tex, int vertexNeed, int indexNeed)
    {
        if (!begun) throw new InvalidOperationException("TriangleBatch.Begin must come first.");
        if (texture != tex || vertexCount + vertexNeed > MaxVertices || indexCount + indexNeed > MaxIndices)
        {
            Flush();
            texture = tex;
        }
    }

    /// <summary>Draws what has been collected (also needed before changing render state from outside).</summary>
    public void Flush()
    {
        if (indexCount == 0 || texture == null) { vertexCount = indexCount = 0; return; }
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.SamplerStates[0] = SamplerState.PointClamp;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        DrawCalls++;
        vertexCount = indexCount = 0;
    }

    public void Dispose() => effect.Dispose();
}
