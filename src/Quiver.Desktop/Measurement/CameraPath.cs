using System.Globalization;
using System.Numerics;
using Quiver.Engine;

namespace Quiver.Desktop.Measurement;

/// <summary>
/// The views of a played run, one a frame (--record-camera FILE): where the camera on screen stood, how it
/// was turned and its field of view. The bare loop replays them (--camera-path FILE), so its yardstick
/// is drawn from the views play shows: aiming, the arrow's flight, the close-up, the chase.
/// </summary>
public sealed class CameraPath
{
    public readonly record struct View(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far);

    public List<View> Views { get; } = new();

    /// <summary>Adds the view of the camera on screen this frame (none when no camera shows: a menu).</summary>
    public void Add(Camera? cam)
    {
        if (cam == null) return;
        var t = cam.transform;
        Views.Add(new View(t.position, t.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane));
    }

    public void Save(string path)
    {
        using var w = new StreamWriter(path);
        foreach (var v in Views)
            w.WriteLine(string.Join(' ', new[] { v.Position.X, v.Position.Y, v.Position.Z, v.Rotation.X, v.Rotation.Y, v.Rotation.Z, v.Rotation.W, v.FieldOfView, v.Near, v.Far }
                .Select(f => f.ToString("R", CultureInfo.InvariantCulture))));
    }

    /// <summary>The views of a file <see cref="Save"/> wrote; a line that does not read as one is an error.</summary>
    public static CameraPath Load(string path)
    {
        var p = new CameraPath();
        int n = 0;
        foreach (var line in File.ReadLines(path))
        {
            n++;
            if (line.Length == 0) continue;
            var f = line.Split(' ');
            if (f.Length != 10 || !f.All(x => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                throw new InvalidDataException($"{path}:{n}: not a view (ten numbers)");
            float F(int i) => float.Parse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            p.Views.Add(new View(new Vector3(F(0), F(1), F(2)), new Quaternion(F(3), F(4), F(5), F(6)), F(7), F(8), F(9)));
        }
        return p;
    }
}
