namespace Framework.UI.Core;

/// <summary>A view animation with start and end callbacks; each operation returns the animation for chaining.</summary>
public interface IAnimation
{
    IAnimation OnStart(Action callback);

    IAnimation OnEnd(Action callback);

    IAnimation Play();
}
