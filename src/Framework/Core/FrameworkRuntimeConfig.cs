namespace Framework.Core;

/// <summary>The framework's runtime configuration record, at "Config/FrameworkRuntimeConfig".</summary>
public sealed class FrameworkRuntimeConfig : ConfigBase
{
    public HotfixConfig HotfixConfig = new();

    /// <summary>Simple name of the code module that holds the game's classes.</summary>
    public string GameDllName = "GamePlay";
}
