using GamePlay.Hosting;

namespace GamePlay;

public static class Program
{
    public static int Main(string[] args) => GameLauncher.Run(args);
}
