namespace Utils.Models.Responses;

/// <summary>
/// Reply envelope of the game server: the result, and whether a usable result came.
/// <see cref="IsSuccess"/> is always set by the transport after the reply is read; a value the
/// server sent is overwritten.
/// </summary>
public class ApiResponse<T>
{
    /// <summary>The result ("data"); empty when nothing usable came.</summary>
    public T? Data { get; set; }

    /// <summary>"isSuccess": true when <see cref="Data"/> is present.</summary>
    public bool IsSuccess { get; set; }
}
