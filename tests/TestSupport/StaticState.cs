/*
 * Restores static state between tests from one table that pairs each reset action with the names
 * of the fields it restores. Reset runs the actions in table order, and Covered gathers the names
 * from the same rows, while Exempt is a separate map from field name to reason. The names are
 * plain strings, so a row's action and its names have to be edited together. EngineFixture calls
 * Reset before it makes its first host and again after it disposes one. Many exemptions lean on
 * that order, because ending the engine is what clears or outdates their fields.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Assets;
using Framework.Config;
using Framework.Core;
using Framework.UI.Components;
using GamePlay.Ads;
using GamePlay.Puzzle;
using GamePlay.Screens;
using GamePlay.Strings;

namespace TestSupport;

using Log = Framework.Log.Log;

/// <summary>
/// The process-wide state of the engine, the framework and the game, and the one way to put it back to its start.
/// Every mutable static field of those assemblies is either put back by <see cref="Reset"/> (<see cref="Covered"/>)
/// or named with the reason it needs no reset (<see cref="Exempt"/>); a guard test fails on any field in neither.
/// </summary>
public static class StaticState
{
    /// <summary>
    /// Names are written as namespace, type and field, with `1 for one type parameter, so
    /// "Framework.Core.Singleton`1.s_instance" stands for the field in every closed form of that
    /// generic type. One action may answer for many fields: the Store row has a single call and 15
    /// names. Building the table only creates delegates, and nothing is reset until Reset runs. It
    /// must stay above Covered, since static initialisers run in textual order: declared below, it
    /// would still be null when Covered reads it, and the type would fail to initialise.
    /// </summary>
    private static readonly (Action Reset, string[] Fields)[] Resets =
    [
        (Log.Reset,
        [
            "Framework.Log.Log.s_logFileDir", "Framework.Log.Log.EnableLog", "Framework.Log.Log.EnableSaveToFile",
            "Framework.Log.Log.EnableTime", "Framework.Log.Log.EnableStack", "Framework.Log.Log.LogFileName",
            "Framework.Log.Log.Prefix", "Framework.Log.Log.LogFileWriter", "Framework.Log.Log.UseEngineConsole",
            "Framework.Log.Log.s_fileFailed",
        ]),
        (Debug.ResetForTests, ["Engine.Core.Debug.MessageLogged", "Engine.Core.Debug.ConsoleLevel"]),
        (() => Label.DefaultFont = null, ["Engine.UI.Label.DefaultFont"]),
        (() => SortingLayers.Configure(), ["Engine.Rendering.SortingLayers.s_layers"]),
        (Res.Reset, ["Framework.Assets.Res.s_default", "Framework.Assets.Res.DefaultResType"]),
        (SpriteLoader.Reset, ["Framework.Assets.SpriteLoader.s_default"]),
        (JsonHelper.Reset, ["Framework.Config.JsonHelper.registerd", "Framework.Config.JsonHelper.s_options"]),
        (() => ConfigManager.CustomLoadPath = null, ["Framework.Config.ConfigManager.CustomLoadPath"]),
        (ConfigBase.ClearCache, ["Framework.Core.ConfigBase.Configs"]),
        (ReflectionHelper.Reset, ["Framework.Core.ReflectionHelper.s_curGameAssembly", "Framework.Core.ReflectionHelper.s_resolved"]),
        (CommonHelper.ResetCache, ["Framework.Core.CommonHelper.s_isIpad"]),
        (Context.ResetForTests, ["Framework.Core.Context.s_context", "Framework.Core.Context.Contexts"]),
        (Message.ResetForTests, ["Framework.Core.Message._instance"]),
        (SingletonInstances.ForgetAll,
        [
            "Framework.Core.Singleton`1.s_instance", "Framework.Core.SingletonProperty`1.s_instance",
            "Framework.Core.ManagerBase`3.s_ins",
        ]),
        (CustomButton.ResetGrayMaterial, ["Framework.UI.Components.CustomButton.s_grayMat"]),
        (Toast.Reset, ["Framework.UI.Components.Toast.toastContent"]),
        (Texts.ResetForTests, ["GamePlay.Strings.Texts.s_language", "GamePlay.Strings.Texts.Changed"]),
        (AdsMgr.ForgetInstance, ["GamePlay.Ads.AdsMgr.mInstance"]),
        (AnalyticsMgr.ForgetInstance, ["GamePlay.Ads.AnalyticsMgr.mInstance"]),
        (Confirmation.ResetForTests, ["GamePlay.Screens.Confirmation.s_dialog", "GamePlay.Screens.Confirmation.s_answer", "GamePlay.Screens.Confirmation.s_engine"]),
        (HelpPanel.ResetForTests, ["GamePlay.Screens.HelpPanel.s_open"]),
        (CodeEntry.ResetForTests, ["GamePlay.Screens.CodeEntry.s_open"]),
        (GamePlay.Scenes.EditorScene.ResetForTests, ["GamePlay.Scenes.EditorScene.s_toEdit"]),
        (Store.ResetForTests,
        [
            "GamePlay.Puzzle.Store.s_db", "GamePlay.Puzzle.Store.stageConfigs", "GamePlay.Puzzle.Store.LastSceneIndex",
            "GamePlay.Puzzle.Store.Time", "GamePlay.Puzzle.Store.Steps", "GamePlay.Puzzle.Store.LastScrollPosition",
            "GamePlay.Puzzle.Store.CurrentColor", "GamePlay.Puzzle.Store.CurrentColorIndex",
            "GamePlay.Puzzle.Store.Difficulty", "GamePlay.Puzzle.Store.StageToSelect", "GamePlay.Puzzle.Store.Hints",
            "GamePlay.Puzzle.Store.s_layoutStage", "GamePlay.Puzzle.Store.s_daily", "GamePlay.Puzzle.Store.DailyDate", "GamePlay.Puzzle.Store.Clock",
        ]),
    ];

    /// <summary>
    /// The old value may still be in the field after Reset; the reason holds only while the owning
    /// code replaces it for a new engine instead of reading it. A field whose leftover the next
    /// engine would read belongs in Resets.
    /// </summary>
    private const string EndedWithEngine = "tied to the engine that made it and made afresh for the next one";
    /// <summary>
    /// Holds because the fixture disposes its host before it resets. If one of these components
    /// stopped clearing its field in OnDestroy, the field would need a row in Resets, as
    /// AdsMgr.mInstance has.
    /// </summary>
    private const string GoneWithObject = "cleared by the component's OnDestroy, which ending the engine runs for every object";
    /// <summary>
    /// Unlike the fields cleared in OnDestroy, these may go on pointing at a destroyed object; the
    /// next use has to notice that and replace it. Singleton`1.s_instance is instead forgotten
    /// through a row in Resets.
    /// </summary>
    private const string RefoundWhenDestroyed = "found or made again when its object is destroyed, which ending the engine does";
    /// <summary>
    /// This covers the contents as well as the reference: a readonly array still lets its elements
    /// be changed, and one such write would carry over into every later test in the process.
    /// </summary>
    private const string Table = "a fixed table, filled where it is declared and never written";
    /// <summary>
    /// Leftovers from the last use stay in the buffer, so each user must clear it before filling
    /// it, not after. Buffers kept per thread, such as LayoutCode.s_blocks, state their own reason
    /// in Exempt.
    /// </summary>
    private const string Scratch = "a scratch buffer, cleared before each use on the main thread";
    /// <summary>
    /// Entries may depend on types alone, so a later test gets the same answers without working
    /// them out again. A cache filled from a test's own content or settings does not qualify;
    /// ConfigBase.Configs, for one, is cleared by a row in Resets.
    /// </summary>
    private const string Cache = "a cache of facts about types, the same in every run";
    /// <summary>
    /// Only the object's identity matters. Putting a new one in its place while a thread held the
    /// old one would let a second thread into the guarded code.
    /// </summary>
    private const string Lock = "a lock object";
    /// <summary>
    /// The same instance serves one engine after another. Giving such an object a changeable member
    /// would end the exemption, and a list of static fields would not show that change.
    /// </summary>
    private const string Shared = "a shared object that holds no state of its own";
    /// <summary>
    /// Clearing these would do harm: a module initialiser runs once per process, so a registration
    /// dropped between two tests would not be made again for the later ones.
    /// </summary>
    private const string Generated = "the JSON code the source generator wrote, registered once per process by the module's initialiser";

    /// <summary>The static fields that need no reset, each with the reason.</summary>
    public static IReadOnlyDictionary<string, string> Exempt { get; } = new Dictionary<string, string>
    {
        ["Engine.Hosting.EngineLoop.s_current"] = "the running engine: set by a host and cleared by its Dispose, which every fixture runs",
        ["Engine.Physics2D.Collider2D.s_nextId"] = "a counter that keeps collider ids unique in the process; only their identity and order are used",
        ["Engine.Core.Instantiation.FieldCache"] = Cache,
        ["Framework.UI.Core.View._type2TransPath"] = Cache,
        ["Engine.Input.KeyNames.Names"] = Table,
        ["GamePlay.Screens.KeyTable.Everywhere"] = Table,
        ["GamePlay.Screens.KeyTable.Ringed"] = Table,
        ["GamePlay.Screens.KeyTable.WordCaps"] = Table,
        ["GamePlay.Screens.KeyTable.Rows"] = Table,
        ["GamePlay.Screens.GameInfo.Shipped"] = Table,
        ["Engine.UI.Label.Fallback"] = Shared,
        ["GamePlay.Strings.LanguageChoice.Codes"] = Table,
        ["GamePlay.Strings.Texts.Tables"] = "the string tables built into the game, read once and never written",
        ["Engine.Audio.OggPages.CrcTable"] = Table,
        ["Framework.Util.LightmapExtension.Names"] = Table,
        ["GamePlay.Puzzle.BoardKeys.MoveKeys"] = Table,
        ["GamePlay.Puzzle.SolutionReplay.Speeds"] = Table,
        ["GamePlay.Storage.Database.DefaultSettings"] = Table,
        ["GamePlay.Storage.Database.Schema"] = Table,
        ["Engine.Content.DataContracts.Pending"] = Generated,
        ["Engine.Content.DataContracts+Made.Sources"] = Generated,
        ["Engine.Content.DataContracts+Made.Found"] = Cache,
        ["Engine.Platform.PlayerPrefsJson.Default"] = Generated,
        ["Engine.Platform.PlayerPrefsJson.s_defaultOptions"] = Generated,
        ["Framework.Core.FrameworkJson.Default"] = Generated,
        ["Framework.Core.FrameworkJson.s_defaultOptions"] = Generated,
        ["GamePlay.Puzzle.StageJson.Default"] = Generated,
        ["GamePlay.Puzzle.StageJson.s_defaultOptions"] = Generated,
        ["Framework.UI.Binding.List.BindIpairsViewList`2.ItemPattern"] = "a compiled pattern, the same in every run",
        ["Framework.Util.RecyclableList`1.PoolLock"] = Lock,
        ["Framework.Util.RecyclableList`1.s_pool"] = "a pool of emptied lists: a list leaves it cleared, so nothing of one test reaches another",
        ["GamePlay.Puzzle.Solver.s_spare"] = "a spare position set, cleared before each solve",
        ["GamePlay.Puzzle.LayoutCode.s_blocks"] = "a per-thread list of blocks, emptied before each code is read",
        ["GamePlay.Puzzle.DailyPuzzle.Pool"] = "the daily puzzles shipped inside the assembly, read once, never changed",
        ["GamePlay.Puzzle.DistanceTable.s_spare"] = "spare work buffers, cleared or overwritten before each build",
        ["Engine.UI.OutlineText.Directions"] = Table,
        ["Framework.Assets.Net.DownloadUrl.Separators"] = Table,
        ["Framework.UI.Binding.Wrappers.BindTool.supportWrapperTypes"] = Table,
        ["Framework.UI.Binding.Wrappers.BindTool.defaultWrapperCon"] = Cache,
        ["Framework.UI.Binding.Wrappers.BindTool.args"] = "a per-thread argument array, emptied after each call",
        ["Framework.Util.MultiMap`2.Empty"] = "the empty list handed out for a missing key; nothing adds to it",
        ["GamePlay.Hosting.GameLauncher.IconSizes"] = Table,
        ["GamePlay.Puzzle.Board.MirroredRows"] = Table,
        ["GamePlay.Puzzle.Board.Slides"] = Table,
        ["GamePlay.Puzzle.Board.Place"] = Table,
        ["GamePlay.Puzzle.Board.MirrorPlace"] = Table,
        ["GamePlay.Puzzle.Board.NextBlockCell"] = Table,
        ["GamePlay.Puzzle.Store.Colors"] = Table,
        ["GamePlay.Scenes.Look.Blocks"] = Table,
        ["GamePlay.Screens.Win.TutorialLevels"] = Table,
        ["GamePlay.Screens.Win.EasyLevels"] = Table,
        ["GamePlay.Screens.Win.MediumLevels"] = Table,
        ["GamePlay.Screens.Win.HardLevels"] = Table,
        ["Framework.UI.Components.TextOutline.VertexList"] = Scratch,
        ["Framework.UI.Components.UIFillSlicedImage.s_VertScratch"] = Scratch,
        ["Framework.UI.Components.UIFillSlicedImage.s_UVScratch"] = Scratch,
        ["Framework.Core.ComponentSingleton`1.Locker"] = Lock,
        ["Framework.Core.Singleton`1.Locker"] = Lock,
        ["Framework.Core.SingletonProperty`1.Lock"] = Lock,
        ["Framework.Log.Log.FileLock"] = Lock,
        ["Framework.Core.SingletonInstances.Forget"] = "the holders that have made an instance; forgetting the instances leaves the list valid",
        ["Framework.Core.ComponentSingleton`1.s_instance"] = RefoundWhenDestroyed,
        ["Framework.Core.ComponentSingletonProperty`1.s_instance"] = RefoundWhenDestroyed,
        ["Framework.Execution.CoroutineOwner.s_current"] = EndedWithEngine,
        ["Framework.Execution.CoroutineOwner.s_currentLoop"] = EndedWithEngine,
        ["Framework.Input.InputManager.s_currentDevice"] = EndedWithEngine,
        ["Framework.Input.InputManager.s_mouseLeftClickTime"] = EndedWithEngine,
        ["Framework.Input.InputManager.s_run"] = EndedWithEngine,
        ["GamePlay.Ads.AdsBootstrap.s_createdFor"] = EndedWithEngine,
        ["GamePlay.Puzzle.BackgroundMusic.mInstance"] = GoneWithObject,
        ["GamePlay.Puzzle.PlayArea.mInstance"] = GoneWithObject,
        ["GamePlay.Puzzle.PlayAreaTop.mInstance"] = GoneWithObject,
        ["Framework.Async.AsyncResult.s_voidResult"] = "a finished result shared by every caller; it can no longer change",
        ["Framework.Async.AsyncResult`1.s_voidResult"] = "a finished result shared by every caller; it can no longer change",
        ["Framework.Async.ProgressResult`1.s_voidResult"] = "a finished result shared by every caller; it can no longer change",
        ["Framework.Async.ProgressResult`2.s_voidResult"] = "a finished result shared by every caller; it can no longer change",
        ["Framework.Async.WaitForBackgroundThread.Default"] = Shared,
        ["Framework.Async.WaitForMainThread.Default"] = Shared,
        ["Engine.Rendering.Shader.Gray"] = Shared,
        ["Engine.Rendering.Shader.Outline"] = Shared,
        ["Engine.UI.InputField.Fallback"] = Shared,
        ["Engine.UI.RichLabel.Fallback"] = Shared,
        ["Framework.Assets.Net.HttpTransfer.Client"] = "the shared HTTP client; every request carries its own settings",
        ["Framework.Assets.Net.DownloadTargets.Busy"] = "the files being downloaded now; each download takes its entry out when it ends, and each test downloads into its own folder",
        ["Framework.Config.JsonData.Encoder"] = Shared,
    };

    /// <summary>The static fields that <see cref="Reset"/> puts back.</summary>
    public static IReadOnlyCollection<string> Covered { get; } = Resets.SelectMany(r => r.Fields).ToHashSet();

    /// <summary>Puts every covered static field back to its start value. Call it while no engine runs.</summary>
    public static void Reset()
    {
        // The actions run one after another on the calling thread, and the field names play no
        // part here. An exception ends the loop with the later rows not run, and in the fixture's
        // Dispose it would also skip deleting the temp folder, so an action should not throw. Each
        // must also bear being repeated: one fixture's Dispose and the next one's constructor both
        // call Reset with no engine in between, and the first call in a process meets state
        // nothing has used yet.
        foreach (var (reset, _) in Resets) reset();
    }
}
