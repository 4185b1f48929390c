namespace Roomfire.Platform.Core;

/// <summary>A file longer than its reader takes; nothing past the limit was read.</summary>
public sealed class FileTooLargeException(string message, long limit) : IOException(message)
{
    public long Limit { get; } = limit;
}
