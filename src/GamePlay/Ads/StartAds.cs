using Engine.Core;

namespace GamePlay.Ads;

/// <summary>Opens the stage selection (build index 1) as soon as its scene starts; it belongs in a scene before that one.</summary>
public sealed class StartAds : Behaviour
{
    public const int NextSceneIndex = 1;

    protected override void Start() => SceneManager.LoadScene(NextSceneIndex);
}
