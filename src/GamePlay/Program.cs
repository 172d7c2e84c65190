using GamePlay.Hosting;

namespace GamePlay;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupJitProfile.Start(GameLauncher.DataFolderName);
        return GameLauncher.Run(args);
    }
}
