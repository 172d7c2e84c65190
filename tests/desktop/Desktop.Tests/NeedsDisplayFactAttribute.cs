using System.Runtime.CompilerServices;

namespace Desktop.Tests;

/// <summary>A test that talks to the window system: skipped where no X display is set (run it under xvfb-run).</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs an X display: run it under xvfb-run -a dotnet test";
    }
}
