namespace Roomfire.Game.Progression.Nrbf;

/// <summary>The one error the save-file reader raises: the bytes are not a stream it accepts, and why.</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message) : base(message) { }
    public NrbfFormatException(string message, Exception inner) : base(message, inner) { }
}
