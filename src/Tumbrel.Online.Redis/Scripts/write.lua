-- One write to one room: replace or delete the node at a path inside the room's document, optionally only
-- when the room is still at an expected version; raise the version and publish the new document on the
-- room's own channel. The whole step runs atomically on the server, so writes are applied and heard in
-- one order by everybody.
--
-- KEYS[1]  the room's hash: field "doc" (JSON text, "" when the room is absent) and "ver" (integer)
-- ARGV[1]  the room's channel (same hash tag as the key)
-- ARGV[2]  largest document in bytes
-- ARGV[3]  expected version, or "" for an unconditional write
-- ARGV[4]  n, the number of path segments below the room; ARGV[5 .. 4+n] the segments
-- ARGV[5+n] "set" or "del";  ARGV[6+n] the new value as JSON (for "set")
--
-- Returns {1, new version} when written, {0, current version} when the expected version did not match;
-- a refused write is an error reply that names the reason.

local key = KEYS[1]
local channel = ARGV[1]
local maxBytes = tonumber(ARGV[2])
local maxDepth = 16 -- DatabaseJson.MaxDepth: the room object is level 1
local expected = ARGV[3]
local n = tonumber(ARGV[4])
local op = ARGV[5 + n]
local value = ARGV[6 + n]

local current = redis.call('HMGET', key, 'doc', 'ver')
local version = 0
if current[2] then
  version = tonumber(current[2])
  -- Listeners order documents by version; one that is not a counter any more cannot be continued.
  if not version or version ~= math.floor(version) or version < 0 then
    return redis.error_reply('the stored room has no valid version and cannot be changed')
  end
end
if expected ~= '' and tonumber(expected) ~= version then
  return {0, version}
end

-- "0", "1", "12" name array positions (1-based in Lua); "01" or "-1" do not.
local function position(seg)
  if #seg <= 9 and string.match(seg, '^%d+$') and (seg == '0' or string.sub(seg, 1, 1) ~= '0') then
    return tonumber(seg) + 1
  end
  return nil
end

-- Empty containers never stay in a document, so an array always has an element at 1 and an object never does.
local function isArray(t)
  return rawget(t, 1) ~= nil
end

-- True when a chain of more than `left` tables starts at t. A room of maxDepth levels holds chains of at
-- most maxDepth - 1 tables (the room's own included): the last level is a plain value.
local function tooDeep(t, left)
  if left <= 0 then return true end
  for _, v in pairs(t) do
    if type(v) == 'table' and tooDeep(v, left - 1) then return true end
  end
  return false
end

local function child(t, seg)
  if isArray(t) then
    local i = position(seg)
    if i then return t[i] end
    return nil
  end
  return t[seg]
end

local function setChild(t, seg, v)
  if isArray(t) then
    local i = position(seg)
    if not i then return "'" .. seg .. "' is not a position in an array" end
    if i > #t + 1 then return 'position ' .. (i - 1) .. ' lies beyond the end of an array of ' .. #t end
    t[i] = v
  else
    t[seg] = v
  end
  return nil
end

local function removeChild(t, seg)
  if isArray(t) then
    local i = position(seg)
    if i and i <= #t then table.remove(t, i) end
  else
    t[seg] = nil
  end
end

-- cjson keeps only 14 significant digits; integers and doubles are written here at full precision.
local function encode(v, out)
  local kind = type(v)
  if kind == 'table' then
    if isArray(v) then
      out[#out + 1] = '['
      for i = 1, #v do
        if i > 1 then out[#out + 1] = ',' end
        encode(v[i], out)
      end
      out[#out + 1] = ']'
    else
      out[#out + 1] = '{'
      local first = true
      for k, x in pairs(v) do
        if not first then out[#out + 1] = ',' end
        first = false
        out[#out + 1] = cjson.encode(tostring(k))
        out[#out + 1] = ':'
        encode(x, out)
      end
      out[#out + 1] = '}'
    end
  elseif kind == 'number' then
    if v == math.floor(v) and math.abs(v) < 1e15 then
      out[#out + 1] = string.format('%d', v)
    else
      out[#out + 1] = string.format('%.17g', v)
    end
  elseif kind == 'string' then
    out[#out + 1] = cjson.encode(v)
  elseif kind == 'boolean' then
    out[#out + 1] = tostring(v)
  else
    out[#out + 1] = 'null'
  end
end

local text
if n == 0 then
  -- The whole room: the old document, readable or not, is simply replaced.
  if op == 'del' then text = '' else text = value end
else
  local raw = current[1]
  local root = {}
  if raw and raw ~= '' then
    if #raw > maxBytes then
      return redis.error_reply('the stored room is larger than ' .. maxBytes .. ' bytes and cannot be changed')
    end
    local ok, decoded = pcall(cjson.decode, raw)
    if not ok or type(decoded) ~= 'table' or isArray(decoded) then
      return redis.error_reply('the stored room is not a JSON object and cannot be changed')
    end
    if tooDeep(decoded, maxDepth - 1) then
      return redis.error_reply('the stored room is deeper than ' .. maxDepth .. ' levels and cannot be changed')
    end
    root = decoded
  end
  local newValue = nil
  if op == 'set' then
    local ok, decoded = pcall(cjson.decode, value)
    if not ok then return redis.error_reply('the value is not JSON') end
    newValue = decoded
  end

  local chain = {root}
  local node = root
  local missing = false
  for i = 1, n - 1 do
    local c = child(node, ARGV[4 + i])
    if type(c) ~= 'table' then
      if op == 'del' then
        missing = true
        break
      end
      c = {}
      local refused = setChild(node, ARGV[4 + i], c)
      if refused then return redis.error_reply(refused) end
    end
    node = c
    chain[#chain + 1] = node
  end
  if not missing then
    if op == 'set' then
      local refused = setChild(node, ARGV[4 + n], newValue)
      if refused then return redis.error_reply(refused) end
    else
      removeChild(node, ARGV[4 + n])
      -- A node left without children does not exist: take it out of its parent, up to the room.
      for i = #chain, 2, -1 do
        if next(chain[i]) ~= nil then break end
        removeChild(chain[i - 1], ARGV[4 + i - 1])
      end
    end
  end
  if next(root) == nil then
    text = ''
  else
    local out = {}
    encode(root, out)
    text = table.concat(out)
  end
end

if #text > maxBytes then
  return redis.error_reply('the room would be larger than ' .. maxBytes .. ' bytes')
end
version = version + 1
redis.call('HSET', key, 'doc', text, 'ver', version)
if text == '' then
  -- A deleted room keeps its version for a day, so listeners never see versions go backwards.
  redis.call('EXPIRE', key, 86400)
else
  redis.call('PERSIST', key)
end
redis.call('SPUBLISH', channel, version .. '\n' .. text)
return {1, version}
