using System.Runtime.InteropServices;
using Quiver.Desktop.Rendering;
using Raylib_cs;

namespace Quiver.Tests.Desktop;

/// <summary>
/// Regrouping the interface's draws by texture. The picture depends on order only where pieces cover the
/// same pixels: a fault shows as a label hidden under its own panel (an overlapping piece moved past
/// another) or as a quad torn apart or lost while its vertices are moved.
/// </summary>
public unsafe class DrawMergeTests
{
    private static DrawMerge.Piece P(uint texture, float x0, float y0, float x1, float y1) =>
        new() { Texture = texture, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };

    private static readonly Dictionary<string, (DrawMerge.Piece[] pieces, int groups)> layouts = new()
    {
        // icon and label rows, apart from one another: all icons in one call, all labels in another
        ["rows"] = (new[] { P(1, 0, 0, 40, 40), P(2, 50, 10, 300, 30), P(1, 0, 60, 40, 100), P(2, 50, 70, 300, 90), P(1, 0, 120, 40, 160), P(2, 50, 130, 300, 150) }, 2),
        // each label over its own panel, the panels apart: panels together, then labels
        ["labels on panels"] = (new[] { P(1, 0, 0, 200, 50), P(2, 10, 10, 190, 40), P(1, 0, 100, 200, 150), P(2, 10, 110, 190, 140) }, 2),
        // a panel drawn over a label: nothing may move past what it covers
        ["stacked"] = (new[] { P(1, 0, 0, 200, 200), P(2, 10, 10, 190, 40), P(1, 0, 20, 200, 60), P(2, 10, 30, 190, 50) }, 4),
        // a button drawn after the card's texts, its label in the texts' font: the button goes in early
        // enough for its label to join the other texts
        ["button after texts"] = (new[] { P(1, 0, 0, 400, 400), P(2, 20, 20, 380, 60), P(3, 100, 300, 300, 360), P(2, 150, 310, 250, 350) }, 3),
        // closer than the margin counts as touching
        ["within a pixel"] = (new[] { P(1, 0, 0, 10, 10), P(2, 10.5f, 0, 20, 10), P(1, 20.5f, 0, 30, 10) }, 3),
        ["one texture"] = (new[] { P(7, 0, 0, 10, 10), P(7, 5, 5, 15, 15), P(7, 0, 0, 10, 10) }, 1),
    };

    public static TheoryData<string> Layouts => new(layouts.Keys);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Groups_keep_every_overlapping_pair_in_order(string layout)
    {
        var (pieces, groups) = layouts[layout];
        var merge = new DrawMerge();
        Assert.True(groups == merge.Plan(pieces), layout);
        AssertSamePicture(merge, pieces);
    }

    [Fact]
    public void Many_random_pieces_keep_every_overlapping_pair_in_order()
    {
        var rng = new Random(11);
        var merge = new DrawMerge();
        for (int round = 0; round < 200; round++)
        {
            var pieces = new DrawMerge.Piece[rng.Next(1, 40)];
            for (int i = 0; i < pieces.Length; i++)
            {
                float x = rng.Next(0, 600), y = rng.Next(0, 400);
                pieces[i] = P((uint)rng.Next(1, 5), x, y, x + rng.Next(1, 150), y + rng.Next(1, 80));
            }
            int groups = merge.Plan(pieces);
            Assert.InRange(groups, 1, pieces.Length);
            AssertSamePicture(merge, pieces);
        }
    }

    /// <summary>Every piece drawn once, each group of one texture, and overlapping pieces in their first order.</summary>
    private static void AssertSamePicture(DrawMerge merge, DrawMerge.Piece[] pieces)
    {
        var position = new int[pieces.Length];
        Array.Fill(position, -1);
        var inGroup = new List<int>();
        int at = 0;
        for (int g = 0; g < merge.GroupCount; g++)
        {
            merge.PiecesOf(g, inGroup);
            Assert.NotEmpty(inGroup);
            foreach (int p in inGroup)
            {
                Assert.Equal(merge.TextureOf(g), pieces[p].Texture);
                Assert.Equal(-1, position[p]);
                position[p] = at++;
            }
        }
        Assert.Equal(pieces.Length, at);
        for (int a = 0; a < pieces.Length; a++)
        for (int b = a + 1; b < pieces.Length; b++)
            if (Touch(pieces[a], pieces[b]))
                Assert.True(position[a] < position[b], $"piece {a} overlaps {b} but is now drawn after it");
    }

    private static bool Touch(DrawMerge.Piece a, DrawMerge.Piece b) =>
        a.X0 < b.X1 + 1 && b.X0 < a.X1 + 1 && a.Y0 < b.Y1 + 1 && b.Y0 < a.Y1 + 1;

    // ----- moving the vertices of a real batch --------------------------------------------------------

    /// <summary>A batch in memory as raylib lays it out: draws of quads (or triangles), each vertex tagged.</summary>
    private sealed class FakeBatch : IDisposable
    {
        public readonly RenderBatch* Batch;
        private readonly VertexBuffer* buffer;
        public int Vertices;

        public FakeBatch(int capacity)
        {
            buffer = (VertexBuffer*)NativeMemory.AllocZeroed((nuint)sizeof(VertexBuffer));
            buffer->ElementCount = capacity / 4;
            buffer->Vertices = (float*)NativeMemory.AllocZeroed((nuint)(capacity * 3 * sizeof(float)));
            buffer->TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(capacity * 2 * sizeof(float)));
            buffer->Normals = (float*)NativeMemory.AllocZeroed((nuint)(capacity * 3 * sizeof(float)));
            buffer->Colors = (byte*)NativeMemory.AllocZeroed((nuint)(capacity * 4));
            Batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
            Batch->BufferCount = 1;
            Batch->VertexBuffer = buffer;
            Batch->Draws = (DrawCall*)NativeMemory.AllocZeroed((nuint)(256 * sizeof(DrawCall)));
        }

        /// <summary>Adds a draw of quads; each quad is a box and its vertices carry the quad's tag.</summary>
        public void Quads(uint texture, params (float x0, float y0, float x1, float y1, int tag)[] quads)
        {
            var d = NewDraw(DrawMode.Quads, texture);
            foreach (var q in quads)
            {
                Vertex(q.x0, q.y0, q.tag, 0); Vertex(q.x0, q.y1, q.tag, 1);
                Vertex(q.x1, q.y1, q.tag, 2); Vertex(q.x1, q.y0, q.tag, 3);
                d->VertexCount += 4;
            }
        }

        /// <summary>Adds a draw of triangles, padded as raylib pads it when the next draw starts.</summary>
        public void Triangles(uint texture, int tag, int count)
        {
            var d = NewDraw(DrawMode.Triangles, texture);
            for (int i = 0; i < count; i++) { Vertex(i, 500, tag, i); d->VertexCount++; }
        }

        private DrawCall* NewDraw(DrawMode mode, uint texture)
        {
            if (Batch->DrawCounter > 0)
            {
                var prev = &Batch->Draws[Batch->DrawCounter - 1];
                if (prev->Mode == DrawMode.Triangles) prev->VertexAlignment = prev->VertexCount < 4 ? 1 : (4 - prev->VertexCount % 4) % 4;
                Vertices += prev->VertexAlignment;
            }
            var d = &Batch->Draws[Batch->DrawCounter++];
            *d = new DrawCall { Mode = mode, TextureId = texture };
            return d;
        }

        private void Vertex(float x, float y, int tag, int corner)
        {
            int v = Vertices++;
            var b = Batch->VertexBuffer;
            b->Vertices[v * 3] = x; b->Vertices[v * 3 + 1] = y; b->Vertices[v * 3 + 2] = tag;
            b->TexCoords[v * 2] = tag; b->TexCoords[v * 2 + 1] = corner;
            b->Normals[v * 3] = tag; b->Normals[v * 3 + 1] = corner; b->Normals[v * 3 + 2] = -tag;
            b->Colors[v * 4] = (byte)tag; b->Colors[v * 4 + 1] = (byte)corner; b->Colors[v * 4 + 2] = 9; b->Colors[v * 4 + 3] = 255;
        }

        /// <summary>Each draw as (mode, texture, tags of its vertices in order), walking the vertices as GL will.</summary>
        public List<(DrawMode mode, uint texture, List<int> tags)> Read()
        {
            var list = new List<(DrawMode, uint, List<int>)>();
            var b = Batch->VertexBuffer;
            int offset = 0;
            for (int i = 0; i < Batch->DrawCounter; i++)
            {
                var d = Batch->Draws[i];
                var tags = new List<int>();
                for (int v = offset; v < offset + d.VertexCount; v++)
                {
                    int tag = (int)b->Vertices[v * 3 + 2];
                    // every attribute of a vertex travels with it
                    Assert.Equal(tag, (int)b->TexCoords[v * 2]);
                    Assert.Equal(tag, (int)b->Normals[v * 3]);
                    Assert.Equal(-tag, (int)b->Normals[v * 3 + 2]);
                    Assert.Equal(tag, b->Colors[v * 4]);
                    Assert.Equal(b->Colors[v * 4 + 1], (int)b->TexCoords[v * 2 + 1]);
                    if (d.Mode == DrawMode.Quads) Assert.Equal((v - offset) % 4, b->Colors[v * 4 + 1]);
                    tags.Add(tag);
                }
                list.Add((d.Mode, d.TextureId, tags));
                offset += d.VertexCount + d.VertexAlignment;
            }
            return list;
        }

        public void Dispose()
        {
            var b = Batch->VertexBuffer;
            NativeMemory.Free(b->Vertices); NativeMemory.Free(b->TexCoords); NativeMemory.Free(b->Normals); NativeMemory.Free(b->Colors);
            NativeMemory.Free(b);
            NativeMemory.Free(Batch->Draws);
            NativeMemory.Free(Batch);
        }
    }

    [Fact]
    public void Regrouping_a_batch_moves_whole_quads_and_leaves_triangles_where_they_were()
    {
        using var fake = new FakeBatch(512);
        var ends = new List<int>();
        // a panel (texture 1) with two icon rows (2) and labels (3), then a fan (triangles), then more rows
        fake.Quads(1, (0, 0, 400, 300, 1));
        ends.Add(fake.Vertices);
        for (int row = 0; row < 3; row++)
        {
            float y = 20 + row * 50;
            fake.Quads(2, (10, y, 40, y + 30, 10 + row));
            ends.Add(fake.Vertices);
            // a label of three letters is one piece
            fake.Quads(3, (50, y, 60, y + 30, 20 + row), (60, y, 70, y + 30, 20 + row), (70, y, 80, y + 30, 20 + row));
            ends.Add(fake.Vertices);
        }
        fake.Triangles(4, 30, 6);
        ends.Add(fake.Vertices);
        fake.Quads(2, (10, 200, 40, 230, 40));
        ends.Add(fake.Vertices);
        fake.Quads(3, (50, 200, 80, 230, 41));
        ends.Add(fake.Vertices);
        fake.Quads(2, (10, 250, 40, 280, 42));
        var before = fake.Read();

        int saved = new UiBatch().Regroup(fake.Batch, ends);

        var after = fake.Read();
        Assert.Equal(before.Count - after.Count, saved);
        Assert.Equal(
            new[] { "Quads 1: 1", "Quads 3: 20 21 22", "Quads 2: 10 11 12", "Triangles 4: 30", "Quads 3: 41", "Quads 2: 40 42" },
            after.Select(d => $"{d.mode} {d.texture}: {string.Join(' ', d.tags.Distinct())}"));
        // the same vertices as before, four to each quad, and the fan's six in place with its padding
        Assert.Equal(before.SelectMany(d => d.tags).OrderBy(t => t), after.SelectMany(d => d.tags).OrderBy(t => t));
        Assert.All(after.Where(d => d.mode == DrawMode.Quads), d => Assert.Equal(0, d.tags.Count % 4));
        Assert.Equal(before.Single(d => d.mode == DrawMode.Triangles).tags, after.Single(d => d.mode == DrawMode.Triangles).tags);
    }

    [Fact]
    public void A_batch_with_nothing_to_gain_is_left_as_it_was()
    {
        using var fake = new FakeBatch(64);
        fake.Quads(1, (0, 0, 100, 100, 1));
        fake.Quads(2, (10, 10, 90, 90, 2));
        fake.Quads(1, (20, 20, 80, 80, 3));
        var before = fake.Read();
        Assert.Equal(0, new UiBatch().Regroup(fake.Batch, new List<int> { 4, 8 }));
        Assert.Equal(before.Select(d => (d.mode, d.texture, string.Join(' ', d.tags))), fake.Read().Select(d => (d.mode, d.texture, string.Join(' ', d.tags))));
    }
}
