-- Sampled analytics: a stored event stands for this many events of its name.
ALTER TABLE analytics_events ADD COLUMN weight INTEGER NOT NULL DEFAULT 1;
