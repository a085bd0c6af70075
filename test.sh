#!/usr/bin/env bash
# Runs every test of the game, the engine and the cloud (window tests start their own virtual display), after
# checking that the code keeps the one style of .editorconfig (`dotnet format RainbowRooms.sln` mends it).
set -euo pipefail
cd "$(dirname "$0")"
dotnet format RainbowRooms.sln --verify-no-changes
dotnet test RainbowRooms.sln -c Release "$@"
