/*
 * Checks loading, instantiating and releasing through Res, whose instances here are ResourcesRes,
 * and the sprite loader beside it. Tests put content in place first, either as a file through the
 * engine or as an object registered under a path, then start an operation and step the engine
 * until its result is done. Handles shows which loaded assets a ResourcesRes still holds for
 * Release. Missing assets end a load quietly with null, while missing templates make an
 * asynchronous instantiation fail with an error.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Framework.Assets;
using Framework.Async;

namespace Framework.Tests.Assets;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// Resources and Res.DefaultResType are static and so shared by the whole process; being in one
/// collection keeps these tests from running at the same time as other engine tests.
/// </summary>
[Collection("Engine")]
public sealed class ResTests : IDisposable
{
    private readonly AssetsEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Marker : Component
    {
        public int Value;
    }

    /// <summary>
    /// Registers a template that tests can recognise copies of: the Marker value 42 must be carried
    /// over, and the returned template lets a test check that a copy is a different object.
    /// </summary>
    private static SceneObject RegisterTemplate(string path, Vector3 localPosition)
    {
        var template = SceneObject.CreateTemplate("Tile");
        template.Transform.LocalPosition = localPosition;
        template.AddComponent<Marker>().Value = 42;
        Resources.Register(path, template);
        return template;
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_up_to_one_and_then_completes_with_the_asset()
    {
        _engine.WriteContent("Texts/hello.txt", "你好");
        var res = Res.Create();
        var seen = new List<float>();
        // The load path leaves out the extension that the content file was written with.
        var load = res.LoadAssetAsync<TextAsset>("Texts/hello");
        load.Callbackable().OnProgressCallback(seen.Add);
        Assert.False(load.IsDone);
        // Taken before any engine step, this is the lowest value that later reports may have; it
        // must stay below 1 while the load is unfinished.
        var first = load.Progress;
        Assert.InRange(first, 0f, 0.99f);

        _engine.StepUntil(() => load.IsDone, "load done");

        Assert.Equal("你好", load.Result.Text);
        Assert.Null(load.Exception);
        Assert.Equal(1f, seen[^1]);
        Assert.All(seen, p => Assert.True(p >= first));
        // Comparing with the sorted list proves that progress never goes back, while equal
        // neighbouring values are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Contains(load.Result, ((ResourcesRes)res).Handles);
    }

    [Fact]
    public void A_missing_path_completes_with_no_value_and_no_error()
    {
        var res = Res.Create();
        var load = res.LoadAssetAsync<TextAsset>("Texts/absent");
        _engine.StepUntil(() => load.IsDone, "load done");

        Assert.Null(load.Result);
        Assert.Null(load.Exception);
        Assert.Null(res.LoadAsset<TextAsset>("Texts/absent"));
        // Neither the asynchronous nor the synchronous miss leaves a handle, so Release has
        // nothing to unload for them.
        Assert.Empty(((ResourcesRes)res).Handles);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_asynchronous_instance_is_placed_under_the_parent_in_local_or_world_space(bool worldSpace)
    {
        RegisterTemplate("Templates/Tile", new Vector3(1, 2, 0));
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var res = Res.Create();

        var result = res.InstantiateAsync("Templates/Tile", parent.Transform, worldSpace);
        var progress = new List<float>();
        result.Callbackable().OnProgressCallback(progress.Add);
        _engine.StepUntil(() => result.IsDone, "instance");

        var instance = result.Result;
        Assert.False(instance.IsTemplate);
        Assert.Same(parent.Transform, instance.Transform.Parent);
        // The template stands at (1, 2, 0) and the parent at (10, 0, 0). In world space the copy
        // keeps (1, 2, 0); otherwise that value is taken as local to the parent and the world
        // position becomes (11, 2, 0).
        Assert.Equal(worldSpace ? new Vector3(1, 2, 0) : new Vector3(11, 2, 0), instance.Transform.Position);
        // An instantiation completes without reporting progress, unlike a plain asset load, so a
        // progress listener cannot be relied on here.
        Assert.Empty(progress);
    }

    [Fact]
    public void A_placed_instance_takes_the_local_position_and_rotation_and_the_typed_form_gives_its_component()
    {
        var template = RegisterTemplate("Templates/Tile", Vector3.Zero);
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var res = Res.Create();

        // The parent is offset by 10 on purpose: reading back a local position of (3, 4, 0) shows
        // that the given position is relative to the parent, not to the world.
        var placed = res.InstantiateAsync("Templates/Tile", new Vector3(3, 4, 0), rotation, parent.Transform);
        var typed = res.InstantiateAsync<Marker>("Templates/Tile", parent.Transform);
        var typedPlaced = res.InstantiateAsync<Marker>("Templates/Tile", new Vector3(5, 0, 0), rotation);
        _engine.StepUntil(() => placed.IsDone && typed.IsDone && typedPlaced.IsDone, "instances");

        Assert.Equal(new Vector3(3, 4, 0), placed.Result.Transform.LocalPosition);
        Assert.Equal(rotation, placed.Result.Transform.LocalRotation);
        Assert.Same(parent.Transform, placed.Result.Transform.Parent);
        Assert.Equal(42, typed.Result.Value);
        // The value 42 shows that the component came from the template, and this shows that it is
        // the copy's own component.
        Assert.NotSame(template.GetComponent<Marker>(), typed.Result);
        Assert.Same(parent.Transform, typed.Result.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), typedPlaced.Result.Transform.LocalPosition);
    }

    [Fact]
    public void A_synchronous_instance_is_a_copy_under_the_parent_and_a_missing_template_gives_none()
    {
        RegisterTemplate("Templates/Tile", new Vector3(1, 0, 0));
        var parent = new SceneObject("Parent");
        var res = Res.Create();

        var instance = res.Instantiate("Templates/Tile", parent.Transform);

        Assert.NotNull(instance);
        Assert.Same(parent.Transform, instance.Transform.Parent);
        Assert.NotNull(instance.GetComponent<Marker>());
        // The synchronous form returns null for a missing template, where the asynchronous forms
        // fail with an exception.
        Assert.Null(res.Instantiate("Templates/None"));
    }

    [Fact]
    public void An_instance_without_a_template_ends_failed_with_an_error_naming_the_key_in_every_form()
    {
        var res = Res.Create();
        _engine.WriteContent("Texts/not-a-template.txt", "text");
        // The first four cover each overload with a path that has nothing behind it. The last path
        // does exist but holds text, so it covers content of the wrong kind.
        var results = new List<IAsyncResult>
        {
            res.InstantiateAsync("Templates/None"),
            res.InstantiateAsync("Templates/None", Vector3.One, Quaternion.Identity),
            res.InstantiateAsync<Marker>("Templates/None"),
            res.InstantiateAsync<Marker>("Templates/None", Vector3.One, Quaternion.Identity),
            res.InstantiateAsync("Texts/not-a-template"),
        };
        var heard = 0;
        foreach (var result in results) result.Callbackable().OnCallback(_ => heard++);
        _engine.StepUntil(() => results.All(r => r.IsDone), "instances done");

        // Callbacks run for failed results too, exactly once for each.
        Assert.Equal(results.Count, heard);
        Assert.All(results.Take(4), r => Assert.Contains("'Templates/None'", r.Exception?.Message));
        Assert.Contains("'Texts/not-a-template'", results[4].Exception?.Message);
    }

    [Fact]
    public void A_cancelled_instance_result_makes_no_instance()
    {
        RegisterTemplate("Templates/Tile", Vector3.Zero);
        var parent = new SceneObject("Parent");
        var result = Res.Create().InstantiateAsync("Templates/Tile", parent.Transform);

        // Cancelling comes before the first engine step; the steps after it give the load a chance
        // to go on, and the childless parent shows that no copy was made.
        Assert.True(result.Cancel());
        _engine.Host.Step(3);

        Assert.True(result.IsCancelled);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void An_asset_whose_load_listener_fails_is_still_kept_for_release()
    {
        _engine.WriteContent("Texts/a.txt", "a");
        var res = (ResourcesRes)Res.Create();
        var load = res.LoadAssetAsync<TextAsset>("Texts/a");
        // The throwing listener must not stop the asset from being recorded, since an asset
        // missing from Handles would not be unloaded by Release.
        load.Callbackable().OnCallback(_ => throw new InvalidOperationException("a listener fails"));
        _engine.StepUntil(() => load.IsDone, "load done");

        Assert.Contains(load.Result, res.Handles);
    }

    [Fact]
    public void Release_unloads_every_loaded_asset_once_and_a_second_release_does_nothing()
    {
        _engine.WriteContent("Texts/a.txt", "a");
        _engine.WriteContent("Texts/b.txt", "b");
        var res = (ResourcesRes)Res.Create();
        var a = res.LoadAsset<TextAsset>("Texts/a");
        var b = res.LoadAssetAsync<TextAsset>("Texts/b");
        _engine.StepUntil(() => b.IsDone, "load b");
        Assert.Equal(2, res.Handles.Count);
        // Loading the path again gives the same object while it is loaded. That makes the later
        // check meaningful: a different object after Release means the first was really unloaded.
        Assert.Same(a, Resources.Load<TextAsset>("Texts/a"));

        res.Release();
        Assert.Empty(res.Handles);
        Assert.NotSame(a, Resources.Load<TextAsset>("Texts/a"));
        Assert.NotSame(b.Result, Resources.Load<TextAsset>("Texts/b"));

        res.Release();
        Assert.Empty(res.Handles);
    }

    [Fact]
    public void The_resource_folder_has_nothing_to_download_and_cannot_load_scenes_by_path()
    {
        var res = Res.Create();

        // These three results are done on return, with no engine step in between, because there is
        // nothing to fetch.
        Assert.True(res.Init().IsDone);
        Assert.True(res.CheckDownloadSize().IsDone);
        Assert.True(res.DownloadAssets().IsDone);
        Assert.Throws<NotImplementedException>(() => res.LoadScene("Scenes/Main"));
    }

    [Fact]
    public void Default_is_one_shared_instance_and_Create_makes_a_new_one_of_the_chosen_type()
    {
        Assert.Same(Res.Default, Res.Default);
        Assert.IsType<ResourcesRes>(Res.Default);
        Assert.NotSame(Res.Create(), Res.Create());

        // Create reads this static on each call, so the change comes after the checks that need
        // the usual type. A string cannot serve as a Res, and the error gives the full name of the
        // type.
        Res.DefaultResType = typeof(string);
        var error = Assert.Throws<InvalidOperationException>(() => Res.Create());
        Assert.Contains("System.String", error.Message);
    }

    /// <summary>
    /// Without a slash the whole path becomes the folder and the name is empty, so "star" and "UI/"
    /// both give an empty name.
    /// </summary>
    [Theory]
    [InlineData("UI/Icons/star", "UI/Icons", "star")]
    [InlineData("star", "star", "")]
    [InlineData("UI/", "UI", "")]
    public void ParsePath_splits_at_the_last_slash(string path, string folder, string name)
    {
        Assert.Equal((folder, name), SpriteLoader.ParsePath(path));
    }

    [Fact]
    public void The_sprite_loader_loads_by_path_keeps_the_load_and_releases_it()
    {
        var sprite = Sprite.CreateShape(SpriteShape.Rectangle, 1, 1, name: "star");
        Resources.Register("UI/Icons/star", sprite);
        var loader = new SpriteLoader();

        var found = loader.LoadSpriteAsync("UI/Icons/star");
        // A missing sprite completes with null, as a missing asset does in Res, so waiting for
        // both results ends.
        var missing = loader.LoadSpriteAsync("UI/Icons/none");
        _engine.StepUntil(() => found.IsDone && missing.IsDone, "sprites");

        Assert.Same(sprite, found.Result);
        Assert.Null(missing.Result);
        // The synchronous call gives null for the very path that the asynchronous call has just
        // found, so the two are not interchangeable.
        Assert.Null(loader.LoadSprite("UI/Icons/star"));
        loader.Release();
        Assert.Same(SpriteLoader.Default, SpriteLoader.Default);
    }
}
