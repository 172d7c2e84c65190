using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>
/// Changes the whole screen by loading another scene by build index, at once or after a delay, and records the
/// scene that was left in <see cref="Store.LastSceneIndex"/>. Pending delayed loads die with the component. From the
/// moment a delayed load is asked for, keys reach nothing until the next scene has loaded.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Buttons and animators call it on the scene loader of their screen.")]
    public void LoadScene(int sceneIndex)
    {
        Store.LastSceneIndex = SceneManager.GetActiveScene().BuildIndex;
        SceneManager.LoadScene(sceneIndex);
    }

    public void LoadStartScene() => LoadScene(Store.SceneMainMenu);

    public void LoadPreviousScene() => LoadScene(SceneManager.GetActiveScene().BuildIndex - 1);

    public void LoadNextScene() => LoadScene(SceneManager.GetActiveScene().BuildIndex + 1);

    public void LoadStartSceneDelay(float delay) => Leave(nameof(LoadStartScene), delay);

    public void LoadPreviousSceneDelay(float delay) => Leave(nameof(LoadPreviousScene), delay);

    public void LoadNextSceneDelay(float delay) => Leave(nameof(LoadNextScene), delay);

    public void LoadSceneDelay(int sceneIndex, float delay) => StartCoroutine(LoadSceneCoroutine(sceneIndex, delay));

    private void Leave(string load, float delay)
    {
        Input.SuspendKeysUntilSceneLoad();
        Invoke(load, delay);
    }

    public IEnumerator LoadSceneCoroutine(int sceneIndex, float delay)
    {
        Input.SuspendKeysUntilSceneLoad();
        yield return new WaitForSeconds(delay);
        LoadScene(sceneIndex);
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Buttons and animators call it on the scene loader of their screen.")]
    public void QuitGame() => Application.Quit();

    /// <summary>
    /// Writes the records that earlier saves could not, then ends the process as soon as the application quits, so
    /// nothing lingers after the window is gone.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        Store.FlushUnsaved();
        Application.TerminateProcess();
    }
}
