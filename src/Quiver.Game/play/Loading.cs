using System.Collections;
using Quiver.Engine;

namespace Quiver.Play;

/// <summary>The loading scene's timer: the menu follows after 1.5 seconds.</summary>
public sealed class Loading : Behaviour
{
    protected override void Awake() => StartCoroutine(LoadMenu());

    private IEnumerator LoadMenu()
    {
        yield return new WaitForSeconds(1.5f);
        SceneManager.LoadSceneAsync("Menu");
    }
}
