namespace Roomfire.App;

/// <summary>Either options or the reason the arguments were refused.</summary>
public sealed record ParsedCommandLine(CommandLineOptions? Options, string? Error)
{
    public bool Ok => Error == null;
}
