namespace Roomfire.Bench;

public static class DrawBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("draw benchmark not built yet");
        return 1;
    }
}
