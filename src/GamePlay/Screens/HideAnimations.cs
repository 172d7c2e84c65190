using Engine.Animation;

namespace GamePlay.Screens;

/// <summary>The screens' leaving rule: every listed animator plays the state named after its object plus " Hide".</summary>
public static class HideAnimations
{
    public const string Suffix = " Hide";

    public static void Play(Animator[] animators)
    {
        foreach (var a in animators)
            if (a != null && !a.IsDestroyed) a.Play(a.SceneObject.Name + Suffix);
    }
}
