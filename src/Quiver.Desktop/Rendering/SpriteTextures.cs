using Quiver.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's painted sprites, keyed by sprite id and refreshed when the sprite's version
/// changes. Pixels are premultiplied on upload so scaled edges never show dark fringes, and mipmapped
/// so icons stay clean when the window is small.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D texture;
        public int version;
        public int lastUsed;
        public Sprite? sprite;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> stale = new();
    private byte[] scratch = Array.Empty<byte>();
    private int frame, sceneFrame;
    private Scene? scene;

    /// <summary>Frames a new scene has to draw what it uses before the last scene's sprites are let go.</summary>
    public const int SceneSettleFrames = 120;

    public void BeginFrame()
    {
        frame++;
        var active = SceneManager.GetActiveScene();
        if (!ReferenceEquals(active, scene)) { scene = active; sceneFrame = frame; }
        // Once a new scene has drawn its screens, what the last scene showed and this one has not gives
        // its memory back (the menu's art while a stage is played).
        if (frame == sceneFrame + SceneSettleFrames)
        {
            foreach (var kv in entries) if (kv.Value.lastUsed < sceneFrame) stale.Add(kv.Key);
            Drop();
        }
        if ((frame & 511) != 0) return;
        // Sprites unused for a long while (their screen is gone) give their memory back.
        foreach (var kv in entries) if (frame - kv.Value.lastUsed > 1800) stale.Add(kv.Key);
        Drop();
    }

    private void Drop()
    {
        foreach (var id in stale) { Raylib.UnloadTexture(entries[id].texture); entries.Remove(id); }
        stale.Clear();
    }

    public Texture2D Get(Sprite s)
    {
        if (entries.TryGetValue(s.id, out var e))
        {
            e.lastUsed = frame;
            if (e.version != s.version)
            {
                Raylib.UnloadTexture(e.texture);
                e.texture = Upload(s);
                e.version = s.version;
            }
            return e.texture;
        }
        e = new Entry { texture = Upload(s), version = s.version, lastUsed = frame, sprite = s };
        entries[s.id] = e;
        return e.texture;
    }

    private Texture2D Upload(Sprite s)
    {
        Measurement.FrameNotes.Uploads++;
        int n = s.width * s.height * 4;
        if (scratch.Length < n) scratch = new byte[n];
        var src = s.pixels;
        for (int i = 0; i < n; i += 4)
        {
            int a = src[i + 3];
            scratch[i] = (byte)((src[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }
        var tex = MipTexture.Load(scratch.AsSpan(0, n), s.width, s.height, 4, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.texture);
        entries.Clear();
    }
}
