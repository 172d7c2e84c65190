/*
 * Checks how configuration text reaches the static Load method of classes tagged with a Config
 * path. Classes are registered through CheckType and loaded together by Start, or loaded singly by
 * AddConfig, which returns a task. Loads finish as frames are stepped, after which the loaded
 * callbacks run and Loaded may turn true. The nested classes at the end append to the shared Calls
 * list, so tests assert the order of loads and listeners from it, along with the errors the
 * harness collects.
 */
using System.Text;
using Engine.Content;
using Engine.Core;
using Framework.Assets;
using Framework.Config;
using Framework.Tests.Assets;
using Framework.Tests.Async;

namespace Framework.Tests.Config;

using Manager = Framework.Config.ConfigManager;

[Collection("Engine")]
public sealed class ConfigManagerTests : IDisposable
{
    /// <summary>
    /// Static because the Load methods that write to it are static; the constructor empties it so
    /// that no entries carry over from an earlier test.
    /// </summary>
    private static readonly List<string> Calls = new();
    private readonly EngineHarness _engine = new();

    public ConfigManagerTests()
    {
        Calls.Clear();
        MapRes.Clear();
    }

    public void Dispose()
    {
        _engine.Dispose();
        MapRes.Clear();
    }

    private static void File(string path, string text) => Resources.Register(path, new TextAsset(path, Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Registers types in the given order, which is also the order their files are loaded in.
    /// CheckType passes over a class without the Config attribute, so PlainClass can be given
    /// without effect.
    /// </summary>
    private static Manager Registered(params Type[] types)
    {
        var manager = Manager.Ins;
        foreach (var type in types) manager.CheckType(type);
        return manager;
    }

    [Fact]
    public void Every_registered_file_reaches_its_class_then_the_listeners_run_on_a_later_frame()
    {
        File("Configs/items", "剑,盾");
        File("Configs/levels", "1;2;3");
        var manager = Registered(typeof(ItemsConfig), typeof(LevelsConfig), typeof(PlainClass));
        var loadedSeen = new List<bool>();
        // Records what Loaded says while the listeners run. The expected false means the flag
        // turns true only after them, so a listener must not wait for it.
        manager.AddLoadedCallback(() => loadedSeen.Add(manager.Loaded));
        manager.AddLoadedCallback(() => Calls.Add("listener"));

        manager.Start();
        // Start only begins the loading; no Load method runs before a frame is stepped.
        Assert.Empty(Calls);
        _engine.Host.Step();
        Assert.Equal(["items:剑,盾", "levels:1;2;3"], Calls);
        Assert.False(manager.Loaded);

        _engine.StepUntil(() => manager.Loaded, "loaded");
        Assert.Equal(["items:剑,盾", "levels:1;2;3", "listener"], Calls);
        Assert.Equal([false], loadedSeen);

        // A callback added once loading has finished is not run, neither at once nor on a later
        // frame.
        manager.AddLoadedCallback(() => Calls.Add("late"));
        _engine.Host.Step(3);
        Assert.DoesNotContain("late", Calls);
    }

    [Fact]
    public void A_CustomLoadPath_changes_where_a_file_is_read_but_not_its_key()
    {
        File("Configs/items", "default");
        File("zh/Configs/items", "中文");
        // The hook maps "Configs/items" to "zh/Configs/items" for reading only; ClassDataMap stays
        // keyed by the path in the attribute.
        Manager.CustomLoadPath = path => "zh/" + path;
        var manager = Registered(typeof(ItemsConfig));

        manager.Start();
        _engine.StepUntil(() => Calls.Count > 0, "load");

        Assert.Equal(["items:中文"], Calls);
        Assert.Equal("Configs/items", Assert.Single(manager.ClassDataMap.Keys));
    }

    [Fact]
    public void Of_two_classes_on_one_path_only_the_later_is_loaded()
    {
        File("Configs/items", "x");
        // The registry holds one class per path, so the second registration replaces the first and
        // only "items too" is called.
        var manager = Registered(typeof(ItemsConfig), typeof(ItemsConfigToo));

        manager.Start();
        _engine.StepUntil(() => manager.Loaded, "loaded");

        Assert.Equal(["items too:x"], Calls);
    }

    [Fact]
    public void A_failing_load_is_logged_and_the_others_still_load()
    {
        File("Configs/broken", "?");
        File("Configs/levels", "4");
        // Three outcomes in one run: a Load that throws, a file that does not exist, and a good
        // one. The listeners run regardless, but Loaded stays false.
        var manager = Registered(typeof(BrokenConfig), typeof(MissingConfig), typeof(LevelsConfig));
        manager.AddLoadedCallback(() => Calls.Add("listener"));

        manager.Start();
        _engine.StepUntil(() => Calls.Contains("listener"), "listeners");
        // Loaded turns true only after the listeners have run, so one more frame is given before
        // asserting that it did not.
        _engine.Host.Step();

        Assert.Equal(["broken", "levels:4", "listener"], Calls);
        Assert.False(manager.Loaded);
        // Only the throwing class gets a "加载" (load) line; the missing file is reported through
        // its quoted path instead.
        var failures = _engine.Errors.Where(e => e.Contains("加载")).ToList();
        var line = Assert.Single(failures);
        Assert.Contains(nameof(BrokenConfig), line);
        Assert.Contains("出错", line);
        Assert.Contains(_engine.Errors, e => e.Contains("'Configs/missing'"));
    }

    [Fact]
    public void Files_come_through_the_installed_resource_loader_and_loaded_stays_false_when_one_is_not_there()
    {
        Res.DefaultResType = typeof(MapRes);
        MapRes.Assets["Configs/items"] = new TextAsset("Configs/items", Encoding.UTF8.GetBytes("来自加载器"));
        // The same path holds different text in both sources, which shows that the installed
        // loader wins. "Configs/levels" exists only in the engine, so its failure shows that the
        // engine is not used as a fallback.
        File("Configs/items", "from the engine");
        File("Configs/levels", "only in the engine");
        var manager = Registered(typeof(ItemsConfig), typeof(LevelsConfig));
        manager.AddLoadedCallback(() => Calls.Add("listener"));

        manager.Start();
        _engine.StepUntil(() => Calls.Contains("listener"), "listeners");
        _engine.Host.Step();

        Assert.Equal(["items:来自加载器", "listener"], Calls);
        Assert.Equal(["load Configs/items", "load Configs/levels"], MapRes.Calls);
        Assert.False(manager.Loaded);
        Assert.Contains(_engine.Errors, e => e.Contains("'Configs/levels'"));
    }

    [Fact]
    public void With_every_file_there_the_installed_loader_serves_start_and_AddConfig_and_loaded_turns_true()
    {
        Res.DefaultResType = typeof(MapRes);
        MapRes.Assets["Configs/items"] = new TextAsset("Configs/items", Encoding.UTF8.GetBytes("a"));
        MapRes.Assets["Configs/levels"] = new TextAsset("Configs/levels", Encoding.UTF8.GetBytes("7"));
        var manager = Registered(typeof(ItemsConfig));

        // Both calls fall in the same frame, and LevelsConfig is not registered, so its single
        // "levels:7" entry comes from AddConfig alone.
        manager.Start();
        var task = manager.AddConfig(typeof(LevelsConfig));
        _engine.StepUntil(() => manager.Loaded && task.IsDone, "loaded");

        Assert.Null(task.Exception);
        Assert.Equal(["items:a", "levels:7"], Calls);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void A_class_without_a_load_method_is_refused_when_the_manager_starts()
    {
        var manager = Registered(typeof(NoLoadConfig));

        // Registration has already succeeded above; the missing Load method is detected in Start,
        // which throws directly to its caller instead of logging.
        var error = Assert.Throws<InvalidOperationException>(manager.Start);
        Assert.Contains(typeof(NoLoadConfig).FullName!, error.Message);
    }

    [Fact]
    public void AddConfig_loads_one_class_outside_the_registry()
    {
        // Only the "en/" file exists, so the load can succeed only if AddConfig applies
        // CustomLoadPath as well.
        File("en/Configs/levels", "9");
        Manager.CustomLoadPath = path => "en/" + path;

        var task = Manager.Ins.AddConfig(typeof(LevelsConfig));
        _engine.StepUntil(() => task.IsDone, "add config");

        Assert.Null(task.Exception);
        Assert.Equal(["levels:9"], Calls);
        Assert.Empty(Manager.Ins.ClassDataMap);
    }

    [Fact]
    public void AddConfig_of_an_untagged_class_completes_and_calls_nothing()
    {
        // PlainClass does have a Load method; without the attribute it has no path, so the task
        // completes with nothing called.
        var task = Manager.Ins.AddConfig(typeof(PlainClass));
        _engine.StepUntil(() => task.IsDone, "add config");

        Assert.Null(task.Exception);
        Assert.Empty(Calls);
    }

    /// <summary>
    /// A null file means none is registered, which produces the missing-file case. IsType demands
    /// the exact type, so an exception from Load must reach the task unwrapped. Reporting it is
    /// left to the caller, hence no "加载" line.
    /// </summary>
    [Theory]
    [InlineData(typeof(BrokenConfig), "Configs/broken", typeof(FormatException))]
    [InlineData(typeof(MissingConfig), null, typeof(InvalidOperationException))]
    public void AddConfig_faults_without_logging(Type type, string? file, Type expected)
    {
        if (file != null) File(file, "?");

        var task = Manager.Ins.AddConfig(type);
        _engine.StepUntil(() => task.IsDone, "add config");

        Assert.IsType(expected, task.Exception);
        Assert.DoesNotContain(_engine.Errors, e => e.Contains("加载"));
    }

    [Config("Configs/items")]
    private sealed class ItemsConfig
    {
        public static void Load(string text) => Calls.Add("items:" + text);
    }

    /// <summary>
    /// Shares its path with ItemsConfig for the duplicate-path test. Its Load is private and that
    /// of LevelsConfig internal, so together these classes show that the method's visibility does
    /// not matter.
    /// </summary>
    [Config("Configs/items")]
    private sealed class ItemsConfigToo
    {
        private static void Load(string text) => Calls.Add("items too:" + text);
    }

    [Config("Configs/levels")]
    private sealed class LevelsConfig
    {
        internal static void Load(string text) => Calls.Add("levels:" + text);
    }

    [Config("Configs/broken")]
    private sealed class BrokenConfig
    {
        public static void Load(string text)
        {
            // Recorded before throwing, so a test can tell that Load was reached and failed, as
            // opposed to never being called.
            Calls.Add("broken");
            throw new FormatException($"Configs/broken: '{text}' is not a configuration line.");
        }
    }

    [Config("Configs/missing")]
    private sealed class MissingConfig
    {
        public static void Load(string text) => Calls.Add("missing:" + text);
    }

    /// <summary>
    /// Tagged but without a Load method, the case that Start refuses.
    /// </summary>
    [Config("Configs/none")]
    private sealed class NoLoadConfig
    {
    }

    private sealed class PlainClass
    {
        public static void Load(string text) => Calls.Add("plain:" + text);
    }
}
