-- The events table on one ClickHouse server. Each row is one outbox event as the game's sender posts it.
-- Posting a batch twice (a retry after a lost answer) writes its rows twice; the table keeps one row per id once
-- its parts are merged, and a query that reads it with FINAL counts each id once at any time.
CREATE DATABASE IF NOT EXISTS gearrun;

CREATE TABLE IF NOT EXISTS gearrun.events
(
    id String,
    session String,
    time DateTime('UTC'),
    millisecond UInt16,
    kind String,
    name String,
    parameters String
)
ENGINE = ReplacingMergeTree()
PARTITION BY toYYYYMM(time)
ORDER BY (session, id);
