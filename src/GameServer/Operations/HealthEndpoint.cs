/*
 * Maps a GET endpoint that opens a database connection and runs a trivial query on each call, so
 * the answer reflects the database at that moment and nothing is cached.
 */
using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace GameServer.Operations;

/// <summary>"health": 200 when the database answers, 503 when it does not (for load balancers and service managers).</summary>
public static class HealthEndpoint
{
    public static void Map(IEndpointRouteBuilder app, GameServerServices services)
    {
        app.MapGet("/health", async (CancellationToken cancellationToken) =>
        {
            try
            {
                await using var connection = await services.Database.OpenAsync(cancellationToken);
                // A pooled connection can open without contacting the server, so a query is needed
                // to prove that the database answers.
                await connection.ExecuteScalarAsync<long>("SELECT 1");
                return Results.Json(new { status = "ok", database = services.Database.Kind.ToString() });
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                // Other exceptions, such as the cancellation of an aborted request, are not turned
                // into a 503 and pass on to the caller.
                return Results.Json(new { status = "unavailable", database = services.Database.Kind.ToString() }, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
    }
}
