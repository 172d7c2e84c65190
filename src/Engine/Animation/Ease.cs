namespace Engine.Animation;

/// <summary>The default easing of tweens: fast at the start, gentle at the end.</summary>
public static class Ease
{
    public static float OutQuad(float t) => 1 - (1 - t) * (1 - t);
}
