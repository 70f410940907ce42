-- One schema for SQLite and PostgreSQL: only types and statements both understand.
-- Times are UTC milliseconds since 1970-01-01; flags are 0/1 integers; ids are text.

CREATE TABLE users (
    id TEXT PRIMARY KEY,
    wallet TEXT NOT NULL UNIQUE,
    created_at BIGINT NOT NULL,
    rewards_earned BIGINT NOT NULL DEFAULT 0,
    best_score BIGINT NOT NULL DEFAULT 0,
    best_score_at BIGINT NOT NULL DEFAULT 0,
    rating INTEGER NOT NULL DEFAULT 0,
    ranked_games INTEGER NOT NULL DEFAULT 0,
    rated_bird TEXT NULL,
    rated_at BIGINT NOT NULL DEFAULT 0
);

CREATE INDEX users_leaderboard ON users (ranked_games, rating, rated_at);

CREATE TABLE counters (
    name TEXT PRIMARY KEY,
    value BIGINT NOT NULL
);

CREATE TABLE birds (
    id TEXT PRIMARY KEY,
    owner_id TEXT NOT NULL REFERENCES users (id),
    token_id BIGINT NOT NULL,
    bird_type INTEGER NOT NULL,
    name TEXT NOT NULL,
    bio TEXT NOT NULL DEFAULT '',
    image TEXT NOT NULL DEFAULT '',
    is_mutated INTEGER NOT NULL DEFAULT 0,
    is_legendary INTEGER NOT NULL DEFAULT 0,
    is_full_set INTEGER NOT NULL DEFAULT 0,
    season INTEGER NOT NULL DEFAULT 0,
    is_egg INTEGER NOT NULL DEFAULT 0,
    egg_type INTEGER NULL,
    attributes TEXT NOT NULL DEFAULT '{}',
    satiety_end BIGINT NOT NULL DEFAULT 0,
    created_at BIGINT NOT NULL,
    seq BIGINT NOT NULL,
    UNIQUE (bird_type, token_id)
);

CREATE INDEX birds_owner ON birds (owner_id, seq);

CREATE TABLE goggles (
    id TEXT PRIMARY KEY,
    owner_id TEXT NOT NULL REFERENCES users (id),
    tier INTEGER NOT NULL,
    daily_attempts INTEGER NOT NULL,
    total_attempts INTEGER NOT NULL,
    created_at BIGINT NOT NULL
);

CREATE INDEX goggles_owner ON goggles (owner_id, created_at);

CREATE TABLE power_ups (
    id TEXT PRIMARY KEY,
    owner_id TEXT NOT NULL REFERENCES users (id),
    power_up_type INTEGER NOT NULL,
    uses_left INTEGER NULL,
    stacking_type INTEGER NOT NULL,
    stacking_group INTEGER NOT NULL,
    activated_at BIGINT NOT NULL,
    disabled_at BIGINT NOT NULL
);

CREATE INDEX power_ups_owner ON power_ups (owner_id, disabled_at);

CREATE TABLE quests (
    bird_id TEXT NOT NULL REFERENCES birds (id),
    period_start BIGINT NOT NULL,
    slot INTEGER NOT NULL,
    quest_type INTEGER NOT NULL,
    target INTEGER NOT NULL,
    progress INTEGER NOT NULL DEFAULT 0,
    completed_at BIGINT NULL,
    PRIMARY KEY (bird_id, period_start, slot)
);

CREATE TABLE streaks (
    bird_id TEXT PRIMARY KEY REFERENCES birds (id),
    last_day BIGINT NOT NULL,
    days INTEGER NOT NULL
);

CREATE TABLE results (
    room_name TEXT NOT NULL,
    user_id TEXT NOT NULL REFERENCES users (id),
    bird_id TEXT NOT NULL,
    game_type INTEGER NOT NULL,
    place INTEGER NOT NULL,
    score INTEGER NOT NULL,
    kills INTEGER NOT NULL,
    deaths INTEGER NOT NULL,
    hits INTEGER NOT NULL,
    duration_ms BIGINT NOT NULL,
    rate_diff INTEGER NOT NULL,
    power_ups TEXT NOT NULL DEFAULT '[]',
    created_at BIGINT NOT NULL,
    PRIMARY KEY (room_name, user_id)
);

CREATE INDEX results_user ON results (user_id, created_at);

CREATE TABLE match_bots (
    room_name TEXT NOT NULL,
    wallet TEXT NOT NULL,
    score INTEGER NOT NULL,
    created_at BIGINT NOT NULL,
    PRIMARY KEY (room_name, wallet)
);

CREATE TABLE analytics_events (
    id TEXT PRIMARY KEY,
    user_id TEXT NULL,
    kind TEXT NOT NULL,
    name TEXT NOT NULL,
    fields TEXT NOT NULL DEFAULT '{}',
    client_time BIGINT NOT NULL,
    received_at BIGINT NOT NULL
);

CREATE TABLE server_state (
    name TEXT PRIMARY KEY,
    value TEXT NOT NULL
);
