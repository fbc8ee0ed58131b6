namespace Quillon.Patterns;

/// <summary>
/// A value with an optional failure message. Operations that may refuse (spending coins, buying an
/// upgrade) return one instead of throwing, so callers show the message and carry on.
/// </summary>
public sealed class Result<T>
{
    public T result;
    public string? message;

    public Result(T value, string? msg)
    {
        result = value;
        message = msg;
    }

    /// <summary>True when the result carries no message, i.e. the operation succeeded.</summary>
    public bool HasResult => string.IsNullOrEmpty(message);

    public static Result<T> Create(T value, string? msg) => new(value, msg);

    public override string ToString() => HasResult ? "Result(" + result + ")" : "Result(" + result + ", \"" + message + "\")";
}
