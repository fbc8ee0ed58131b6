namespace Quarry.Engine;

/// <summary>Raised when code uses an object after it was destroyed.</summary>
public sealed class MissingReferenceException : InvalidOperationException
{
    public MissingReferenceException(string message)
        : base(message)
    {
    }

    public MissingReferenceException()
    {
    }

    public MissingReferenceException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
