-- One write to one room: replace or delete the node at a path inside the room, optionally only when the
-- room is still at an expected version; raise the version and announce the write on the room's own
-- channel. The whole step runs atomically on the server, so writes are applied and heard in one order.
--
-- The room is one hash: "ver" (the version), "sz" (bytes of leaf paths and values) and one field
-- "d:<path>" per leaf (a string, number or bool as JSON), e.g. "d:ListPlayer/0/Score" = "250". Objects
-- and arrays are only the paths between.
--
-- KEYS[1]  the room's hash
-- ARGV[1]  the room's channel (same hash tag as the key)
-- ARGV[2]  largest room, in bytes of leaf paths and values
-- ARGV[3]  expected version, or "" for an unconditional write
-- ARGV[4]  the node's path below the room ("" for the room itself)
-- ARGV[5]  "set" or "del"
-- ARGV[6]  the new value as JSON, as announced to listeners ("" for "del")
-- ARGV[7]  a guard: the path of a leaf that must hold ARGV[8] for the write to go ahead, or "" for none
-- ARGV[8]  the guard's value as JSON
-- ARGV[9], ARGV[10], ...  the value's leaves: path, JSON, path, JSON, ...
--
-- Returns {1, new version} when written, {0, current version} when the expected version did not match,
-- {2, current version} when the guard did not hold; a refused write is an error reply that names the
-- reason, and then nothing has changed.

local key = KEYS[1]
local channel = ARGV[1]
local maxBytes = tonumber(ARGV[2])
local expected = ARGV[3]
local path = ARGV[4]

local version = 0
local stored = redis.call('HGET', key, 'ver')
if stored then
  version = tonumber(stored)
  -- Listeners order writes by version; one that is not a counter any more cannot be continued.
  if not version or version ~= math.floor(version) or version < 0 then
    return redis.error_reply('the stored room has no valid version and cannot be changed')
  end
end
if expected ~= '' and tonumber(expected) ~= version then
  return {0, version}
end
if ARGV[7] ~= '' and redis.call('HGET', key, 'd:' .. ARGV[7]) ~= ARGV[8] then
  return {2, version}
end

local node = 'd:' .. path
local size = tonumber(redis.call('HGET', key, 'sz') or '') or 0

if ARGV[5] == 'set' and #ARGV == 10 and ARGV[9] == path and path ~= '' and redis.call('HEXISTS', key, node) == 1 then
  -- A leaf written again (a score, a flag, a heartbeat): nothing below or above it can change.
  size = size - redis.call('HSTRLEN', key, node) + #ARGV[10]
  if size > maxBytes then
    return redis.error_reply('the room would be larger than ' .. maxBytes .. ' bytes')
  end
  version = version + 1
  redis.call('HSET', key, node, ARGV[10], 'ver', version, 'sz', size)
else
  local below = node .. '/'
  -- Leaves standing where a parent of the node would be are replaced by the path to it.
  local parents = {}
  local slash = string.find(path, '/', 1, true)
  while slash do
    parents['d:' .. string.sub(path, 1, slash - 1)] = true
    slash = string.find(path, '/', slash + 1, true)
  end

  -- Work out the whole change first: a refused write must leave the room untouched.
  local remove = {}
  size = 0
  local kept = 0
  for _, field in ipairs(redis.call('HKEYS', key)) do
    if string.sub(field, 1, 2) == 'd:' then
      if path == '' or field == node or string.sub(field, 1, #below) == below or parents[field] then
        remove[#remove + 1] = field
      else
        size = size + #field - 2 + redis.call('HSTRLEN', key, field)
        kept = kept + 1
      end
    elseif field ~= 'ver' and field ~= 'sz' and path == '' then
      -- Whatever else another client left in the hash goes with the room it spoilt.
      remove[#remove + 1] = field
    end
  end
  local add = {}
  for i = 9, #ARGV, 2 do
    size = size + #ARGV[i] + #ARGV[i + 1]
    add[#add + 1] = 'd:' .. ARGV[i]
    add[#add + 1] = ARGV[i + 1]
  end
  if size > maxBytes then
    return redis.error_reply('the room would be larger than ' .. maxBytes .. ' bytes')
  end

  for i = 1, #remove, 500 do
    redis.call('HDEL', key, unpack(remove, i, math.min(i + 499, #remove)))
  end
  version = version + 1
  redis.call('HSET', key, 'ver', version, 'sz', size)
  for i = 1, #add, 1000 do
    redis.call('HSET', key, unpack(add, i, math.min(i + 999, #add)))
  end
  if kept == 0 and #add == 0 then
    -- An empty room keeps its version for a day, so listeners never see versions go backwards.
    redis.call('EXPIRE', key, 86400)
  else
    redis.call('PERSIST', key)
  end
end
redis.call('SPUBLISH', channel, version .. '\n' .. ARGV[5] .. '\n' .. path .. '\n' .. ARGV[6])
return {1, version}
