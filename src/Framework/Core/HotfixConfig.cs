namespace Framework.Core;

/// <summary>Hot-update settings carried with the runtime configuration; this program runs without hot updates.</summary>
public sealed class HotfixConfig
{
    public bool UseHotFix;
    public bool UsePbd;
    public string DllGenPath = "";
    public string DllName = "Game@hotfix";
    public bool AutoCompile;
    public string AdaptorPath = "";
    public bool ReleaseBuild;
}
