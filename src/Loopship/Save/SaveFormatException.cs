namespace Loopship.Save;

/// <summary>A save or options file that exists but cannot be decoded into its image.</summary>
public sealed class SaveFormatException : IOException
{
    public SaveFormatException(string message) : base(message) { }
    public SaveFormatException(string message, Exception inner) : base(message, inner) { }
}
