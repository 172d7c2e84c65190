/*
 * Prints the console log, the Start button's rectangle and the parentless objects, then clicks
 * Start and prints the scene index and log sixty frames later; it asserts nothing, so it fails
 * only when a call throws.
 */
using GamePlay.Tests.Support;
using Xunit.Abstractions;
namespace GamePlay.Tests;
public class Scratch(ITestOutputHelper o)
{
    [Fact]
    public void Debug()
    {
        using var g = new GameSession();
        g.Host.Step(10);
        foreach (var m in g.Host.Loop.Console.Snapshot()) o.WriteLine($"{m.Type}: {m.Text}");
        var r = g.Find("Start").RectTransform.GetScreenRect();
        o.WriteLine($"start rect {r}");
        foreach (var obj in g.Host.Loop.Objects) if (obj.Transform.Parent == null) o.WriteLine("root " + obj.Name + " active " + obj.ActiveInHierarchy);
        g.Click("Start");
        g.Host.Step(60);
        o.WriteLine("scene " + g.SceneIndex);
        foreach (var m in g.Host.Loop.Console.Snapshot()) o.WriteLine($"{m.Type}: {m.Text}");
    }
}
