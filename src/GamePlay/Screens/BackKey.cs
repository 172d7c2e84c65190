using Engine.Core;
using Engine.Input;

namespace GamePlay.Screens;

/// <summary>Runs an action when the back key ("escape") goes down.</summary>
public sealed class BackKey : Behaviour
{
    public Action? OnBack;

    protected override void Update()
    {
        if (Input.GetKeyDown("escape")) OnBack?.Invoke();
    }
}
