/*
 * Bundles a newly signed-in wallet with its server, id, signature and first bird, so that tests
 * can make calls on its behalf.
 */
using Utils.Models.Responses;

namespace GameServer.Tests;

/// <summary>A fresh wallet, signed in, with its starter bird.</summary>
internal sealed record Player(TestServer Server, string Id, string Signature, string Bird)
{
    /// <summary>
    /// Needs a server that gives new wallets a bird; with none, taking the first one throws.
    /// </summary>
    public static async Task<Player> SignIn(TestServer server)
    {
        var (_, signature) = await server.NewPlayer();
        var auth = (await server.Client.GetAuth(signature)).Data!;
        return new Player(server, auth.Id!, signature, auth.Birds![0]);
    }

    public async Task<QuestProgress[]> Quests() => (await Server.Client.GetQuests(Bird, Signature)).Data!.QuestsProgress!;
}
