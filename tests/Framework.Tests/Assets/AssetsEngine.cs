using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Framework.Assets;

namespace Framework.Tests.Assets;

using Log = Framework.Log.Log;

/// <summary>A headless engine over its own content and data folders, with the shared loaders reset around each test.</summary>
internal sealed class AssetsEngine : IDisposable
{
    public AssetsEngine()
    {
        Log.Reset();
        Res.Reset();
        SpriteLoader.Reset();
        Root = Path.Combine(Path.GetTempPath(), "fw-assets-" + Guid.NewGuid().ToString("N"));
        ContentRoot = Path.Combine(Root, "Content");
        Directory.CreateDirectory(ContentRoot);
        Host = new HeadlessHost(new EngineOptions { ContentRoot = ContentRoot, DataDirectory = Path.Combine(Root, "Data") });
    }

    public HeadlessHost Host { get; }

    public string Root { get; }

    public string ContentRoot { get; }

    public IReadOnlyList<string> Errors => Host.Loop.Console.Snapshot().Where(m => m.Type == LogType.Error).Select(m => m.Text).ToList();

    public void WriteContent(string relativePath, string text)
    {
        var full = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Steps frames, letting workers run between them, until the condition holds; fails after 10 s of real time.</summary>
    public int StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"'{what}' did not happen within 10 s.");
            Host.Step();
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    public void Dispose()
    {
        Host.Dispose();
        Res.Reset();
        SpriteLoader.Reset();
        Log.Reset();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A file still held by a finishing worker goes with the temp folder later.
        }
    }
}
