#!lua
-- One submission to a day's board: the player's score replaces the one on the board only when it is
-- higher, and the entry beside it with it. Both keys get the board's closing time as their expiry in the
-- same step, so neither ever lives without one. The "#!lua" line without flags makes a server out of
-- memory refuse the whole script before any of it runs.
--
-- KEYS[1]  the day's ranking: a sorted set, score -> player id
-- KEYS[2]  the day's entries: a hash, player id -> the stored entry (same hash tag as KEYS[1])
-- ARGV[1]  the player id
-- ARGV[2]  the score
-- ARGV[3]  the stored entry
-- ARGV[4]  when the board opens, Unix seconds
-- ARGV[5]  when the board closes and its keys expire, Unix seconds
--
-- Returns {1, score} when stored, {0, score on the board} when that one is as high or higher,
-- {2} when the board is closed by the server's clock, {3} when it has not opened yet.

local now = tonumber(redis.call('TIME')[1])
if now < tonumber(ARGV[4]) then
  return {3}
end
if now >= tonumber(ARGV[5]) then
  return {2}
end
local old = redis.call('ZSCORE', KEYS[1], ARGV[1])
if old and tonumber(old) >= tonumber(ARGV[2]) then
  return {0, old}
end
redis.call('ZADD', KEYS[1], ARGV[2], ARGV[1])
redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
redis.call('EXPIREAT', KEYS[1], ARGV[5])
redis.call('EXPIREAT', KEYS[2], ARGV[5])
return {1, ARGV[2]}
