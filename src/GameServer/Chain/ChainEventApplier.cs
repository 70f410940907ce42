using System.Data.Common;
using System.Numerics;
using Contracts.PowerUpActivator;
using GameServer.Seeding;
using GameServer.Storage;
using GameServer.Storage.Rows;
using Microsoft.Extensions.Logging;
using Utils;

namespace GameServer.Chain;

/// <summary>
/// Applies one power-up activator event to the game's data, exactly once: the event is claimed by its chain,
/// transaction hash and log index in the same database transaction that applies it, so a repeat (a restart that
/// reads the same blocks again, another instance on the same database) changes nothing.
/// </summary>
public sealed class ChainEventApplier
{
    public const string PowerUpKind = "PowerUpActivated";
    public const string QuestSwitcherKind = "QuestSwitcherActivated";

    private readonly GameServerServices _services;
    private readonly ILogger _log;

    public ChainEventApplier(GameServerServices services, ILogger log)
    {
        _services = services;
        _log = log;
    }

    /// <summary>
    /// A power-up activation: the owner's active power-up of that type, new or stacked by its rule, from the
    /// block's time. Answers false when the event was applied before.
    /// </summary>
    public async Task<bool> PowerUpActivated(ChainEventId id, PowerUpActivatedEventDTO activation, long blockTimeMs)
    {
        ArgumentNullException.ThrowIfNull(activation);
        var wallet = UserStore.Normalize(activation.Owner);
        return await _services.Database.WriteAsync((connection, transaction) => ApplyPowerUp(connection, transaction, id, activation, wallet, blockTimeMs), keep: applied => applied);
    }

    private async Task<bool> ApplyPowerUp(DbConnection connection, DbTransaction transaction, ChainEventId id, PowerUpActivatedEventDTO activation, string wallet, long blockTimeMs)
    {
        if (!await ChainStore.TryClaim(connection, transaction, id.Chain, id.TxHash, id.LogIndex, id.Block, PowerUpKind, wallet, _services.NowMs))
        {
            return false;
        }

        string outcome;
        if (PowerUpRule.For(activation.PowerUp) is not { } rule)
        {
            outcome = $"ignored: item {activation.PowerUp} is not a power-up";
        }
        else
        {
            var user = await PlayerOf(connection, transaction, wallet);
            var active = await ChainStore.ActiveOfType(connection, transaction, user.Id, (long)rule.Type, blockTimeMs);
            var (uses, activatedAt, disabledAt) = rule.Apply(blockTimeMs, active is null ? null : (active.UsesLeft, active.ActivatedAt, active.DisabledAt));
            if (active is null)
            {
                await InventoryStore.AddPowerUp(connection, transaction, new PowerUpRow
                {
                    Id = Ids.New(),
                    OwnerId = user.Id,
                    PowerUpType = (long)rule.Type,
                    UsesLeft = uses,
                    StackingType = (long)rule.Stacking,
                    StackingGroup = (long)rule.Group,
                    ActivatedAt = activatedAt,
                    DisabledAt = disabledAt,
                });
                outcome = $"{rule.Type} activated";
            }
            else
            {
                await ChainStore.UpdatePowerUp(connection, transaction, active.Id, uses, activatedAt, disabledAt);
                outcome = $"{rule.Type} stacked ({rule.Stacking})";
            }
        }

        await ChainStore.SetOutcome(connection, transaction, id.Chain, id.TxHash, id.LogIndex, outcome);
        _log.LogInformation("Chain event {Kind} of {Wallet} in {Tx}#{Index}: {Outcome}", PowerUpKind, wallet, id.TxHash, id.LogIndex, outcome);
        return true;
    }

    /// <summary>
    /// A potion spent on a quest: the daily quest at the event's quest number of the bird (collection and token
    /// id) is replaced by one of another type, when the bird is the sender's and the quest is still open.
    /// Answers false when the event was applied before.
    /// </summary>
    public async Task<bool> QuestSwitcherActivated(ChainEventId id, QuestSwitcherActivatedEventDTO activation)
    {
        ArgumentNullException.ThrowIfNull(activation);
        var wallet = UserStore.Normalize(activation.Owner);
        return await _services.Database.WriteAsync((connection, transaction) => ApplyQuestSwitch(connection, transaction, id, activation, wallet), keep: applied => applied);
    }

    private async Task<bool> ApplyQuestSwitch(DbConnection connection, DbTransaction transaction, ChainEventId id, QuestSwitcherActivatedEventDTO activation, string wallet)
    {
        if (!await ChainStore.TryClaim(connection, transaction, id.Chain, id.TxHash, id.LogIndex, id.Block, QuestSwitcherKind, wallet, _services.NowMs))
        {
            return false;
        }

        string outcome;
        var birdId = Fits(activation.Collection) && Fits(activation.BirdId)
            ? await ChainStore.BirdByToken(connection, transaction, (long)activation.Collection, (long)activation.BirdId)
            : null;
        var bird = birdId is null ? null : await BirdStore.Find(connection, birdId, transaction);
        if (bird is not null)
        {
            await UserStore.Lock(connection, transaction, bird.OwnerId); // the owner's results wait, as they move the same quests
        }

        if (activation.PowerUp is not ((byte)Items.Potion or (byte)Items.MagicPotion))
        {
            outcome = $"ignored: item {activation.PowerUp} is not a potion";
        }
        else if (bird is null)
        {
            outcome = $"ignored: no bird {activation.BirdId} of collection {activation.Collection}";
        }
        else if (!string.Equals(bird.OwnerWallet, wallet, StringComparison.Ordinal))
        {
            // Only the owner's potion switches a bird's quest.
            outcome = $"refused: bird {bird.Id} is not the sender's";
        }
        else if (activation.Quest > int.MaxValue || !await _services.Quests.Replace(connection, transaction, bird.Id, (int)activation.Quest))
        {
            outcome = $"not switched: quest {activation.Quest} of bird {bird.Id} is not an open daily quest";
        }
        else
        {
            outcome = $"switched quest {activation.Quest} of bird {bird.Id}";
        }

        await ChainStore.SetOutcome(connection, transaction, id.Chain, id.TxHash, id.LogIndex, outcome);
        _log.LogInformation("Chain event {Kind} of {Wallet} in {Tx}#{Index}: {Outcome}", QuestSwitcherKind, wallet, id.TxHash, id.LogIndex, outcome);
        return true;
    }

    private static bool Fits(BigInteger value) => value >= 0 && value <= long.MaxValue;

    /// <summary>The wallet's player; a wallet first seen on chain becomes a player as its first sign-in would make it.</summary>
    private async Task<UserRow> PlayerOf(DbConnection connection, DbTransaction transaction, string wallet)
    {
        var (user, created) = await UserStore.GetOrCreate(connection, transaction, wallet, _services.NowMs);
        user = await UserStore.Lock(connection, transaction, user.Id) ?? user; // the player's results wait, as they use the same power-ups
        if (created && _services.Options.StarterBird)
        {
            var now = _services.Clock.GetUtcNow();
            await BirdStore.Insert(connection, transaction, BirdFactory.Random(user.Id, Random.Shared, now + TimeSpan.FromDays(7), now));
        }

        return user;
    }
}
