namespace GamePlay;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("The desktop host is not wired yet.");
        return 1;
    }
}
