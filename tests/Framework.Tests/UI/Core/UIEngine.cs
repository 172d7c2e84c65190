using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Framework.UI.Components;
using Framework.UI.Core;

namespace Framework.Tests.UICore;

/// <summary>The engine fixture with the framework's UI templates registered and a started UI manager.</summary>
internal sealed class UIEngine : EngineFixture
{
    public UIEngine(params Type[] viewTypes) : this(true, viewTypes)
    {
    }

    /// <summary>Without the component templates "AlertDialog", "ToastContent" and "Toast" when <paramref name="componentTemplates"/> is false.</summary>
    public UIEngine(bool componentTemplates, params Type[] viewTypes)
    {
        Calls.Log.Clear();
        UIRootTemplate.Register();
        if (componentTemplates)
        {
            AlertDialogTemplate.Register();
            ToastTemplates.Register();
        }
        foreach (var type in new[] { typeof(AlertDialogView), typeof(ToastContent), typeof(ToastView) }.Concat(viewTypes))
            UIManager.Ins.CheckType(type);
        UIManager.Ins.Init();
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Tests reach the manager through the engine fixture that set it up.")]
    public UIManager Manager => UIManager.Ins;

    public Transform Canvas => Manager.Canvas.Transform;

    /// <summary>Opens a view and steps frames until it is open.</summary>
    public T Open<T>(ViewModel? vm = null) where T : View
    {
        var result = Manager.OpenAsync<T>(vm);
        Host.StepUntil(() => result.IsDone, 5f, "open " + typeof(T).Name);
        Assert.Null(result.Exception);
        return (T)result.Result;
    }

    /// <summary>Runs a task made on the main thread to its end by stepping frames.</summary>
    public T Await<T>(Task<T> task)
    {
        Host.StepUntil(() => task.IsCompleted, 5f, "task");
        return task.GetAwaiter().GetResult();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        Calls.Log.Clear();
    }
}
