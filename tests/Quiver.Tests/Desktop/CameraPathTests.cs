/*
 * Records two views of one camera, saves and reloads them, then spoils the file and expects the
 * load to fail.
 */
using System.Numerics;
using Quiver.Desktop.Measurement;
using Quiver.Engine;
using Xunit;

namespace Quiver.Tests.Desktop;

/// <summary>The views a played run records are the views the bare loop replays, exactly; a damaged file is refused.</summary>
public class CameraPathTests
{
    [Fact]
    public void Views_come_back_exactly_as_recorded_and_a_frame_without_a_camera_adds_none()
    {
        World.Reset();
        var cam = new GameObject("Eye").AddComponent<Camera>();
        cam.transform.position = new Vector3(0.1f, 1.7f, -3.3333333f);
        cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.1f, 0.01f);
        cam.fieldOfView = 41.5f;
        var path = new CameraPath();
        path.Add(cam);
        path.Add(null);
        cam.fieldOfView = 60f;
        path.Add(cam);
        var file = Path.GetTempFileName();
        try
        {
            path.Save(file);
            // The comparison is exact, so values such as -3.3333333f must survive being written as
            // text without rounding.
            Assert.Equal(path.Views, CameraPath.Load(file).Views);
            File.AppendAllText(file, "1 2 3\n");
            var e = Assert.Throws<InvalidDataException>(() => CameraPath.Load(file));
            Assert.Contains(":3:", e.Message);
        }
        finally { File.Delete(file); }
    }
}
