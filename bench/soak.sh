#!/usr/bin/env bash
# The kill soak: paid two-seat matches against Ludo.Server on a throw-away PostgreSQL cluster while the
# server is killed with SIGKILL and started again (the players of a killed match go back to it and play it to its
# result), then every paisa checked (ledger sum zero, every room settled or refunded exactly once, every started
# match settled and only unstarted rooms refunded, every recorded or announced result paid, every deposit credited once).
# Prints the figures and any fault; exits non-zero on a fault. A small version runs with the tests.
#
#   bench/soak.sh                        # 1000 matches, 200 kills, 24 players, seed 1
#   bench/soak.sh MATCHES KILLS PLAYERS SEED
set -euo pipefail

cd "$(dirname "$0")/.."
dotnet build -c Release tests/Ludo.EndToEnd.Tests -nologo -v q -clp:ErrorsOnly
exec dotnet tests/Ludo.EndToEnd.Tests/bin/Release/net10.0/Ludo.EndToEnd.Tests.dll soak "${1:-1000}" "${2:-200}" "${3:-24}" "${4:-1}"
