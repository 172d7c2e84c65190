/*
 * Tests loading content by path, against real files that Write puts into the content folder of a
 * TestEngine. A test loads through the static Resources calls or asks a store's FindFile, then
 * checks the result and often _engine.Errors, which tells a silent absence from a reported
 * failure. xunit builds a new instance for every test case, so a case gets its own TestEngine,
 * while the JSON contracts are registered through static calls and outlast it. StageDataJson is
 * registered up front and LateDataJson on demand, which is why they are separate contexts.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Hosting;

namespace Engine.Tests.Content;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TestEngine _engine = new();

    /// <summary>
    /// Runs once, before the first instance is made, so the contract for StageData is in place for
    /// all the cases although each has a new engine.
    /// </summary>
    static ResourceStoreTests() => DataContracts.Add(StageDataJson.Default);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Has a context of its own that the static constructor does not register. If StageDataJson
    /// also covered this type, the callback under test might not be needed.
    /// </summary>
    public sealed class LateData : DataAsset
    {
        public int value;
    }

    [Fact]
    public void A_source_added_for_later_is_made_when_a_file_first_needs_it_and_only_once()
    {
        var made = 0;
        DataContracts.AddLater(() =>
        {
            // Counts how often the callback runs, so the test can tell registering it (0) from
            // using it (1).
            made++;
            return LateDataJson.Default;
        });
        Assert.Equal(0, made);
        Write("Late/one.json", """{ "value": 7 }""");
        Write("Late/two.json", """{ "value": 8 }""");

        // The first load that needs a LateData contract makes the context; the second file has to
        // reuse it, or made would reach 2.
        Assert.Equal(7, Resources.Load<LateData>("Late/one")!.value);
        Assert.Equal(8, Resources.Load<LateData>("Late/two")!.value);
        Assert.Equal(1, made);
    }

    /// <summary>
    /// The fields carry the same names as the JSON keys. System.Text.Json skips fields by default,
    /// so they are filled because StageDataJson sets IncludeFields.
    /// </summary>
    public sealed class StageData : DataAsset
    {
        public int stageId;
        public string stageName = "";
        public int[] cells = [];
    }

    /// <summary>
    /// Creates the missing parent folders, overwrites an existing file and returns the full path,
    /// which tests compare with FindFile's result or look for in error texts.
    /// </summary>
    private string Write(string relative, string text)
    {
        var path = Path.Combine(_engine.ContentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_file_is_found_by_its_path_without_extension_and_decoded_once()
    {
        Write("Stages/1.json", """{ "stageId": 1, "stageName": "横刀立马", "cells": [3, 4] }""");
        Write("Texts/hello.txt", "你好");

        var stage = Resources.Load<StageData>("Stages/1")!;
        var text = Resources.Load<TextAsset>("Texts/hello")!;

        Assert.Equal(1, stage.stageId);
        Assert.Equal("横刀立马", stage.stageName);
        Assert.Equal([3, 4], stage.cells);
        Assert.Equal("Stages/1", stage.AssetName);
        // The same instance, not an equal one: a second load must not decode the file again.
        Assert.Same(stage, Resources.Load<StageData>("Stages/1"));
        Assert.Equal("你好", text.Text);
        Assert.Empty(_engine.Errors);
    }

    [Theory]
    [InlineData("Stages/99")]
    [InlineData("Nowhere/at/all")]
    [InlineData("Texts/hello")]
    public void A_missing_path_or_a_file_of_another_kind_gives_null(string path)
    {
        // Written for all three cases, but it matters for "Texts/hello": the file exists there as
        // text, and asking for it as a texture or as stage data must give null without an error.
        Write("Texts/hello.txt", "hi");

        Assert.Null(Resources.Load<Texture2D>(path));
        Assert.Null(Resources.Load<StageData>(path));
        Assert.Empty(_engine.Errors);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Stages/../../secret")]
    [InlineData("..")]
    public void A_path_leaving_the_content_folder_is_refused(string path)
    {
        File.WriteAllText(Path.Combine(_engine.Root, "secret.txt"), "keep out");

        Assert.Null(Resources.Load<TextAsset>(path));

        // Null alone would not prove a refusal, since a missing file gives null too. The error
        // makes the difference, as plain absence reports nothing.
        Assert.Contains("leaves the content folder", Assert.Single(_engine.Errors).Text);
    }

    // The font folder's shape: the font beside its character list and licence, which share its name up to the first dot.
    [Theory]
    [InlineData("Fonts/NotoSansSC-Subset", "Fonts/NotoSansSC-Subset.otf", "Fonts/NotoSansSC-Subset.chars.txt")]
    [InlineData("Texts/a.b", "Texts/a.b.txt", "Texts/a.txt")]
    public void A_file_is_found_beside_files_whose_names_begin_the_same(string path, string relative, string neighbour)
    {
        // In the first case the neighbour is "NotoSansSC-Subset.chars" once its last extension is
        // gone, so it must not match. In the second, taking ".b" of the requested "Texts/a.b" for
        // an extension would lead to a.txt.
        Write(neighbour, "neighbour");
        var file = Write(relative, "found");

        Assert.Equal(file, _engine.Loop.Resources.FindFile(path));
    }

    [Fact]
    public void A_ContentRoot_given_with_a_trailing_separator_still_finds_its_files()
    {
        // A second store over the same folder, built directly because the engine's own store was
        // given its root elsewhere. ContentRoot must come back without the separator.
        var store = new ResourceStore(_engine.ContentDir + Path.DirectorySeparatorChar);
        var file = Write("a.txt", "a");

        Assert.Equal(file, store.FindFile("a"));
        Assert.Equal(_engine.ContentDir, store.ContentRoot);
    }

    /// <summary>
    /// The cases cover broken JSON with a string where a number belongs, valid JSON that holds no
    /// object, and bytes that are no image, asked for both as a Sprite and as a Texture2D.
    /// </summary>
    [Theory]
    [InlineData("Stages/7.json", "{ \"stageId\": \"seven\" ", typeof(StageData))]
    [InlineData("Stages/8.json", "null", typeof(StageData))]
    [InlineData("Sprites/S.png", "not a picture", typeof(Sprite))]
    [InlineData("Sprites/E.png", "not a picture", typeof(Texture2D))]
    public void A_malformed_file_gives_one_error_naming_the_file(string relative, string content, Type type)
    {
        var file = Write(relative, content);
        // A null extension removes the dot as well: "Stages/7.json" becomes "Stages/7", the form
        // that Load takes.
        var path = Path.ChangeExtension(relative, null);

        Assert.Null(Resources.Load(path, type));
        // Loads again on purpose: the single error expected below means that a failed load is not
        // reported a second time.
        Assert.Null(Resources.Load(path, type));

        var error = Assert.Single(_engine.Errors);
        Assert.Contains(file, error.Text);
        Assert.Contains(type.Name, error.Text);
    }

    [Fact]
    public void Registered_objects_are_returned_by_their_path()
    {
        var template = SceneObject.CreateTemplate("Block");
        var data = new StageData { stageId = 3 };
        Resources.Register("Prefabs/Block", template);
        Resources.Register("Config/StageData", data);
        // The registered object hides this file completely: even a request for a TextAsset gives
        // null instead of falling back to the text on disk.
        Write("Prefabs/Block.txt", "a file under the same path");

        Assert.Same(template, Resources.Load<SceneObject>("Prefabs/Block"));
        // A leading slash and a backslash are normalised, so this spelling reaches the same entry.
        Assert.Same(template, Resources.Load<SceneObject>("/Prefabs\\Block"));
        Assert.Null(Resources.Load<TextAsset>("Prefabs/Block"));
        // Asking for the base type finds the derived StageData, and registering has set its
        // AssetName to the path.
        Assert.Same(data, Resources.Load<DataAsset>("Config/StageData"));
        Assert.Equal("Config/StageData", data.AssetName);
        Assert.True(_engine.Loop.Resources.IsRegistered("Prefabs/Block"));
    }

    [Fact]
    public void LoadAsync_completes_on_the_main_thread_with_progress_one()
    {
        Write("Stages/2.json", """{ "stageId": 2 }""");
        // No managed thread has the id -1, so the comparison below also fails if Completed is not
        // raised.
        var completedOn = -1;
        var request = Resources.LoadAsync<StageData>("Stages/2");
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        _engine.Host.StepUntil(() => request.IsDone, 5, "the load to complete");

        Assert.Equal(1f, request.Progress);
        Assert.Equal(2, ((StageData)request.Asset!).stageId);
        Assert.Equal(_engine.Loop.MainThreadId, completedOn);
        // Both kinds of load share one cached object.
        Assert.Same(request.Asset, Resources.Load<StageData>("Stages/2"));
    }

    private sealed class AsyncLoader : Behaviour
    {
        /// <summary>
        /// The initial string is not a TextAsset, so the found case passes only after the load has
        /// replaced it.
        /// </summary>
        public object? Loaded = "not yet";
        public bool Done;

        public IEnumerator Load(string path)
        {
            var request = Resources.LoadAsync<TextAsset>(path);
            // Suspends the routine until the request is done; reading Asset after it gives the
            // text, or null for a missing file.
            yield return request;
            Loaded = request.Asset;
            Done = true;
        }
    }

    [Theory]
    [InlineData("Texts/hello", true)]
    [InlineData("Texts/missing", false)]
    public void A_coroutine_can_wait_for_an_asynchronous_load(string path, bool found)
    {
        Write("Texts/hello.txt", "hi");
        var loader = new SceneObject("L").AddComponent<AsyncLoader>();
        loader.StartCoroutine(loader.Load(path));

        _engine.Host.StepUntil(() => loader.Done, 5, "the routine to finish");

        Assert.Equal(found, loader.Loaded is TextAsset);
    }

    [Fact]
    public void An_unreadable_file_is_reported_and_counts_as_absent()
    {
        var file = Path.Combine(_engine.ContentDir, "Huge.bytes");
        // 2^31 bytes is one more than int.MaxValue, too long for a single byte array. The using
        // statement closes the file before the load, so its size is what makes the read fail.
        using (var stream = File.Create(file)) stream.SetLength(1L << 31);

        var request = Resources.LoadAsync<TextAsset>("Huge");
        _engine.Step(2);

        Assert.True(request.IsDone);
        Assert.Null(request.Asset);
        Assert.Equal(1f, request.Progress);
        // The synchronous load of the same path gives null as well, without adding a second error.
        Assert.Null(Resources.Load<TextAsset>("Huge"));
        Assert.All(_engine.Errors, e => Assert.Contains(file, e.Text));
        // Needed beside Assert.All, which would also pass on an empty list.
        Assert.Single(_engine.Errors);
    }

    [Fact]
    public void An_asynchronous_load_completes_on_the_frame_after_it_started()
    {
        Write("Texts/hello.txt", "hi");
        var request = Resources.LoadAsync<TextAsset>("Texts/hello");
        // No frame has run yet, so the request must stand at one half and unfinished, however
        // quickly the small file may be read. The next step completes it.
        Assert.Equal(0.5f, request.Progress);
        Assert.False(request.IsDone);

        _engine.Step();

        Assert.True(request.IsDone);
        Assert.Equal("hi", ((TextAsset)request.Asset!).Text);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(ResourceStoreTests.StageData))]
internal sealed partial class StageDataJson : JsonSerializerContext;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ResourceStoreTests.LateData))]
internal sealed partial class LateDataJson : JsonSerializerContext;
