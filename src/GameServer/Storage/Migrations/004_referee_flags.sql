-- Results the room's referee flagged: recorded, earning nothing, and listed for the operator with each rule broken.

ALTER TABLE results ADD COLUMN flagged INTEGER NOT NULL DEFAULT 0;

CREATE TABLE flags (
    room_name TEXT NOT NULL,
    user_id TEXT NOT NULL,
    rule TEXT NOT NULL,
    detail TEXT NOT NULL,
    created_at BIGINT NOT NULL,
    PRIMARY KEY (room_name, user_id, rule)
);

CREATE INDEX flags_created ON flags (created_at);
