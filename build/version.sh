#!/usr/bin/env bash
# Prints the game's version, set once in Directory.Build.props.
set -euo pipefail
cd "$(dirname "$0")/.."
v="$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
[ -n "$v" ] || { echo "version: no <Version> in Directory.Build.props" >&2; exit 1; }
printf '%s\n' "$v"
