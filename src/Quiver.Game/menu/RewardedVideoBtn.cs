using Quiver.Engine;

namespace Quiver.Menu;

/// <summary>
/// References to the free-coins buttons of the main menu and the upper bar with their grey and green
/// pictures and glows. The buttons keep their look; <see cref="ChangeBtnSprite"/> does nothing.
/// </summary>
public sealed class RewardedVideoBtn : Behaviour
{
    public Image? VideoMenuBtn;
    public Image? VideoBarBtn;
    public Sprite? MenuGreySprite;
    public Sprite? MenuGreenSprite;
    public Sprite? BarGreySprite;
    public Sprite? BarGreenSprite;
    public GameObject? FlareM;
    public GameObject? FlareB;

    public void ChangeBtnSprite() { }
}
