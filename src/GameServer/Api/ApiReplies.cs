using Microsoft.AspNetCore.Http;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Api;

/// <summary>Reply bodies as the game reads them: the envelope or a bare record under the game's JSON settings.</summary>
public static class ApiReplies
{
    public static IResult Envelope<T>(T data) => Results.Json(new ApiResponse<T> { Data = data, IsSuccess = true }, JsonSettings.Api);

    public static IResult Bare<T>(T data) => Results.Json(data, JsonSettings.Api);

    public static IResult Error(int status, string message) =>
        Results.Json(new ErrorReply { Error = message, IsSuccess = false }, JsonSettings.Api, statusCode: status);
}
