namespace KickPath.Desktop.Hosting;

/// <summary>The command line named a level the catalogue does not hold; the message lists the ones it does.</summary>
public sealed class UnknownLevelException : Exception
{
    public UnknownLevelException()
    {
    }

    public UnknownLevelException(string message)
        : base(message)
    {
    }

    public UnknownLevelException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
