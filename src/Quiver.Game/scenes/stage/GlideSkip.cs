using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;

namespace Quiver.Scenes.Stage;

/// <summary>
/// Lets the player cut the arrow camera's glide to the close-up short: a click, Space or the fire control
/// while it glides puts the camera on the close-up point at once, and the arrow camera's own arrival
/// runs as always (the bow is handed back, or after the final arrow the level is decided). The press
/// that skipped draws nothing. Glides can also be capped in length (the reduced-motion setting).
/// </summary>
public sealed class GlideSkip : Behaviour
{
    public ActionCam actionCam = null!;
    public InputControl input = null!;

    /// <summary>Longest glide before it is cut to its end (seconds of real time); unlimited by default.</summary>
    public static float maxGlideSeconds = float.PositiveInfinity;

    internal static void ResetStatics() => maxGlideSeconds = float.PositiveInfinity;

    private float gliding;

    protected override void Update()
    {
        bool glide = actionCam.enabled && actionCam.cam.activeInHierarchy && ArcheryBar.FocusTarget && actionCam.TargetCameraPoint != null;
        if (!glide) { gliding = 0f; return; }
        gliding += Time.unscaledDeltaTime;
        // Only while the level is being played: a press on a pause card belongs to the card.
        bool playing = input.controlsPanel == null || input.controlsPanel.activeInHierarchy;
        if (playing && input.firePressed) { Skip(); input.Swallow(); }
        else if (gliding > maxGlideSeconds) Skip();
    }

    private void Skip()
    {
        var cam = actionCam.cam.transform;
        cam.position = actionCam.TargetCameraPoint.position;
        cam.rotation = actionCam.TargetCameraPoint.rotation;
    }

    protected override void OnDisable() => gliding = 0f;
}
