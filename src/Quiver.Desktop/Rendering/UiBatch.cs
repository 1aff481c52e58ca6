using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// The overlay's own raylib batch. The interface alternates textures all the time (panel, font, icon,
/// font …), and raylib ends a draw call at every change. Before the batch goes to GL, the pieces drawn
/// since the last flush (one a drawn element: an image, a text) are regrouped by texture where that
/// cannot change the picture (<see cref="DrawMerge"/>), and the vertices are put in the new order: the
/// same quads, shader and state, in fewer draw calls.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    // Quads the batch holds before raylib flushes it by itself (still correct, only not regrouped);
    // the busiest screens stay well under it.
    private const int Quads = 2048;
    private const int QuadMode = 0x0007;

    private RenderBatch* batch;
    private readonly List<int> marks = new();
    private readonly DrawMerge merge = new();
    private DrawMerge.Piece[] pieces = new DrawMerge.Piece[64];
    private (int first, int count)[] ranges = new (int, int)[64];
    private readonly List<int> groupPieces = new();
    private float[] positions = Array.Empty<float>(), uvs = Array.Empty<float>(), normals = Array.Empty<float>();
    private byte[] colours = Array.Empty<byte>();
    private DrawCall[] draws = new DrawCall[16];
    // the batch being regrouped and where its pieces end
    private RenderBatch* work;
    private List<int> pieceEnds = new();

    /// <summary>Draw calls saved by the last frame's regrouping (for measuring).</summary>
    public int Saved { get; private set; }

    /// <summary>From here raylib's 2D drawing goes to this batch.</summary>
    public void Begin()
    {
        if (batch == null)
        {
            batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
            *batch = Rlgl.LoadRenderBatch(1, Quads);
        }
        Saved = 0;
        Rlgl.SetRenderBatchActive(batch); // draws what the default batch holds first
        marks.Clear();
    }

    /// <summary>Back to raylib's own batch, after drawing what is left.</summary>
    public void End()
    {
        Flush();
        Rlgl.SetRenderBatchActive(null);
    }

    /// <summary>Marks the end of a drawn element: the pieces that may move are whole elements.</summary>
    public void Mark()
    {
        int n = VertexCount();
        // a count going back means raylib flushed the batch by itself: earlier marks are gone with it
        if (marks.Count > 0 && n < marks[^1]) marks.Clear();
        if (marks.Count == 0 || n > marks[^1]) marks.Add(n);
    }

    /// <summary>Draws what the batch holds, regrouped (before a scissor or a model view changes state).</summary>
    public void Flush()
    {
        if (batch == null) return;
        Saved += Regroup(batch, marks);
        marks.Clear();
        Rlgl.DrawRenderBatchActive();
    }

    private int VertexCount()
    {
        int n = 0, last = batch->DrawCounter - 1;
        // the last draw's alignment is only set when the next draw starts
        for (int i = 0; i < last; i++) n += batch->Draws[i].VertexCount + batch->Draws[i].VertexAlignment;
        return n + batch->Draws[last].VertexCount;
    }

    /// <summary>
    /// Regroups a batch's quads in place, cut into pieces at the given vertex marks (and at its draws'
    /// ends); lines and triangles stay where they are. Answers the number of draw calls saved.
    /// </summary>
    internal int Regroup(RenderBatch* b, List<int> cuts)
    {
        work = b;
        pieceEnds = cuts;
        int drawCount = work->DrawCounter;
        if (drawCount < 3) return 0;
        if (draws.Length < drawCount * 2) draws = new DrawCall[drawCount * 2];
        int outCount = 0, start = 0, i = 0;
        var vb = work->VertexBuffer;
        while (i < drawCount)
        {
            var d = work->Draws[i];
            if ((int)d.Mode != QuadMode || (d.VertexAlignment != 0 && i < drawCount - 1) || d.VertexCount % 4 != 0)
            {
                // lines and triangles keep their place and their padding; quads move only among quads
                draws[outCount++] = d;
                start += d.VertexCount + (i < drawCount - 1 ? d.VertexAlignment : 0);
                i++;
                continue;
            }
            int j = i, end = start;
            while (j < drawCount && (int)work->Draws[j].Mode == QuadMode && (work->Draws[j].VertexAlignment == 0 || j == drawCount - 1) && work->Draws[j].VertexCount % 4 == 0)
                end += work->Draws[j++].VertexCount;
            outCount = RegroupRun(i, j, start, end, vb, outCount);
            start = end;
            i = j;
        }
        if (outCount >= drawCount) return 0;
        for (int k = 0; k < outCount; k++)
        {
            var d = draws[k];
            if (k == outCount - 1) d.VertexAlignment = 0;
            work->Draws[k] = d;
        }
        work->DrawCounter = outCount;
        return drawCount - outCount;
    }

    /// <summary>Regroups draws [first, last) of quads holding vertices [start, end); answers the draws written so far.</summary>
    private int RegroupRun(int first, int last, int start, int end, VertexBuffer* vb, int outCount)
    {
        if (last - first < 3)
        {
            for (int k = first; k < last; k++) draws[outCount++] = work->Draws[k];
            return outCount;
        }
        // the pieces: the run cut at the marks and at the draws' own ends (each inside one texture)
        int n = 0, mark = 0, at = start;
        for (int k = first; k < last; k++)
        {
            int dEnd = at + work->Draws[k].VertexCount;
            while (at < dEnd)
            {
                while (mark < pieceEnds.Count && pieceEnds[mark] <= at) mark++;
                int cut = mark < pieceEnds.Count && pieceEnds[mark] < dEnd && pieceEnds[mark] % 4 == 0 ? pieceEnds[mark] : dEnd;
                AddPiece(ref n, at, cut - at, work->Draws[k].TextureId, vb);
                at = cut;
            }
        }
        int groups = merge.Plan(pieces.AsSpan(0, n));
        if (groups >= last - first)
        {
            for (int k = first; k < last; k++) draws[outCount++] = work->Draws[k];
            return outCount;
        }

        int total = end - start;
        Ensure(total);
        var pos = vb->Vertices; var uv = vb->TexCoords; var nrm = vb->Normals; var col = vb->Colors;
        int w = 0;
        for (int g = 0; g < groups; g++)
        {
            merge.PiecesOf(g, groupPieces);
            int groupStart = w;
            foreach (int p in groupPieces)
            {
                var (f, c) = ranges[p];
                new Span<float>(pos + f * 3, c * 3).CopyTo(positions.AsSpan(w * 3));
                new Span<float>(uv + f * 2, c * 2).CopyTo(uvs.AsSpan(w * 2));
                new Span<float>(nrm + f * 3, c * 3).CopyTo(normals.AsSpan(w * 3));
                new Span<byte>(col + f * 4, c * 4).CopyTo(colours.AsSpan(w * 4));
                w += c;
            }
            draws[outCount++] = new DrawCall { Mode = (DrawMode)QuadMode, VertexCount = w - groupStart, VertexAlignment = 0, TextureId = merge.TextureOf(g) };
        }
        positions.AsSpan(0, total * 3).CopyTo(new Span<float>(pos + start * 3, total * 3));
        uvs.AsSpan(0, total * 2).CopyTo(new Span<float>(uv + start * 2, total * 2));
        normals.AsSpan(0, total * 3).CopyTo(new Span<float>(nrm + start * 3, total * 3));
        colours.AsSpan(0, total * 4).CopyTo(new Span<byte>(col + start * 4, total * 4));
        return outCount;
    }

    private void AddPiece(ref int n, int first, int count, uint texture, VertexBuffer* vb)
    {
        if (n == pieces.Length)
        {
            Array.Resize(ref pieces, n * 2);
            Array.Resize(ref ranges, n * 2);
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var v = vb->Vertices + first * 3;
        for (int k = 0; k < count; k++, v += 3)
        {
            x0 = MathF.Min(x0, v[0]); x1 = MathF.Max(x1, v[0]);
            y0 = MathF.Min(y0, v[1]); y1 = MathF.Max(y1, v[1]);
        }
        pieces[n] = new DrawMerge.Piece { Texture = texture, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
        ranges[n] = (first, count);
        n++;
    }

    private void Ensure(int vertices)
    {
        if (positions.Length >= vertices * 3) return;
        positions = new float[vertices * 3];
        uvs = new float[vertices * 2];
        normals = new float[vertices * 3];
        colours = new byte[vertices * 4];
    }

    public void Dispose()
    {
        if (batch == null) return;
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
