-- Sign-in by challenge: the nonces handed out (each taken once, by the address it was issued to) and the sessions
-- a sign-in opens (the refresh token's hash, and when a sign-out revoked it).
CREATE TABLE sign_in_nonces (
    nonce TEXT PRIMARY KEY,
    address TEXT NOT NULL,
    expires_at BIGINT NOT NULL
);

CREATE INDEX sign_in_nonces_expiry ON sign_in_nonces (expires_at);

CREATE TABLE sessions (
    id TEXT PRIMARY KEY,
    user_id TEXT NOT NULL REFERENCES users (id),
    refresh_hash TEXT NOT NULL UNIQUE,
    created_at BIGINT NOT NULL,
    refresh_expires_at BIGINT NOT NULL,
    revoked_at BIGINT NULL
);

CREATE INDEX sessions_revoked ON sessions (revoked_at);

-- One-time codes the game opens a bird page with (exchanged there for the page's own session); the hash only.
CREATE TABLE page_codes (
    code_hash TEXT PRIMARY KEY,
    session_id TEXT NOT NULL,
    user_id TEXT NOT NULL,
    expires_at BIGINT NOT NULL
);
