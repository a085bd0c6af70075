#!/usr/bin/env bash
# Runs every test of the game, the engine and the cloud (window tests start their own virtual display).
set -euo pipefail
cd "$(dirname "$0")"
dotnet test RainbowRooms.sln -c Release "$@"
