/*
 * Runs the benchmark named by the first argument and returns its result as the process exit code.
 * The whole array is passed on, name included, so a benchmark's own arguments begin at args[1].
 */
using Roomfire.Bench;

// Benchmarks: `dotnet run -c Release --project bench -- physics|draw|fight|bullets|load|backdrop|saves|limits|bot|barewindow`.
// Global namespace, so DrawBench resolves whether it lives here or in Roomfire.Bench.
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        switch (which)
        {
            case "physics": return PhysicsBench.Run(args);
            case "draw": return DrawBench.Run(args);
            case "fight": return FightBench.Run(args);
            case "load": return LoadBench.Run(args);
            case "backdrop": return BackdropBench.Run(args);
            case "bullets": return BulletsBench.Run(args);
            case "bot": return BotBench.Run(args);
            case "saves": return SaveReadBench.Run(args);
            case "limits": return LevelLimitsBench.Run(args);
            case "barewindow": return BareWindow.Run(args);
            // A missing name ends here as well as an unknown one. Matching is case-sensitive, so
            // "Physics" is refused too.
            default:
                Console.Error.WriteLine("usage: Roomfire.Bench physics|draw|fight|bullets|load|backdrop|saves|limits|bot|barewindow [sprite] [seconds]");
                return 2;
        }
    }
}
