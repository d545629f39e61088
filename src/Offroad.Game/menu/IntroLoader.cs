using System.Collections;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>The start-up loader: loads the menu behind the intro and lets it take over when the intro says so.</summary>
public sealed class IntroLoader : Behaviour
{
    public string sceneToLoad { get; set; } = "menu";

    public SceneLoad? asyncLoad { get; private set; }

    /// <summary>The intro calls this first: the load starts, held back until <see cref="EnableScene"/>.</summary>
    public void LoadSceneAfterAnimation() => StartCoroutine(loadHeldBack());

    /// <summary>The intro calls this when it is over: the loaded scene replaces the loader.</summary>
    public void EnableScene()
    {
        if (asyncLoad != null)
            asyncLoad.AllowSceneActivation = true;
    }

    private IEnumerator loadHeldBack()
    {
        asyncLoad = Runtime.Current.Scenes.Load(sceneToLoad);
        asyncLoad.AllowSceneActivation = false;
        while (!asyncLoad.IsDone)
            yield return null;
    }
}
