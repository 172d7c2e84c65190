namespace Engine.Hosting;

/// <summary>How an engine instance is set up by its host.</summary>
public sealed record EngineOptions
{
    /// <summary>The product name shown in the window title and used by the application information.</summary>
    public string ProductName { get; init; } = "Game";

    /// <summary>The folder name of the product's data under the user's data directory.</summary>
    public string DataFolderName { get; init; } = "Game";

    public string Version { get; init; } = "1.0.0";

    /// <summary>The folder that resource paths are resolved in.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The persistent data folder; null picks the user's data directory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Acts as another platform than the running one (for example "Android").</summary>
    public string? PlatformOverride { get; init; }
}
