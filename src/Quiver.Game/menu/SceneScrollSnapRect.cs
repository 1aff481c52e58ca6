using Quiver.Engine;

namespace Quiver.Menu;

/// <summary>
/// The stage chooser's carousel: one page per stage. It remembers the page under "index" itself, so the
/// stage chooser reopens on the stage last shown, and keeps the menu's stage title, lock and current
/// stage in step with the page.
/// </summary>
public sealed class SceneScrollSnapRect : ScrollSnapRectBase
{
    protected override string StartKey => "index";

    protected override void PageChanged(int page)
    {
        PlayerPrefs.SetInt("index", page);
        MenuManager.Instance.UpdateScenedata(_currentPage);
    }

    // The menu hears the page the view really stands on: a stored page outside the stages has already
    // been limited by SetPage, and the raw number would leave the titles and the stage behind.
    protected override void Started() => MenuManager.Instance.UpdateScenedata(_currentPage);
}
