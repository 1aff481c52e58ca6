using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// One face's glyphs rasterised at a large size, laid out by raylib in one atlas of premultiplied white
/// (its coverage, one byte a pixel), of which only the glyphs text is likely to use are kept, packed into
/// a much smaller atlas with its mipmaps (see <see cref="GlyphPacking"/>); any other glyph is added the
/// first time a text asks for it. Making an atlas touches no GL, so the host starts both faces on worker
/// threads while the window opens; only the upload happens on the main thread, when the face is drawn.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int BaseSize = 96;
    private const int GlyphPadding = 4;

    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly Dictionary<int, int> indexOf = IndexCodepoints();
    private static readonly object gate = new();
    private static readonly Task<FontAtlas?>?[] pending = new Task<FontAtlas?>?[3];

    private readonly nint glyphs, recs;
    private readonly int count;
    private readonly string path;
    // where raylib put each glyph in the full atlas, and which glyphs the packed atlas holds
    private readonly Rectangle[] fullRecs;
    private readonly bool[] packed;
    private MipTexture.Chain pixels;

    private FontAtlas(nint glyphs, nint recs, int count, string path, Rectangle[] fullRecs, bool[] packed, MipTexture.Chain pixels)
    {
        this.glyphs = glyphs; this.recs = recs; this.count = count; this.path = path;
        this.fullRecs = fullRecs; this.packed = packed; this.pixels = pixels;
        Advances = TextRenderer.BuildAdvances(Font);
    }

    /// <summary>True while a packed atlas is waiting to go up (at first, and after glyphs were added).</summary>
    public bool Pending => !pixels.IsEmpty;

    /// <summary>Size of the atlas waiting to go up.</summary>
    internal (int width, int height) PendingSize => (pixels.width, pixels.height);

    /// <summary>Each code point's advance per unit of font size, worked out on the worker with the atlas.</summary>
    public float[] Advances { get; }

    /// <summary>
    /// Starts preparing the regular and bold faces in the background (no-op for a face already started).
    /// The monospace face is left to <see cref="BeginLoading(int)"/>: the first screens do not show it, and
    /// a third thread rasterising while the window opens slows the opening.
    /// </summary>
    public static void BeginLoading()
    {
        BeginLoading(0);
        BeginLoading(1);
    }

    /// <summary>Starts preparing one face in the background (no-op while one is already being prepared).</summary>
    public static void BeginLoading(int face)
    {
        lock (gate) pending[face] ??= Task.Run(() => Build(face));
    }

    /// <summary>The prepared face (waiting for it if it is still being made), or null when no font file was usable.</summary>
    public static FontAtlas? Take(bool bold) => Take(bold ? 1 : 0);

    /// <summary>Face 0 regular, 1 bold, 2 bold monospace.</summary>
    public static FontAtlas? Take(int face)
    {
        Task<FontAtlas?>? t;
        lock (gate) { t = pending[face]; pending[face] = null; }
        return t != null ? t.GetAwaiter().GetResult() : Build(face);
    }

    /// <summary>
    /// The face with its glyph tables (owned by the font from now on) and no texture yet: measuring needs
    /// only the tables, and the atlas is uploaded when the face is first drawn (<see cref="UploadTexture"/>).
    /// </summary>
    public Font Font => new()
    {
        BaseSize = BaseSize, GlyphCount = count, GlyphPadding = GlyphPadding,
        Recs = (Rectangle*)recs, Glyphs = (GlyphInfo*)glyphs,
    };

    /// <summary>
    /// Makes sure every glyph the text draws is in the atlas. A missing one means laying the face out
    /// again (a few milliseconds, once for each text that brings new ones); the new atlas then waits for
    /// <see cref="UploadTexture"/>.
    /// </summary>
    public void Require(ReadOnlySpan<char> text)
    {
        List<int>? missing = null;
        foreach (var c in text)
        {
            int g = GlyphOf(c);
            if (!packed[g] && c != ' ' && c != '\t') (missing ??= new()).Add(g);
        }
        if (missing == null) return;
        var wanted = (bool[])packed.Clone();
        foreach (var g in missing) wanted[g] = true;
        var full = LayOut(path, out var glyphData, out var fullRecsNow);
        if (full.Data == null) return;
        Raylib.UnloadFontData(glyphData, count);
        Raylib.MemFree(fullRecsNow);
        var chain = Pack(full, fullRecs, wanted, (Rectangle*)recs);
        Raylib.UnloadImage(full);
        MipTexture.Free(pixels);
        pixels = chain;
        Array.Copy(wanted, packed, packed.Length);
    }

    /// <summary>The glyph raylib draws for a character (the question mark for one the face lacks).</summary>
    private static int GlyphOf(int c) => indexOf.TryGetValue(c, out int g) ? g : indexOf['?'];

    /// <summary>Uploads the atlas (main thread only) and lets go of its pixels.</summary>
    public Texture2D UploadTexture()
    {
        if (pixels.IsEmpty) return default;
        var tex = CoverageTexture.Upload(pixels);
        Discard();
        return tex;
    }

    /// <summary>Lets go of the atlas pixels without uploading them.</summary>
    public void Discard()
    {
        MipTexture.Free(pixels);
        pixels = default;
    }

    private static FontAtlas? Build(int face)
    {
        var path = FindFont(face);
        if (path == null) return null;
        var full = LayOut(path, out var glyphs, out var recs);
        if (full.Data == null) return null;
        int count = Codepoints.Length;
        var fullRecs = new Rectangle[count];
        for (int i = 0; i < count; i++) fullRecs[i] = recs[i];
        var wanted = new bool[count];
        for (int i = 0; i < count; i++) wanted[i] = Likely(Codepoints[i]);
        var chain = Pack(full, fullRecs, wanted, recs);
        Raylib.UnloadImage(full);
        return new FontAtlas((nint)glyphs, (nint)recs, count, path, fullRecs, wanted, chain);
    }

    /// <summary>
    /// Printable ASCII and the typographic punctuation of the set (dashes, quotes, bullet, ellipsis, middle
    /// dot): nearly every text is made of these, so they are packed from the start, off the main thread.
    /// </summary>
    internal static bool Likely(int cp) => cp is > ' ' and < 127 or 0xB7 or (>= 0x2013 and <= 0x2026);

    /// <summary>
    /// Rasterises every glyph and lets raylib lay them out in one atlas, turned to one coverage byte a
    /// texel; the layout is the same every time, so an atlas packed later matches one packed now.
    /// Returns an image without data when the file cannot be used.
    /// </summary>
    private static Image LayOut(string path, out GlyphInfo* glyphs, out Rectangle* recs)
    {
        glyphs = null; recs = null;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        int count = Codepoints.Length;
        fixed (byte* data = file)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, count, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* r = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &r, count, BaseSize, GlyphPadding, 0);
        recs = r;
        // the glyphs' own bitmaps were only needed for packing: drawing uses the atlas and the rectangles
        for (int i = 0; i < count; i++) { Raylib.UnloadImage(glyphs[i].Image); glyphs[i].Image = default; }
        if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, count);
            if (recs != null) Raylib.MemFree(recs);
            glyphs = null; recs = null;
            return default;
        }
        // one pass over the atlas: raylib packs white with the coverage in alpha; premultiplied, every
        // channel is the coverage, so only it is kept (one byte a texel, see CoverageTexture)
        var px = (byte*)atlas.Data;
        int texels = atlas.Width * atlas.Height;
        for (int i = 0; i < texels; i++) px[i] = px[2 * i + 1];
        return atlas;
    }

    /// <summary>The wanted glyphs cut out of the full coverage atlas with their mipmaps; their rectangles in `recs` move with them.</summary>
    private static MipTexture.Chain Pack(Image full, Rectangle[] fullRecs, bool[] wanted, Rectangle* recs)
    {
        var layout = GlyphPacking.Plan(fullRecs, wanted, GlyphPadding, full.Width, full.Height);
        int n = layout.Width * layout.Height;
        var buf = (byte*)NativeMemory.Alloc((nuint)n);
        try
        {
            GlyphPacking.Copy(layout, new ReadOnlySpan<byte>(full.Data, full.Width * full.Height), full.Width, new Span<byte>(buf, n));
            for (int i = 0; i < fullRecs.Length; i++)
                if (layout.PieceOf[i] >= 0) recs[i] = layout.Moved(i, fullRecs[i]);
            return MipTexture.Build(new ReadOnlySpan<byte>(buf, n), layout.Width, layout.Height, 1);
        }
        finally { NativeMemory.Free(buf); }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E, 0x25B6, 0x25C0 });
        return list.ToArray();
    }

    private static Dictionary<int, int> IndexCodepoints()
    {
        var d = new Dictionary<int, int>();
        for (int i = 0; i < Codepoints.Length; i++) d[Codepoints[i]] = i;
        return d;
    }

    /// <summary>The font files of each face, as the release carries them in its fonts folder.</summary>
    internal static readonly string[] BundledNames = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSansMono-Bold.ttf" };

    /// <summary>
    /// Where the game's own fonts are: a fonts folder beside the program, or in a macOS bundle's Resources.
    /// Reading these first makes the text look the same on every system.
    /// </summary>
    internal static IEnumerable<string> BundledFolders(string programDir)
    {
        yield return Path.Combine(programDir, "fonts");
        yield return Path.GetFullPath(Path.Combine(programDir, "..", "Resources", "fonts"));
    }

    /// <summary>
    /// A TTF for the face: the game's own first, then the usual install paths, then fontconfig (a child
    /// process, so only when needed).
    /// </summary>
    private static string? FindFont(int face) => BundledFont(face, AppContext.BaseDirectory) ?? SystemFont(face);

    /// <summary>The game's own file of the face, if the program's folder has it.</summary>
    internal static string? BundledFont(int face, string programDir)
    {
        foreach (var dir in BundledFolders(programDir))
        {
            var own = Path.Combine(dir, BundledNames[face]);
            if (File.Exists(own)) return own;
        }
        return null;
    }

    private static string? SystemFont(int face)
    {
        bool bold = face != 0;
        string[] candidates = face == 2
            ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSansMono-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSansMono-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSansMono-Bold.ttf", "/usr/share/fonts/dejavu-sans-mono-fonts/DejaVuSansMono-Bold.ttf", "C:\\Windows\\Fonts\\consolab.ttf", "/System/Library/Fonts/Menlo.ttc" }
            : bold
            ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf", "C:\\Windows\\Fonts\\arialbd.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" }
            : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "C:\\Windows\\Fonts\\arial.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf" };
        foreach (var c in candidates) if (File.Exists(c)) return c;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(face == 2 ? "DejaVu Sans Mono:bold" : bold ? "DejaVu Sans:bold" : "DejaVu Sans");
            using var p = Process.Start(psi);
            if (p != null)
            {
                var file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return file;
            }
        }
        catch (Exception) { /* no fontconfig */ }
        return null;
    }
}
