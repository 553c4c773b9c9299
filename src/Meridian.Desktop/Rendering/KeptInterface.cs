using System.Runtime.InteropServices;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The interface put back from a texture while nothing in it changes. Whatever the interface draws goes into a batch
/// of the library's own kind, kept apart from the window's (every shape, text and image the library draws is
/// vertices and draw calls in such a batch). When a frame's batch holds exactly what the last frame's held (the same
/// draw calls, textures and vertices), the interface is the same picture: the second such frame draws it into a
/// texture, and the frames after it put that texture back over the world instead of drawing the interface again,
/// which under a software rasteriser spares the many small draws (each waking its threads). So nothing is decided
/// from a list of widgets: any change to anything drawn changes the batch. A frame whose interface changed is drawn
/// straight into the window, as before, at the cost of one comparison.
/// The texture holds premultiplied colours (drawn with the alpha added up separately), so that putting it back
/// blends as drawing it would have; a pixel may differ by one step of 255 where several layers blend.
/// A batch names its textures by number, and the driver gives a freed texture's number to the next one made, so a
/// new picture (the next question's flag) could come under the number of the last: whatever makes or frees a texture
/// that the interface draws calls <see cref="TexturesChanged"/>, and the next interface is drawn again.
/// </summary>
internal sealed unsafe class KeptInterface : IDisposable
{
    /// <summary>Quads the batch holds: a busy interface draws a few thousand (a glyph is one).</summary>
    private const int Elements = 4096;

    /// <summary>Pixels along a side of the squares whose covered ones are put back.</summary>
    private const int Tile = 16;

    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private RenderBatch batch = Rlgl.LoadRenderBatch(2, Elements);
    private byte[] current = new byte[64 * 1024], last = [];
    private int currentLength, lastLength = -1;
    private int startBuffer;
    private bool drawing;
    private uint texture, framebuffer;
    private int width, height;
    private bool broken;
    private readonly List<(int X0, int Y0, int X1, int Y1)> covered = [];

    /// <summary>Whether the texture holds the interface of the last frame's batch.</summary>
    private bool kept;

    /// <summary>Frames whose interface was put back from the texture.</summary>
    public int Reused { get; private set; }

    private static int textures;
    private int texturesSeen = -1;

    /// <summary>A texture the interface may draw was made or freed (its number may now name another picture).</summary>
    public static void TexturesChanged() => Interlocked.Increment(ref textures);

    /// <summary>What is drawn from now until <see cref="End"/> is the interface.</summary>
    public void Begin()
    {
        fixed (RenderBatch* b = &batch)
            Rlgl.SetRenderBatchActive(b);
        // Colours blend as always; alpha adds up, so that the texture's alpha is the interface's coverage.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        startBuffer = batch.CurrentBuffer;
        drawing = true;
    }

    /// <summary>The interface drawn since <see cref="Begin"/> goes to the window: drawn, or put back from the texture.</summary>
    public void End()
    {
        if (!drawing)
            return;
        drawing = false;
        // The library sent the batch on its own (it filled up, or something changed the state it draws with): part of
        // this interface is in the window already, so the rest follows it there and nothing is kept.
        bool whole = batch.CurrentBuffer == startBuffer;
        int seen = Volatile.Read(ref textures);
        if (seen != texturesSeen)
        {
            texturesSeen = seen;
            Forget();
        }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!whole || !Snapshot())
        {
            Send();
            Forget();
        }
        else if (lastLength == currentLength && lastDraws == currentDraws && current.AsSpan(0, currentLength).SequenceEqual(last.AsSpan(0, lastLength))
            && (kept || Keep(w, h)))
        {
            // The batch is not drawn: its vertices are left for the next interface to overwrite.
            batch.DrawCounter = 0;
            Send();
            Restore(w, h);
            Reused++;
        }
        else
        {
            Send();
            (current, last) = (last.Length >= current.Length ? last : new byte[current.Length], current);
            (lastLength, lastDraws) = (currentLength, currentDraws);
            kept = false;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetRenderBatchActive(null);
    }

    /// <summary>Bytes a vertex takes in a snapshot: its position, texture coordinates, normal and colour.</summary>
    private const int VertexBytes = (3 + 2 + 3) * sizeof(float) + 4;

    /// <summary>The most draw calls a batch of the library holds.</summary>
    private const int MostDraws = 256;

    private int currentDraws, lastDraws;

    /// <summary>
    /// The batch's draw calls and their vertices (not the padding between them), as bytes, each kind of data apart;
    /// false when the batch does not hold what a batch of its size can.
    /// </summary>
    private bool Snapshot()
    {
        int draws = batch.DrawCounter, vertices = 0, used = 0;
        if (draws < 1 || draws > MostDraws)
            return false;
        for (int i = 0; i < draws; i++)
        {
            var d = batch.Draws[i];
            if (d.VertexCount < 0 || d.VertexAlignment < 0)
                return false;
            vertices += d.VertexCount;
            used += d.VertexCount + d.VertexAlignment;
        }
        var buffer = batch.VertexBuffer[batch.CurrentBuffer];
        if (used > Elements * 4 || buffer.Vertices == null || buffer.TexCoords == null || buffer.Colors == null)
            return false;
        int bytes = draws * sizeof(DrawCall) + vertices * VertexBytes;
        if (current.Length < bytes)
            current = new byte[Math.Max(bytes, 2 * current.Length)];
        int at = 0;
        new ReadOnlySpan<byte>(batch.Draws, draws * sizeof(DrawCall)).CopyTo(current);
        at += draws * sizeof(DrawCall);
        Attribute((byte*)buffer.Vertices, 3 * sizeof(float), ref at);
        Attribute((byte*)buffer.TexCoords, 2 * sizeof(float), ref at);
        if (buffer.Normals != null)
            Attribute((byte*)buffer.Normals, 3 * sizeof(float), ref at);
        else
            at += vertices * 3 * sizeof(float);
        Attribute(buffer.Colors, 4, ref at);
        (currentLength, currentDraws) = (bytes, draws);
        return true;

        void Attribute(byte* data, int stride, ref int at)
        {
            int first = 0;
            for (int i = 0; i < draws; i++)
            {
                var d = batch.Draws[i];
                new ReadOnlySpan<byte>(data + (long)first * stride, d.VertexCount * stride).CopyTo(current.AsSpan(at));
                at += d.VertexCount * stride;
                first += d.VertexCount + d.VertexAlignment;
            }
        }
    }

    /// <summary>Draws the batch (what is left in it) into the bound framebuffer and empties it.</summary>
    private void Send()
    {
        fixed (RenderBatch* b = &batch)
            Rlgl.DrawRenderBatch(b);
    }

    /// <summary>Draws the batch into the texture (made or remade at the window's size); false when no texture can be had.</summary>
    private bool Keep(int w, int h)
    {
        if (!Fit(w, h))
            return false;
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Send();
        Rlgl.DisableFramebuffer();
        Cover(w, h);
        kept = true;
        return true;
    }

    /// <summary>
    /// The squares of the window that the snapshot's shapes reach (each shape by its bounds), as runs along each row of
    /// squares: only those are put back, not the whole window.
    /// </summary>
    private void Cover(int w, int h)
    {
        int columns = (w + Tile - 1) / Tile, rows = (h + Tile - 1) / Tile;
        var marked = new bool[columns * rows];
        var draws = MemoryMarshal.Cast<byte, DrawCall>(current.AsSpan(0, currentDraws * sizeof(DrawCall)));
        var positions = MemoryMarshal.Cast<byte, float>(current.AsSpan(currentDraws * sizeof(DrawCall)));
        int vertex = 0;
        foreach (var draw in draws)
        {
            int corners = draw.Mode switch { DrawMode.Lines => 2, DrawMode.Triangles => 3, _ => 4 };
            for (int v = 0; v + corners <= draw.VertexCount; v += corners)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (int k = 0; k < corners; k++)
                {
                    float x = positions[3 * (vertex + v + k)], y = positions[3 * (vertex + v + k) + 1];
                    (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
                }
                if (!float.IsFinite(x0 + x1 + y0 + y1) || x1 < 0 || y1 < 0 || x0 > w || y0 > h)
                    continue;
                int c0 = Math.Clamp((int)MathF.Floor(x0 - 1) / Tile, 0, columns - 1), c1 = Math.Clamp((int)MathF.Ceiling(x1 + 1) / Tile, 0, columns - 1);
                int r0 = Math.Clamp((int)MathF.Floor(y0 - 1) / Tile, 0, rows - 1), r1 = Math.Clamp((int)MathF.Ceiling(y1 + 1) / Tile, 0, rows - 1);
                for (int r = r0; r <= r1; r++)
                    marked.AsSpan(r * columns + c0, c1 - c0 + 1).Fill(true);
            }
            vertex += draw.VertexCount;
        }
        covered.Clear();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                if (!marked[r * columns + c])
                    continue;
                int start = c;
                while (c + 1 < columns && marked[r * columns + c + 1])
                    c++;
                covered.Add((start * Tile, r * Tile, Math.Min(w, (c + 1) * Tile), Math.Min(h, (r + 1) * Tile)));
            }
        }
    }

    /// <summary>Puts the texture back over the squares the interface covers, blending its premultiplied colours.</summary>
    private void Restore(int w, int h)
    {
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var (x0, y0, x1, y1) in covered)
        {
            // The texture's first row is the window's last: framebuffers count rows from the bottom.
            float u0 = x0 / (float)w, u1 = x1 / (float)w, v0 = 1 - y0 / (float)h, v1 = 1 - y1 / (float)h;
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Send();
    }

    /// <summary>The next interface is compared with none: the window's size changed, or the batch was sent early.</summary>
    private void Forget()
    {
        lastLength = -1;
        kept = false;
    }

    /// <summary>A texture and framebuffer of the window's size, made again when the size changes.</summary>
    private bool Fit(int w, int h)
    {
        if (broken)
            return false;
        if (framebuffer != 0 && w == width && h == height)
            return true;
        Free();
        texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        framebuffer = texture == 0 ? 0 : Rlgl.LoadFramebuffer();
        if (framebuffer != 0)
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Free();
            broken = true;
            return false;
        }
        (width, height) = (w, h);
        return true;
    }

    private void Free()
    {
        if (framebuffer != 0)
            Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0)
            Rlgl.UnloadTexture(texture);
        (framebuffer, texture, width, height) = (0, 0, 0, 0);
        kept = false;
    }

    public void Dispose()
    {
        Free();
        Rlgl.UnloadRenderBatch(batch);
    }
}
