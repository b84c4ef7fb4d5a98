-- The events table on a cluster: replicated shards with a Distributed table over them. Run once, on any node.
-- Every node's config must name the cluster (remote_servers: gearrun), its ZooKeeper, and its macros {shard} and
-- {replica}. The sender posts to any node's gearrun.events; rows are sent on to the shard their session belongs
-- to, so a player's events (and every copy of a retried batch) stay together on one shard, where FINAL drops the
-- copies.
CREATE DATABASE IF NOT EXISTS gearrun ON CLUSTER gearrun;

CREATE TABLE IF NOT EXISTS gearrun.events_local ON CLUSTER gearrun
(
    id String,
    session String,
    time DateTime('UTC'),
    millisecond UInt16,
    kind String,
    name String,
    parameters String
)
ENGINE = ReplicatedReplacingMergeTree('/clickhouse/tables/{shard}/gearrun/events_local', '{replica}')
PARTITION BY toYYYYMM(time)
ORDER BY (session, id);

CREATE TABLE IF NOT EXISTS gearrun.events ON CLUSTER gearrun AS gearrun.events_local
ENGINE = Distributed(gearrun, gearrun, events_local, cityHash64(session));
