using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Packs the glyphs a face actually draws into a small atlas, cut out of the full atlas raylib lays out
/// for every glyph. Each glyph keeps the neighbourhood it is sampled from and moves by whole blocks of
/// <see cref="Block"/> texels, so its mip levels up to the fourth (text down to about 4 px) are texel for
/// texel those of the full atlas, and text looks exactly the same from a fraction of the memory.
/// </summary>
internal static class GlyphPacking
{
    /// <summary>Moves are whole blocks of this many texels: a level-4 texel averages a 16×16 block.</summary>
    public const int Block = 16;
    private const int Levels = 5;

    /// <summary>A rectangle of the full atlas copied to (DstX, DstY) of the packed one.</summary>
    public readonly record struct Piece(int SrcX, int SrcY, int W, int H, int DstX, int DstY);

    public sealed class Layout
    {
        public int Width, Height;
        public Piece[] Pieces = Array.Empty<Piece>();
        /// <summary>Per glyph, the piece holding it, or -1 when it is not packed.</summary>
        public int[] PieceOf = Array.Empty<int>();

        /// <summary>Where a packed glyph's rectangle lies in the packed atlas.</summary>
        public Rectangle Moved(int glyph, Rectangle rec)
        {
            var p = Pieces[PieceOf[glyph]];
            return new Rectangle(rec.X + p.DstX - p.SrcX, rec.Y + p.DstY - p.SrcY, rec.Width, rec.Height);
        }
    }

    /// <summary>
    /// The block-aligned span of the full atlas that drawing a glyph can read at levels 0 to 4: the quad
    /// reaches `padding` texels past the glyph, and bilinear filtering at level L one and a half of that
    /// level's texels further. Clipped to the atlas.
    /// </summary>
    public static (int lo, int hi) Span(float start, float length, int padding, int size)
    {
        float a = start - padding, b = start + length + padding;
        int lo = int.MaxValue, hi = int.MinValue;
        for (int l = 0, t = 1; l < Levels; l++, t *= 2)
        {
            lo = Math.Min(lo, t * (int)MathF.Floor(a / t - 0.5f));
            hi = Math.Max(hi, t * ((int)MathF.Floor(b / t - 0.5f) + 2));
        }
        lo = Math.Max(0, (int)Math.Floor(lo / (double)Block) * Block);
        hi = Math.Min(size, (int)Math.Ceiling(hi / (double)Block) * Block);
        return (lo, hi);
    }

    /// <summary>
    /// Plans the packed atlas for the wanted glyphs: each row of the full atlas gives runs of touching
    /// glyph spans, runs are joined where their bounding box costs no more than the two apart (whole rows
    /// of letters become one band), and the pieces are laid on shelves, tallest first.
    /// </summary>
    public static Layout Plan(ReadOnlySpan<Rectangle> recs, ReadOnlySpan<bool> wanted, int padding, int atlasW, int atlasH)
    {
        var rows = new SortedDictionary<float, List<(int x0, int x1, int y0, int y1)>>();
        for (int i = 0; i < recs.Length; i++)
        {
            var r = recs[i];
            if (!wanted[i] || r.Width <= 0 || r.Height <= 0) continue;
            var (x0, x1) = Span(r.X, r.Width, padding, atlasW);
            var (y0, y1) = Span(r.Y, r.Height, padding, atlasH);
            if (!rows.TryGetValue(r.Y, out var row)) rows[r.Y] = row = new();
            row.Add((x0, x1, y0, y1));
        }
        var rects = new List<(int x0, int y0, int x1, int y1)>();
        foreach (var row in rows.Values)
        {
            int y0 = int.MaxValue, y1 = int.MinValue;
            foreach (var s in row) { y0 = Math.Min(y0, s.y0); y1 = Math.Max(y1, s.y1); }
            row.Sort((a, b) => a.x0.CompareTo(b.x0));
            int rx0 = row[0].x0, rx1 = row[0].x1;
            for (int k = 1; k < row.Count; k++)
            {
                if (row[k].x0 <= rx1) { rx1 = Math.Max(rx1, row[k].x1); continue; }
                rects.Add((rx0, y0, rx1, y1));
                (rx0, rx1) = (row[k].x0, row[k].x1);
            }
            rects.Add((rx0, y0, rx1, y1));
        }
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int a = 0; a < rects.Count && !joined; a++)
            for (int b = a + 1; b < rects.Count && !joined; b++)
            {
                var (p, q) = (rects[a], rects[b]);
                var box = (Math.Min(p.x0, q.x0), Math.Min(p.y0, q.y0), Math.Max(p.x1, q.x1), Math.Max(p.y1, q.y1));
                if (Area(box) > Area(p) + Area(q)) continue;
                rects[a] = box;
                rects.RemoveAt(b);
                joined = true;
            }
        }

        rects.Sort((p, q) => (q.y1 - q.y0) != (p.y1 - p.y0) ? (q.y1 - q.y0).CompareTo(p.y1 - p.y0) : (q.x1 - q.x0).CompareTo(p.x1 - p.x0));
        long area = 0;
        int widest = Block;
        foreach (var r in rects) { area += Area(r); widest = Math.Max(widest, r.x1 - r.x0); }
        int width = Math.Max(widest, ((int)Math.Ceiling(Math.Sqrt(area)) + Block - 1) / Block * Block);
        // as wide as the full atlas once whole rows are kept: texture coordinates then scale exactly as
        // they did there (a power of two), and filtering rounds the same way
        if (width > atlasW / 2) width = Math.Max(width, atlasW);
        var pieces = new Piece[rects.Count];
        // shelves as (top, height, filled width); each piece goes on the first shelf with room for it
        var shelves = new List<(int y, int h, int x)>();
        int bottom = 0;
        for (int k = 0; k < rects.Count; k++)
        {
            var r = rects[k];
            int w = r.x1 - r.x0, h = r.y1 - r.y0;
            int s = shelves.FindIndex(t => t.h >= h && t.x + w <= width);
            if (s < 0) { shelves.Add((bottom, h, 0)); bottom += h; s = shelves.Count - 1; }
            var shelf = shelves[s];
            pieces[k] = new Piece(r.x0, r.y0, w, h, shelf.x, shelf.y);
            shelves[s] = shelf with { x = shelf.x + w };
        }

        var layout = new Layout { Width = width, Height = Math.Max(Block, bottom), Pieces = pieces, PieceOf = new int[recs.Length] };
        for (int i = 0; i < recs.Length; i++)
        {
            layout.PieceOf[i] = -1;
            var r = recs[i];
            if (!wanted[i] || r.Width <= 0 || r.Height <= 0) continue;
            for (int k = 0; k < pieces.Length; k++)
            {
                if (Contains(pieces[k], Span(r.X, r.Width, padding, atlasW), Span(r.Y, r.Height, padding, atlasH))) { layout.PieceOf[i] = k; break; }
            }
        }
        return layout;
    }

    private static bool Contains(Piece p, (int lo, int hi) xs, (int lo, int hi) ys) =>
        xs.lo >= p.SrcX && xs.hi <= p.SrcX + p.W && ys.lo >= p.SrcY && ys.hi <= p.SrcY + p.H;

    private static long Area((int x0, int y0, int x1, int y1) r) => (long)(r.x1 - r.x0) * (r.y1 - r.y0);

    /// <summary>Copies the pieces of a one-byte full atlas into a packed one (zeros elsewhere).</summary>
    public static void Copy(Layout layout, ReadOnlySpan<byte> atlas, int atlasW, Span<byte> packed)
    {
        packed[..(layout.Width * layout.Height)].Clear();
        foreach (var p in layout.Pieces)
            for (int row = 0; row < p.H; row++)
                atlas.Slice((p.SrcY + row) * atlasW + p.SrcX, p.W).CopyTo(packed.Slice((p.DstY + row) * layout.Width + p.DstX, p.W));
    }
}
