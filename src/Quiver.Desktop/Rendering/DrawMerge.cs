namespace Quiver.Desktop.Rendering;

/// <summary>
/// Puts pieces of 2D drawing (each a run of whole quads with one texture) into as few single-texture
/// groups as it can without changing the picture. Blending makes the order of two pieces matter only
/// where they cover the same pixels, so a piece may be drawn earlier than it was asked for as long as it
/// does not overlap anything it would jump over. Every texture change is a draw call of its own, and on
/// a software rasteriser each one costs far more than the quads in it.
/// </summary>
internal sealed class DrawMerge
{
    public struct Piece
    {
        public uint Texture;
        /// <summary>Bounds of the piece's vertices in window pixels.</summary>
        public float X0, Y0, X1, Y1;
    }

    // Rasterising snaps vertices to a sub-pixel grid and a pixel is covered by its centre: a margin of a
    // pixel keeps "apart" meaning apart on screen.
    private const float Margin = 1f;

    private Piece[] pieces = Array.Empty<Piece>();
    private int[] next = Array.Empty<int>();
    private int count;

    // groups in drawing order: each a chain of pieces through `next`, with the bounds of them all
    private readonly List<int> order = new();
    private Group[] groups = Array.Empty<Group>();
    private int groupCount;

    private struct Group
    {
        public uint Texture;
        public int First, Last, Pieces;
        public float X0, Y0, X1, Y1;
    }

    /// <summary>Number of groups the last <see cref="Plan"/> made, in drawing order.</summary>
    public int GroupCount => order.Count;

    public uint TextureOf(int group) => groups[order[group]].Texture;

    /// <summary>The pieces of a group in the order they are to be drawn.</summary>
    public void PiecesOf(int group, List<int> into)
    {
        into.Clear();
        for (int p = groups[order[group]].First; p >= 0; p = next[p]) into.Add(p);
    }

    /// <summary>Groups the pieces (in the order they were drawn): answers the number of groups.</summary>
    public int Plan(ReadOnlySpan<Piece> input)
    {
        count = input.Length;
        if (pieces.Length < count)
        {
            pieces = new Piece[Math.Max(count, pieces.Length * 2)];
            next = new int[pieces.Length];
        }
        if (groups.Length < count) groups = new Group[Math.Max(count, groups.Length * 2)];
        input.CopyTo(pieces);
        order.Clear();
        groupCount = 0;

        for (int p = 0; p < count; p++)
        {
            next[p] = -1;
            ref readonly var piece = ref pieces[p];
            // the piece must stay after the last group holding anything it overlaps
            int after = -1;
            for (int g = order.Count - 1; g >= 0; g--)
                if (Overlaps(order[g], piece)) { after = g; break; }
            // it may join any group of its texture from there on: nothing it would move ahead of overlaps it
            int join = -1;
            for (int g = Math.Max(after, 0); g < order.Count; g++)
                if (groups[order[g]].Texture == piece.Texture) { join = g; break; }
            if (join >= 0) Append(order[join], p);
            else
            {
                // a new group goes as early as it may, so later pieces of its texture can still reach it
                int id = groupCount++;
                groups[id] = new Group { Texture = piece.Texture, First = p, Last = p, Pieces = 1, X0 = piece.X0, Y0 = piece.Y0, X1 = piece.X1, Y1 = piece.Y1 };
                order.Insert(after + 1, id);
            }
        }
        return order.Count;
    }

    private void Append(int id, int p)
    {
        ref var g = ref groups[id];
        ref readonly var piece = ref pieces[p];
        next[g.Last] = p;
        g.Last = p;
        g.Pieces++;
        g.X0 = MathF.Min(g.X0, piece.X0); g.Y0 = MathF.Min(g.Y0, piece.Y0);
        g.X1 = MathF.Max(g.X1, piece.X1); g.Y1 = MathF.Max(g.Y1, piece.Y1);
    }

    private bool Overlaps(int id, in Piece piece)
    {
        ref readonly var g = ref groups[id];
        if (!Overlap(g.X0, g.Y0, g.X1, g.Y1, piece)) return false;
        if (g.Pieces == 1) return true;
        for (int q = g.First; q >= 0; q = next[q])
            if (Overlap(pieces[q].X0, pieces[q].Y0, pieces[q].X1, pieces[q].Y1, piece)) return true;
        return false;
    }

    private static bool Overlap(float x0, float y0, float x1, float y1, in Piece b) =>
        x0 < b.X1 + Margin && b.X0 < x1 + Margin && y0 < b.Y1 + Margin && b.Y0 < y1 + Margin;
}
