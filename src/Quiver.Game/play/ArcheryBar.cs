using System.Globalization;
using Quiver.Engine;
using Quiver.Framework;

namespace Quiver.Play;

/// <summary>
/// The shot bar beside the bow: drains while the bow is drawn, looses the arrow by itself when empty,
/// and shows the fire button only while the bow may fire. Owns the two shot flags of the run.
/// </summary>
public sealed class ArcheryBar : Behaviour
{
    /// <summary>The bow may fire. Cleared at each release, set again when the arrow camera is done.</summary>
    public static bool canFire = true;
    /// <summary>An arrow has struck and the arrow camera shows it.</summary>
    public static bool FocusTarget;

    /// <summary>Draw-time bar (fill 0..1).</summary>
    public Image ArcheryAutoFire = null!;
    public InputControl _inputcontrol = null!;
    public GameObject FireButton = null!;
    public Text ProgressText = null!;

    private const float DrainPerFrame = 0.005f;
    private float shownFill = float.NaN;

    protected override void Awake() => canFire = true;

    protected override void Update()
    {
        if (_inputcontrol.fireHeld)
        {
            // Single-precision steps: 200 of them leave a sliver, the 201st empties the bar. One step a
            // frame at the default cap; a higher cap the player chose takes them at the same pace in time.
            for (int step = 0; step < Time.paceSteps; step++)
                ArcheryAutoFire.fillAmount = ArcheryAutoFire.fillAmount - DrainPerFrame;
            if (ArcheryAutoFire.fillAmount == 0f)
            {
                SendMessage("Fire", null, SendMessageOptions.DontRequireReceiver);
                GetComponent<BowWeapon>()?.CancelDraw(false);
            }
        }
        else if (canFire)
        {
            ArcheryAutoFire.fillAmount = 1f;
        }

        ShowProgress(ArcheryAutoFire.fillAmount);
        FireButton.SetActive(canFire);
    }

    /// <summary>The bar as a number with one decimal; a new text is made only when the shown digits change.</summary>
    private void ShowProgress(float fill)
    {
        if (fill == shownFill) return;
        shownFill = fill;
        Span<char> digits = stackalloc char[16];
        if (!(fill * 10f).TryFormat(digits, out int length, "0.0", CultureInfo.InvariantCulture)) return;
        var shown = digits[..length];
        if (!shown.SequenceEqual(ProgressText.text.AsSpan())) ProgressText.text = new string(shown);
    }

    internal static void ResetStatics()
    {
        canFire = true;
        FocusTarget = false;
    }
}
