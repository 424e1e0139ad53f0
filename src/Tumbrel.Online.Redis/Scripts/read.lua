#!lua flags=no-writes
-- Reads one room whole, unless what it stores is far larger than any room may be: then only its size
-- comes back, so a client never takes in a planted giant to find out that it must refuse it.
--
-- KEYS[1]  the room's hash
-- ARGV[1]  the most bytes of field names and values a room may store
--
-- Returns {1, field, value, field, value, ...}, or {0, bytes stored} when the room is too large.

local all = redis.call('HGETALL', KEYS[1])
local bytes = 0
for i = 1, #all do
  bytes = bytes + #all[i]
end
if bytes > tonumber(ARGV[1]) then
  return {0, bytes}
end
table.insert(all, 1, 1)
return all
