using System.Collections;
using Engine.Core;
using Engine.Platform;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>
/// Changes the whole screen by loading another scene by build index, at once or after a delay, and records the
/// scene that was left in <see cref="Store.LastSceneIndex"/>. Pending delayed loads die with the component.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public void LoadScene(int sceneIndex)
    {
        Store.LastSceneIndex = SceneManager.GetActiveScene().BuildIndex;
        SceneManager.LoadScene(sceneIndex);
    }

    public void LoadStartScene() => LoadScene(Store.SceneMainMenu);

    public void LoadPreviousScene() => LoadScene(SceneManager.GetActiveScene().BuildIndex - 1);

    public void LoadNextScene() => LoadScene(SceneManager.GetActiveScene().BuildIndex + 1);

    public void LoadStartSceneDelay(float delay) => Invoke(nameof(LoadStartScene), delay);

    public void LoadPreviousSceneDelay(float delay) => Invoke(nameof(LoadPreviousScene), delay);

    public void LoadNextSceneDelay(float delay) => Invoke(nameof(LoadNextScene), delay);

    public void LoadSceneDelay(int sceneIndex, float delay) => StartCoroutine(LoadSceneCoroutine(sceneIndex, delay));

    public IEnumerator LoadSceneCoroutine(int sceneIndex, float delay)
    {
        yield return new WaitForSeconds(delay);
        LoadScene(sceneIndex);
    }

    public void QuitGame() => Application.Quit();

    /// <summary>Ends the process as soon as the application quits, so nothing lingers after the window is gone.</summary>
    protected override void OnApplicationQuit() => Application.TerminateProcess();
}
