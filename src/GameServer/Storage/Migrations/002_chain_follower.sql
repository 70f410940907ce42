-- The chain follower: how far it has read each contract of each chain, and every event it has applied.
-- A chain is named by the hash of its first block, so a local chain started afresh is a new chain.

CREATE TABLE chain_cursors (
    chain TEXT NOT NULL,
    contract TEXT NOT NULL,
    next_block BIGINT NOT NULL,
    updated_at BIGINT NOT NULL,
    PRIMARY KEY (chain, contract)
);

CREATE TABLE chain_events (
    chain TEXT NOT NULL,
    tx_hash TEXT NOT NULL,
    log_index BIGINT NOT NULL,
    block_number BIGINT NOT NULL,
    kind TEXT NOT NULL,
    wallet TEXT NOT NULL,
    outcome TEXT NOT NULL,
    processed_at BIGINT NOT NULL,
    PRIMARY KEY (chain, tx_hash, log_index)
);

CREATE INDEX chain_events_wallet ON chain_events (wallet, processed_at);
