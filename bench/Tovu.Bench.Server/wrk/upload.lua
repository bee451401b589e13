-- Uploads for wrk, one player per connection (run with as many threads as connections):
--   TOVU_WRK_PLAYERS=FILE TOVU_WRK_FIRST_SEQ=N wrk -t N -c N -d 4s -s upload.lua URL/user/tovu/uploadData
-- FILE holds one "playerId token" line per player; each thread takes the next one and uploads
-- its seqs from N up, so the server stores every upload. (setup() runs in wrk's main state,
-- which never sees the script's arguments: hence the environment.)
-- With TOVU_WRK_DELAY_MS each connection waits that long after an answer before its next
-- upload, as a player between saves does; wrk's latency still counts from the send.
local players = {}
local think_ms = tonumber(os.getenv("TOVU_WRK_DELAY_MS") or "")
if think_ms then
  function delay() return think_ms end
end
local next_player = 1

function setup(thread)
  if #players == 0 then
    for line in io.lines(os.getenv("TOVU_WRK_PLAYERS")) do
      local id, token = line:match("^(%S+)%s+(%S+)$")
      if id then players[#players + 1] = { id = id, token = token } end
    end
  end
  local player = players[(next_player - 1) % #players + 1]
  next_player = next_player + 1
  thread:set("player_id", player.id)
  thread:set("token", player.token)
  thread:set("first_seq", os.getenv("TOVU_WRK_FIRST_SEQ"))
end

function init(args)
  seq = tonumber(first_seq)
  wrk.method = "POST"
  wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
end

local function escape(text)
  return (text:gsub("[^%w%-_%.~]", function(c) return string.format("%%%02X", string.byte(c)) end))
end

function request()
  seq = seq + 1
  local parts = { '{"_money":"', 1500 + seq, '","_gems":"10","_level":"', seq % 200, '"' }
  for i = 0, 55 do
    parts[#parts + 1] = ',"timer' .. i .. '":"2026-03-01 10:' .. (i % 60) .. ':00.' .. (seq % 1000) .. '"'
  end
  parts[#parts + 1] = ',"LastSession":"2026-03-01T10:00:00"}'
  local body = "playerId=" .. player_id .. "&type=1&content=" .. escape(table.concat(parts)) ..
    "&token=" .. escape(token) .. "&seq=" .. seq
  return wrk.format(nil, nil, nil, body)
end

function done(summary, latency, requests)
  io.write(string.format("WRK requests %d duration_us %d mean_us %.1f p50_us %d p95_us %d p99_us %d max_us %d errors %d\n",
    summary.requests, summary.duration, latency.mean, latency:percentile(50), latency:percentile(95),
    latency:percentile(99), latency.max, summary.errors.status + summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout))
end
