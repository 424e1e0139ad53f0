#!lua flags=no-writes
-- Reads places of a day's board with their entries: the best ones, or one player's. An entry larger than
-- any entry may be comes back as its size alone, and a player id longer than any id cut short, so a client
-- never takes in a planted giant to find out that it must refuse it.
--
-- KEYS[1]  the day's ranking: a sorted set, score -> player id
-- KEYS[2]  the day's entries: a hash, player id -> the stored entry
-- ARGV[1]  "top" or "place"
-- ARGV[2]  for "top" how many places; for "place" the player id
-- ARGV[3]  the most bytes of an entry that are read
-- ARGV[4]  the longest player id that is read
--
-- Returns, per place, five values: position (1 is the best), player id, score, a kind (1 entry, 0 no
-- entry, 2 entry too large) and the entry (or its size, or ""). "place" returns no values when the
-- player has no place.

local maxEntry = tonumber(ARGV[3])
local maxId = tonumber(ARGV[4])
local out = {}

local function add(position, id, score)
  out[#out + 1] = position
  if #id > maxId then
    -- Too long to be anyone's id: refused as such, without the rest of it.
    out[#out + 1] = string.sub(id, 1, maxId + 1)
    out[#out + 1] = score
    out[#out + 1] = 0
    out[#out + 1] = ''
    return
  end
  out[#out + 1] = id
  out[#out + 1] = score
  local size = redis.call('HSTRLEN', KEYS[2], id)
  if size > maxEntry then
    out[#out + 1] = 2
    out[#out + 1] = size
  elseif size == 0 and redis.call('HEXISTS', KEYS[2], id) == 0 then
    out[#out + 1] = 0
    out[#out + 1] = ''
  else
    out[#out + 1] = 1
    out[#out + 1] = redis.call('HGET', KEYS[2], id)
  end
end

if ARGV[1] == 'top' then
  local ranked = redis.call('ZREVRANGE', KEYS[1], 0, tonumber(ARGV[2]) - 1, 'WITHSCORES')
  for i = 1, #ranked, 2 do
    add((i + 1) / 2, ranked[i], ranked[i + 1])
  end
else
  local rank = redis.call('ZREVRANK', KEYS[1], ARGV[2])
  if rank then
    add(rank + 1, ARGV[2], redis.call('ZSCORE', KEYS[1], ARGV[2]))
  end
end
return out
