/*
 * Runs a game server against a real local chain and checks that power-up and potion events mined
 * there reach the server's API. The tests share one chain through the fixture but use new wallets,
 * so their events do not mix. The usual path is to activate an item through the wallet's contract
 * manager, take the chain's head, wait until the follower has read that block, and only then query
 * the API. Without that wait a query could run before the event was read. Restarts, confirmations
 * and a chain that comes online late are covered as well.
 */
using Dapper;
using Game.Chain;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Tests;

/// <summary>The game server following the power-up activator of a real local chain.</summary>
[Collection(ChainCollection.Name)]
public sealed class ChainFollowerTests
{
    /// <summary>
    /// The longest a single wait for the follower may take, not a delay: a wait ends as soon as the
    /// block has been read.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private readonly ChainFixture _chain;

    public ChainFollowerTests(ChainFixture chain) => _chain = chain;

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task An_activated_shield_is_served_by_v1_power_up_and_another_one_stacks_its_matches(Store store)
    {
        await using var server = await TestServer.Start(o => o with { Chain = _chain.Follow() }, store: store);
        var (_, signature, manager) = await _chain.NewPlayerAsync(server);

        Assert.True(await manager.ActivatePowerUp(Items.GuardiansShield));
        // The head is taken after the activation returned, so the block holding the event is at or
        // below it.
        await server.Host.Chain.WaitForBlockAsync(await _chain.HeadAsync(), Wait);
        var shield = Assert.Single((await server.Client.GetPowerUps(signature)).Data!);
        Assert.Equal(PowerUpType.GUARDIANS_SHIELD, shield.PowerUpType);
        Assert.Equal(Items.GuardiansShield, shield.Item);
        Assert.Equal(10, shield.Value);
        Assert.Equal(PowerUpStackingType.STACKING_VALUE, shield.StackingType);
        Assert.Equal(PowerUpStackingGroup.SHIELD, shield.StackingGroup);
        Assert.InRange(shield.ActivatedAt, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(5));
        // Counted from the served activation time and not from the test's clock, so the thirty
        // days can be compared exactly.
        Assert.Equal(shield.ActivatedAt.AddDays(30), shield.DisabledAt);

        // A second shield of the kind adds its matches to the first; a memory card is its own power-up, for a day.
        Assert.True(await manager.ActivatePowerUp(Items.GuardiansShield));
        Assert.True(await manager.ActivatePowerUp(Items.MemoryCard));
        await server.Host.Chain.WaitForBlockAsync(await _chain.HeadAsync(), Wait);
        var active = (await server.Client.GetPowerUps(signature)).Data!;
        // Three activations give two entries: the shields merge into one with 10 + 10 = 20 matches
        // under the first one's Id, and the card stands alone.
        Assert.Equal(2, active.Length);
        Assert.Equal(20, active.Single(p => p.PowerUpType == PowerUpType.GUARDIANS_SHIELD).Value);
        Assert.Equal(shield.Id, active.Single(p => p.PowerUpType == PowerUpType.GUARDIANS_SHIELD).Id);
        var card = active.Single(p => p.PowerUpType == PowerUpType.MEMORY_CARD);
        Assert.Null(card.Value);
        Assert.Equal((PowerUpStackingType.RENEW_DATE, PowerUpStackingGroup.MEMORY_CARD), (card.StackingType, card.StackingGroup));
        Assert.Equal(card.ActivatedAt.AddDays(1), card.DisabledAt);
    }

    [Fact]
    public async Task A_potion_replaces_the_birds_daily_quest_with_another_kind_and_only_for_the_birds_owner()
    {
        await using var server = await TestServer.Start(o => o with { Chain = _chain.Follow() });
        var (_, signature, manager) = await _chain.NewPlayerAsync(server);
        var auth = (await server.Client.GetAuth(signature)).Data!;
        var bird = (await server.Client.GetBirdById(signature, auth.Birds![0])).Data!;
        var before = (await server.Client.GetQuests(bird.Id!, signature)).Data!.QuestsProgress!;

        // Someone else's potion names the bird: nothing changes for its owner.
        var (_, _, stranger) = await _chain.NewWalletAsync();
        // The last argument is the zero-based place of the quest to replace; the checks below look
        // for the change at index 1.
        Assert.True(await stranger.ActivateQuestSwitcher(Items.Potion, bird.BirdType, bird.BirdId, 1));
        await server.Host.Chain.WaitForBlockAsync(await _chain.HeadAsync(), Wait);
        // Means something only after the wait above: before it, the quests would be unchanged
        // simply because the event had not been read.
        Assert.Equal(Kinds(before), Kinds((await server.Client.GetQuests(bird.Id!, signature)).Data!.QuestsProgress!));

        Assert.True(await manager.ActivateQuestSwitcher(Items.MagicPotion, bird.BirdType, bird.BirdId, 1));
        await server.Host.Chain.WaitForBlockAsync(await _chain.HeadAsync(), Wait);
        var after = (await server.Client.GetQuests(bird.Id!, signature)).Data!.QuestsProgress!;
        Assert.Equal(before.Length, after.Length);
        // The new kind must differ from all of the first three quests, not just from the one it
        // replaces, so the potion can't produce a duplicate.
        Assert.DoesNotContain(after[1].QuestType, before.Take(3).Select(q => q.QuestType));
        // Relies on the order of the enum: the daily kinds tested for are those up to SIXTH_DAILY,
        // so a weekly kind after it would fail.
        Assert.True(after[1].QuestType <= QuestType.SIXTH_DAILY);
        Assert.Equal(0, after[1].CurrentProgress);
        // Drops index 1 from both lists and compares the rest in order, so the other quests must
        // keep both kind and place.
        Assert.Equal(Kinds(before).Where((_, i) => i != 1), Kinds(after).Where((_, i) => i != 1));
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_restart_reads_on_from_its_cursor_and_applies_no_event_twice(Store store)
    {
        var folder = Path.Combine(Path.GetTempPath(), "dovra-gs-follow-" + Guid.NewGuid().ToString("N"));
        // Either store must outlive a server: SQLite as a file in the shared folder, PostgreSQL as
        // a database created once for this run.
        var database = store == Store.Postgres ? await (await PostgresCluster.Instance).CreateDatabaseAsync() : Path.Combine(folder, "gs.db");
        var (_, key, manager) = await _chain.NewWalletAsync();
        // Each call starts a new server on the same database and folder, which makes the later
        // ones restarts and not fresh installs.
        Task<TestServer> Start() => TestServer.Start(o => o with { Database = database, Chain = _chain.Follow() }, folder: folder);

        var first = await Start();
        Assert.True(await manager.ActivatePowerUp(Items.WoodenShield));
        await first.Host.Chain.WaitForBlockAsync(await _chain.HeadAsync(), Wait);
        var chainKey = first.Host.Chain.ChainKey;
        // Stops only the host. Disposing the whole TestServer would also remove the folder, and
        // with it the SQLite file the next server needs.
        await first.Host.DisposeAsync();

        // While the server is down: two more shields.
        Assert.True(await manager.ActivatePowerUp(Items.WoodenShield));
        Assert.True(await manager.ActivatePowerUp(Items.FeebleStickShield));
        var second = await Start();
        {
            await second.Host.Chain.WaitForBlockAsync(await _chain.HeadAsync(), Wait);
            // Applied counts for this host alone: the two shields activated while no server ran,
            // without the one the first server had handled.
            Assert.Equal(2, second.Host.Chain.Applied);
            var active = (await second.Client.GetPowerUps((await second.SignIn(key)).Token)).Data!;
            // A wooden shield gives 5, so one from before the restart and one from the downtime
            // make 10. A repeated event would give 15.
            Assert.Equal(10, active.Single(p => p.PowerUpType == PowerUpType.STURDY_WOOD_SHIELD).Value);
            Assert.Equal(3, active.Single(p => p.PowerUpType == PowerUpType.FEEBLE_STICK_SHIELD).Value);
            await second.Host.DisposeAsync();
        }

        // A crash after applying and before saving the cursor reads the blocks again: nothing is applied twice.
        using (var direct = Storage.Database.Open(database))
        {
            await using var connection = await direct.OpenAsync();
            // Sends the cursor back to block 0. The one affected row proves that the key matched a
            // saved cursor; with none changed, the third server would reread nothing and the test
            // would pass for no reason.
            Assert.Equal(1, await connection.ExecuteAsync("UPDATE chain_cursors SET next_block = 0 WHERE chain = @chainKey", new { chainKey }));
        }

        await using (var third = await Start())
        {
            // (disposing the last server also removes the test folder)
            await third.Host.Chain.WaitForBlockAsync(await _chain.HeadAsync(), Wait);
            // The events are read again but none counts as applied, and the values below stay at
            // 10 and 3.
            Assert.Equal(0, third.Host.Chain.Applied);
            var active = (await third.Client.GetPowerUps((await third.SignIn(key)).Token)).Data!;
            Assert.Equal(10, active.Single(p => p.PowerUpType == PowerUpType.STURDY_WOOD_SHIELD).Value);
            Assert.Equal(3, active.Single(p => p.PowerUpType == PowerUpType.FEEBLE_STICK_SHIELD).Value);
        }
    }

    [Fact]
    public async Task An_activation_waits_for_its_confirmations()
    {
        await using var server = await TestServer.Start(o => o with { Chain = _chain.Follow(confirmations: 2) });
        var (_, signature, manager) = await _chain.NewPlayerAsync(server);
        Assert.NotNull((await server.Client.GetAuth(signature)).Data);
        Assert.True(await manager.ActivatePowerUp(Items.Slingshot));
        var mined = await _chain.HeadAsync();

        // The follower has seen the block (the head) but reads only up to two blocks below it.
        await server.Host.Chain.WaitForBlockAsync(mined - 2, Wait);
        // Leaves time for several polls at the fixture's 50 ms interval, so a follower that reads
        // too far would be caught.
        await Task.Delay(300);
        Assert.Equal(mined, server.Host.Chain.Head);
        // NextBlock is the first block not yet read. With the activation in block 100 and two
        // confirmations, reading stops at 98 and NextBlock is 99.
        Assert.Equal(mined - 1, server.Host.Chain.NextBlock);
        Assert.Empty((await server.Client.GetPowerUps(signature)).Data!);

        // In the same example the head becomes 101 and block 99 is read, which is still one short
        // of the activation.
        await _chain.MineAsync(1);
        await server.Host.Chain.WaitForBlockAsync(mined - 1, Wait);
        Assert.Empty((await server.Client.GetPowerUps(signature)).Data!);

        // Now the head is 102, and 102 - 2 = 100 brings in the block with the activation.
        await _chain.MineAsync(1);
        await server.Host.Chain.WaitForBlockAsync(mined, Wait);
        var slingshot = Assert.Single((await server.Client.GetPowerUps(signature)).Data!);
        Assert.Equal((PowerUpType.SLINGSHOT, PowerUpStackingType.STACKING_DATE), (slingshot.PowerUpType, slingshot.StackingType));
        Assert.Equal(slingshot.ActivatedAt.AddDays(1), slingshot.DisabledAt);
    }

    [Fact]
    public async Task An_embedded_server_follows_the_chain_once_the_games_chain_status_is_online()
    {
        // The chain settings carry no RPC address, so the follower has to get it later from the
        // chain status.
        await using var server = await TestServer.Start(o => o with { Chain = _chain.Follow() with { RpcUrl = "" } });
        var (_, signature, manager) = await _chain.NewPlayerAsync(server);
        Assert.NotNull((await server.Client.GetAuth(signature)).Data);
        Assert.True(await manager.ActivatePowerUp(Items.FeebleStickShield));

        var status = new ChainStatus("http://127.0.0.1:9/");
        server.Host.Chain.Follow(status);
        await Task.Delay(200);
        // -1 means that no starting block has been set: being handed a status is not enough until
        // that status is online.
        Assert.Equal(-1, server.Host.Chain.NextBlock);
        Assert.Empty((await server.Client.GetPowerUps(signature)).Data!);

        // The address given here is the fixture's chain, not the one the status was created with.
        // The shield was mined before following began, so a late start must still pick up earlier
        // events.
        status.Set(ChainState.Online, _chain.RpcUrl, embedded: true, string.Empty);
        await server.Host.Chain.WaitForBlockAsync(await _chain.HeadAsync(), Wait);
        Assert.Equal(PowerUpType.FEEBLE_STICK_SHIELD, Assert.Single((await server.Client.GetPowerUps(signature)).Data!).PowerUpType);
    }

    /// <summary>
    /// Keeps the order of the quests and leaves out their progress, so comparisons are by place and
    /// kind only.
    /// </summary>
    private static QuestType[] Kinds(QuestProgress[] quests) => [.. quests.Select(q => q.QuestType)];
}
