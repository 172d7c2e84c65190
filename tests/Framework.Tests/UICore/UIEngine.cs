using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Framework.Assets;
using Framework.UI.Components;
using Framework.UI.Core;

namespace Framework.Tests.UICore;

using Log = Framework.Log.Log;

/// <summary>A headless engine with the framework's UI templates registered, a started UI manager and fresh shared state.</summary>
internal sealed class UIEngine : IDisposable
{
    private readonly string _root;

    public UIEngine(params Type[] viewTypes) : this(true, viewTypes)
    {
    }

    /// <summary>Without the component templates "AlertDialog", "ToastContent" and "Toast" when <paramref name="componentTemplates"/> is false.</summary>
    public UIEngine(bool componentTemplates, params Type[] viewTypes)
    {
        ResetShared();
        _root = Path.Combine(Path.GetTempPath(), "fw-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Content"));
        Host = new HeadlessHost(new EngineOptions { ContentRoot = Path.Combine(_root, "Content"), DataDirectory = Path.Combine(_root, "Data") });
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

    public HeadlessHost Host { get; }

    public UIManager Manager => UIManager.Ins;

    public Transform Canvas => Manager.Canvas.Transform;

    public IReadOnlyList<ConsoleMessage> Errors => Host.Loop.Console.Snapshot().Where(m => m.Type == LogType.Error).ToList();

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

    public void Dispose()
    {
        Host.Dispose();
        ResetShared();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
            // Nothing writes there; a stray handle only delays the cleanup to the temp folder's own.
        }
    }

    private static void ResetShared()
    {
        Log.Reset();
        Res.Reset();
        UIManager.ResetIns();
        Toast.Reset();
        Calls.Log.Clear();
        Label.DefaultFont = null;
    }
}
