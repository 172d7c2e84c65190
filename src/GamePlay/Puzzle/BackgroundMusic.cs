using System.Diagnostics.CodeAnalysis;
using Engine.Audio;
using Engine.Core;

namespace GamePlay.Puzzle;

/// <summary>
/// The one music object of the process, with the music's audio source and the low-pass filter that muffles it
/// during a stage. It is made with the first main menu and kept across scene loads; copies made by later visits
/// of the main menu remove themselves.
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
#pragma warning disable IDE1006 // names the design documents give these members
    private static BackgroundMusic? mInstance;
#pragma warning restore IDE1006

    /// <summary>The music object, made with the first main menu.</summary>
    public static BackgroundMusic Instance => mInstance
        ?? throw new InvalidOperationException("BackgroundMusic has no music object; the main menu scene (GameScenes.MainMenu) creates it, so a run that opens another scene first has none. Use BackgroundMusic.TryGetInstance where the music may be missing.");

    /// <summary>The music object, when there is one: a run that opens a stage first has none.</summary>
    public static bool TryGetInstance([NotNullWhen(true)] out BackgroundMusic? music)
    {
        music = mInstance;
        return music != null;
    }

    public AudioSource? Source => GetComponent<AudioSource>();

    public AudioLowPassFilter? LowPass => GetComponent<AudioLowPassFilter>();

    protected override void Awake()
    {
        if (mInstance != null && mInstance != this && !mInstance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        mInstance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }
}
