using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine.Content;
using Framework.Assets;
using Framework.Async;
using Framework.Core;
using IAsyncResult = Framework.Async.IAsyncResult;

namespace Framework.Config;

using Log = Framework.Log.Log;
using Timer = Engine.Animation.Timer;

/// <summary>
/// Loads the text file of every registered configuration class through the framework's resource loader
/// (<see cref="Res.Default"/>, so a game that installs its own loader is served by it) and hands its text to the
/// class's static <c>Load(string)</c>; once all files are done, tells its listeners on a following frame. The content
/// format is up to each class.
/// </summary>
public sealed class ConfigManager : ManagerBase<ConfigManager, ConfigAttribute, string>
{
    private const BindingFlags LoadFlags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private const DynamicallyAccessedMemberTypes LoadMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private readonly object[] _objects = new object[1];
#pragma warning disable IDE1006 // names the design documents give these members
    private MulAsyncResult? asyncResult;
#pragma warning restore IDE1006
    private Action? _loadedCb;
    private volatile bool _failed;

    /// <summary>Maps each attribute path to the path actually loaded, for example into a folder of another language; null loads the paths as written.</summary>
    public static Func<string, string>? CustomLoadPath { get; set; }

    /// <summary>
    /// True once the loaded callbacks have run and every file was loaded and taken by its class; they still read
    /// false while they run. When a file could not be loaded or its class's <c>Load</c> failed, the callbacks still
    /// run (loading is over) but this stays false.
    /// </summary>
    public bool Loaded { get; set; }

    public override void Start()
    {
        asyncResult = new MulAsyncResult();
        _failed = false;
        foreach (var data in GetAllClassDatas())
        {
            var path = LoadPath(((ConfigAttribute)data.Attribute).Path);
            var load = FindLoad(data.Type);
            var text = Res.Default.LoadAssetAsync<TextAsset>(path);
            // Failures are told here and go no further: a loader may complete inside this very call, and an error
            // raised into it would stop the remaining files from being asked for at all.
            text.Callbackable().OnCallback(r =>
            {
                // The loads may complete in any order and on any thread the loader chooses; one Load runs at a time.
                lock (_objects)
                {
                    string content;
                    try
                    {
                        content = Text(r, path);
                    }
                    catch (InvalidOperationException e)
                    {
                        _failed = true;
                        Log.Error(e.Message);
                        return;
                    }
                    _objects[0] = content;
                    try
                    {
                        load.Invoke(null, _objects);
                    }
                    catch (TargetInvocationException e) when (e.InnerException != null)
                    {
                        _failed = true;
                        Log.Error("加载", load.DeclaringType, "出错", e.InnerException);
                    }
                }
            });
            asyncResult.AddAsyncResult(text);
        }
        asyncResult.Callbackable().OnCallback(_ => Timer.NextFrame(() =>
        {
            _loadedCb?.Invoke();
            Loaded = !_failed;
        }));
    }

    /// <summary>Loads one configuration class that is not in the registry; a class without <see cref="ConfigAttribute"/> completes at once.</summary>
    public IAsyncTask AddConfig([DynamicallyAccessedMembers(LoadMethods)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return new AsyncTask(LoadOne(type)).Start();
    }

    public void AddLoadedCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _loadedCb += action;
    }

    private IEnumerator LoadOne([DynamicallyAccessedMembers(LoadMethods)] Type type)
    {
        var attribute = type.GetCustomAttribute<ConfigAttribute>(inherit: false);
        if (attribute == null) yield break;
        var path = LoadPath(attribute.Path);
        var load = FindLoad(type);
        var text = Res.Default.LoadAssetAsync<TextAsset>(path);
        yield return text.WaitForDone();
        _objects[0] = Text(text, path);
        try
        {
            load.Invoke(null, _objects);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    private static string LoadPath(string path) => CustomLoadPath is { } map ? map(path) : path;

    private static MethodInfo FindLoad([DynamicallyAccessedMembers(LoadMethods)] Type type) =>
        type.GetMethod("Load", LoadFlags, [typeof(string)])
        ?? throw new InvalidOperationException($"Configuration class {type.FullName} has no static Load(string) method to take its file's text.");

    private static string Text(IAsyncResult result, string path)
    {
        if (result.Exception is { } error)
            throw new InvalidOperationException($"Configuration file '{path}' could not be loaded: {error.Message}", error);
        return (result.Result as TextAsset)?.Text
            ?? throw new InvalidOperationException($"Configuration file '{path}' could not be loaded: the resource path holds no text asset.");
    }
}
