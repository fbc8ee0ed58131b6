/// <summary>A web request that failed: no answer (network, timeout, a body cut short) or a status other than 200.</summary>
public sealed class WebRequestException : Exception
{
    public WebRequestException(string message, int statusCode = 0, Exception? inner = null) : base(message, inner)
    {
        StatusCode = statusCode;
    }

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int StatusCode { get; }
}
