#!/usr/bin/env bash
# Starts a three-member etcd cluster on loopback to try the cloud server on (Debian: apt-get install etcd-server).
# Members listen for clients on 127.0.0.1:23791, 23792 and 23793 (not 2379, where a system etcd may run) and keep
# their data in ./etcd-cluster (or $ETCD_CLUSTER_DATA). Ctrl+C stops all three; the data stays for the next start.
#   tools/etcd/cluster.sh
#   dotnet run --project src/CloudServer -c Release -- --store etcd \
#     --etcd http://127.0.0.1:23791,http://127.0.0.1:23792,http://127.0.0.1:23793 --secret-file cloud-secret.txt
set -euo pipefail

command -v etcd >/dev/null || { echo "etcd is not installed (Debian: apt-get install etcd-server)" >&2; exit 1; }
data="${ETCD_CLUSTER_DATA:-etcd-cluster}"
mkdir -p "$data"
cluster="m1=http://127.0.0.1:23801,m2=http://127.0.0.1:23802,m3=http://127.0.0.1:23803"
pids=()
trap 'kill "${pids[@]}" 2>/dev/null; wait' EXIT INT TERM

for n in 1 2 3; do
  etcd --name "m$n" --data-dir "$data/m$n" \
    --listen-client-urls "http://127.0.0.1:2379$n" --advertise-client-urls "http://127.0.0.1:2379$n" \
    --listen-peer-urls "http://127.0.0.1:2380$n" --initial-advertise-peer-urls "http://127.0.0.1:2380$n" \
    --initial-cluster "$cluster" --initial-cluster-token rainbow-rooms-local --initial-cluster-state new \
    --logger zap --log-level warn >"$data/m$n.log" 2>&1 &
  pids+=($!)
done

for _ in $(seq 100); do
  if curl -fs http://127.0.0.1:23791/health 2>/dev/null | grep -q '"health":"true"'; then
    echo "etcd cluster up: http://127.0.0.1:23791,http://127.0.0.1:23792,http://127.0.0.1:23793 (logs in $data/); Ctrl+C stops it"
    wait
    exit 0
  fi
  sleep 0.1
done
echo "the etcd cluster did not come up; see $data/m*.log" >&2
exit 1
