#!/usr/bin/env bash
# Starts a three-member etcd cluster on loopback to try the cloud server on (Debian: apt-get install etcd-server).
# Members listen for clients on 127.0.0.1:23791, 23792 and 23793 (not 2379, where a system etcd may run; set
# ETCD_CLUSTER_PORT=N for N+1..N+3, and N+11..N+13 between the members) and keep their data in ./etcd-cluster (or
# $ETCD_CLUSTER_DATA). Ctrl+C stops all three; the data stays for the next start.
#   tools/etcd/cluster.sh
#   dotnet run --project src/CloudServer -c Release -- --store etcd \
#     --etcd http://127.0.0.1:23791,http://127.0.0.1:23792,http://127.0.0.1:23793 --secret-file cloud-secret.txt
set -euo pipefail

command -v etcd >/dev/null || { echo "etcd is not installed (Debian: apt-get install etcd-server)" >&2; exit 1; }
data="${ETCD_CLUSTER_DATA:-etcd-cluster}"
base="${ETCD_CLUSTER_PORT:-23790}"
mkdir -p "$data"
cluster="m1=http://127.0.0.1:$((base + 11)),m2=http://127.0.0.1:$((base + 12)),m3=http://127.0.0.1:$((base + 13))"
clients="http://127.0.0.1:$((base + 1)),http://127.0.0.1:$((base + 2)),http://127.0.0.1:$((base + 3))"
pids=()
trap 'kill "${pids[@]}" 2>/dev/null; wait' EXIT INT TERM

for n in 1 2 3; do
  etcd --name "m$n" --data-dir "$data/m$n" \
    --listen-client-urls "http://127.0.0.1:$((base + n))" --advertise-client-urls "http://127.0.0.1:$((base + n))" \
    --listen-peer-urls "http://127.0.0.1:$((base + 10 + n))" --initial-advertise-peer-urls "http://127.0.0.1:$((base + 10 + n))" \
    --initial-cluster "$cluster" --initial-cluster-token rainbow-rooms-local --initial-cluster-state new \
    --auto-compaction-mode periodic --auto-compaction-retention 10m \
    --logger zap --log-level warn >"$data/m$n.log" 2>&1 &
  pids+=($!)
done

for _ in $(seq 100); do
  if curl -fs "http://127.0.0.1:$((base + 1))/health" 2>/dev/null | grep -q '"health":"true"'; then
    # NOTE: the benchmark reads this line to learn that the cluster is up.
    echo "etcd cluster up: $clients (logs in $data/); Ctrl+C stops it"
    wait
    exit 0
  fi
  sleep 0.1
done
echo "the etcd cluster did not come up; see $data/m*.log" >&2
exit 1
