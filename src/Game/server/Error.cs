namespace Utils;

/// <summary>An error to show to the player, published on the error channel.</summary>
public class Error
{
    public Error(ErrorType errorType, Exception? exception, object? additionalData)
    {
        ErrorType = errorType;
        Exception = exception;
        AdditionalData = additionalData;
    }

    public ErrorType ErrorType { get; }

    /// <summary>The exception that caused the error, if any.</summary>
    public Exception? Exception { get; }

    /// <summary>Anything else about the error; its text form is what is reported.</summary>
    public object? AdditionalData { get; }
}
