/*
 * Checks how an asset path set on an image or raw image is loaded and which asset ends up shown.
 * Make hides the difference between the two controls behind a Target, and FakeRes records each
 * asynchronous load instead of finishing it. A test sets a path, picks the recorded promise from
 * Loads by index, ends it in the way under test and compares what the control shows. The loader
 * comes from the container when that supplies one, and from Res.Default otherwise.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Framework.Assets;
using Framework.Async;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Binding.Wrappers;
using Framework.UI.Core;

namespace Framework.Tests.UI.Binding.Wrappers;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>The sprite path of an image and the texture path of a raw image, loaded through the owner's loader.</summary>
[Collection("Engine")]
public sealed class PathSetterTests : IDisposable
{
    private readonly EngineFixture _engine = new(new EngineOptions());
    private readonly HeadlessHost _host;
    /// <summary>
    /// This instance reaches a control only through an Owner, which lets a test tell the
    /// container's loader from the one behind Res.Default.
    /// </summary>
    private readonly FakeRes _res = new();

    public PathSetterTests()
    {
        _host = _engine.Host;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>A loader whose loads stay pending until the test completes them.</summary>
    public sealed class FakeRes : Res
    {
        /// <summary>
        /// Entries stand in request order, so index 0 belongs to the first non-empty path. The
        /// promise is kept without its asset type, so one list serves both sprites and textures.
        /// </summary>
        public List<(string Key, Type Type, IPromise Promise)> Loads { get; } = new();

        public override string? DownloadURL { get; set; }

        public override IAsyncResult Init() => AsyncResult.Void();

        /// <summary>
        /// Throwing makes a setter that loads synchronously fail its test at once instead of
        /// bypassing Loads.
        /// </summary>
        public override T? LoadAsset<T>(string key) where T : class => throw new NotSupportedException("Path setters load asynchronously.");

        protected override void LoadScene(IProgressPromise<float, Scene> promise, string path, LoadSceneMode loadSceneMode) =>
            throw new NotSupportedException("Path setters load no scenes.");

        public override IProgressResult<float, string> CheckDownloadSize() => ProgressResult<float, string>.Void();

        public override IProgressResult<DownloadProgress> DownloadAssets() => ProgressResult<DownloadProgress>.Void();

        /// <summary>
        /// The promise is only stored, so a load stays open until the test sets a result or an
        /// exception, or cancels it.
        /// </summary>
        protected override void loadAssetAsync<T>(string key, IProgressPromise<float, T> promise) where T : class =>
            Loads.Add((key, typeof(T), promise));

        public override void Release()
        {
        }
    }

    private sealed class Owner(IRes res) : ICustomRes
    {
        public IRes GetRes() => res;
    }

    private sealed record Target(Component Control, Action<string> SetPath, Func<object?> Shown, object First, object Second, Type AssetType);

    /// <summary>
    /// The image goes through a factory binding and an observable, while the raw image's setter is
    /// taken straight from its wrapper. Both get the same container, since that decides which
    /// loader is used.
    /// </summary>
    private static Target Make(string kind, object? container)
    {
        var obj = new SceneObject(kind, null, rectTransform: true);
        obj.RectTransform.SizeDelta = new Vector2(64, 64);
        if (kind == "image")
        {
            var image = obj.AddComponent<Image>();
            var factory = new BindFactory(container);
            // Starts empty so that binding requests nothing; otherwise Loads[0] would not be the
            // first path a test sets.
            var path = new ObservableProperty<string>("");
            factory.Bind(image, path);
            return new Target(image, p => path.Value = p, () => image.Sprite,
                Sprite.CreateShape(SpriteShape.Rectangle, 1, 1, name: "star"), Sprite.CreateShape(SpriteShape.Rectangle, 1, 1, name: "moon"), typeof(Sprite));
        }
        var raw = obj.AddComponent<RawImage>();
        var setter = new RawImageWrapper(raw, container).GetFieldChangeCb()!;
        return new Target(raw, setter, () => raw.Texture, new Texture2D(1, 1, name: "star"), new Texture2D(2, 2, name: "moon"), typeof(Texture2D));
    }

    [Theory]
    [InlineData("image")]
    [InlineData("raw")]
    public void A_path_loads_through_the_containers_loader_and_shows_the_asset_once_loaded(string kind)
    {
        // With this type set, Res.Default can be cast to FakeRes and its own Loads inspected. Its
        // list must stay empty here while _res receives the one request.
        Res.DefaultResType = typeof(FakeRes);
        var target = Make(kind, new Owner(_res));

        target.SetPath("Icons/star");
        Assert.Null(target.Shown());
        var load = Assert.Single(_res.Loads);
        Assert.Equal(("Icons/star", target.AssetType), (load.Key, load.Type));
        // No host step follows, so the asset has to be on the control by the time SetResult
        // returns.
        load.Promise.SetResult(target.First);

        Assert.Same(target.First, target.Shown());
        Assert.Empty(((FakeRes)Res.Default).Loads);
    }

    [Theory]
    [InlineData("image")]
    [InlineData("raw")]
    public void Without_a_loader_of_its_own_the_container_uses_the_default_loader(string kind)
    {
        Res.DefaultResType = typeof(FakeRes);
        // A plain object does not implement ICustomRes, which sends the request to the default
        // loader.
        var target = Make(kind, new object());

        target.SetPath("Icons/moon");
        var load = Assert.Single(((FakeRes)Res.Default).Loads);
        load.Promise.SetResult(target.Second);

        Assert.Equal("Icons/moon", load.Key);
        Assert.Same(target.Second, target.Shown());
    }

    [Theory]
    [InlineData("image")]
    [InlineData("raw")]
    public void An_empty_path_keeps_what_is_shown_and_loads_nothing(string kind)
    {
        var target = Make(kind, new Owner(_res));
        target.SetPath("Icons/star");
        _res.Loads[0].Promise.SetResult(target.First);

        target.SetPath("");

        // The count is still 1 from the star path, so the empty path reached no loader.
        Assert.Single(_res.Loads);
        Assert.Same(target.First, target.Shown());
    }

    [Theory]
    [InlineData("image", "failed", null)]
    [InlineData("raw", "failed", null)]
    [InlineData("image", "cancelled", "first")]
    [InlineData("raw", "cancelled", "first")]
    [InlineData("image", "destroyed", "first")]
    [InlineData("raw", "destroyed", "first")]
    [InlineData("image", "completed", "second")]
    [InlineData("raw", "completed", "second")]
    public void The_second_load_decides_by_how_it_ends(string kind, string outcome, string? expected)
    {
        var target = Make(kind, new Owner(_res));
        target.SetPath("Icons/star");
        _res.Loads[0].Promise.SetResult(target.First);
        target.SetPath("Icons/moon");
        var second = _res.Loads[1].Promise;

        // The first asset is already shown when the second load ends. A failure clears it,
        // cancelling keeps it, and a result replaces it unless the control is destroyed by then.
        switch (outcome)
        {
            case "failed":
                second.SetException(new FileNotFoundException("Icons/moon"));
                break;
            case "cancelled":
                ((IAsyncResult)second).Cancel();
                break;
            case "destroyed":
                SceneObject.Destroy(target.Control.SceneObject);
                // Destruction is checked after a frame has run; completing the promise before that
                // would not test a late result.
                _host.Step();
                Assert.True(target.Control.IsDestroyed);
                second.SetResult(target.Second);
                break;
            default:
                second.SetResult(target.Second);
                break;
        }

        // The "failed" rows pass null, which falls to the last arm and so expects an empty
        // control.
        var shown = expected switch { "first" => target.First, "second" => target.Second, _ => null };
        Assert.Same(shown, target.Shown());
    }

    [Theory]
    [InlineData("image")]
    [InlineData("raw")]
    public void The_load_that_completes_last_decides_what_is_shown(string kind)
    {
        var target = Make(kind, new Owner(_res));
        target.SetPath("Icons/star");
        target.SetPath("Icons/moon");

        // Completed in reverse order of request: the moon is set first, then the star replaces it
        // although its path is the older one.
        _res.Loads[1].Promise.SetResult(target.Second);
        _res.Loads[0].Promise.SetResult(target.First);

        Assert.Same(target.First, target.Shown());
    }
}
