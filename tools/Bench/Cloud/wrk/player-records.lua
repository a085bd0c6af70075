-- wrk's requests for the cloud benchmark: GET or PATCH of the 1,000 player records in turn, with the database
-- secret, and one line of figures at the end for the benchmark to read.
-- Usage: wrk ... -s player-records.lua URL -- GET|PATCH SECRET
local method, secret = "GET", nil
local records = 1000
local threads = {}
local next_thread = 0

function setup(thread)
  thread:set("thread_index", next_thread)
  next_thread = next_thread + 1
  table.insert(threads, thread)
end

function init(args)
  method = args[1] or "GET"
  secret = args[2]
  count = thread_index * 37
end

function request()
  count = count + 1
  local headers = {}
  if secret then
    headers["Authorization"] = "Bearer " .. secret
  end
  local path = string.format("/Users/player%04d.json", count % records)
  if method == "PATCH" then
    headers["Content-Type"] = "application/json"
    return wrk.format("PATCH", path, headers, '{"Stars":' .. (count % 100000) .. '}')
  end
  return wrk.format("GET", path, headers)
end

function done(summary, latency, requests)
  local failed = summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.status + summary.errors.timeout
  io.write(string.format("figures requests=%d seconds=%.6f failed=%d p50=%d p99=%d p999=%d max=%d\n",
    summary.requests, summary.duration / 1e6, failed,
    latency:percentile(50), latency:percentile(99), latency:percentile(99.9), latency.max))
end
