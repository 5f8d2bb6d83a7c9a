#!/usr/bin/env bash
# Records again the replays the tests play back, after a change that is meant to alter what a frame does.
# The headless ones are the built-in player under fixed seeds; person-keys is a match played with the keys
# alone in a real window (xdotool presses them), so it needs X: under xvfb-run when there is no display.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/CubeTug -c Release >/dev/null
dll=src/CubeTug/bin/Release/net10.0/CubeTug.dll
out=tests/replays
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

record() {
    local name=$1; shift
    dotnet "$dll" --headless --data-dir "$tmp/$name" --record "$out/$name.ctreplay" "$@" >/dev/null
    echo "$name: $(stat -c %s "$out/$name.ctreplay") bytes"
}
# a won match played with the pointer; one with the keys; a lost match; matches with merge chains (a merge whose
# result merges again: if a change of rules leaves none in it, the test says so; pick another seed here)
record pointer --autoplay-input pointer --seed 1 --frames 3600
record keys --autoplay-input keys --seed 2 --frames 4200
record loss --autoplay --seed 12 --frames 4200
record merge-chain --autoplay-input pointer --seed 2 --frames 7200

if [ -n "${DISPLAY:-}" ]; then
    python3 .ci/window-replay.py "$dll" "$tmp/window" --keys-only --keep "$out/person-keys.ctreplay"
else
    xvfb-run -a -s "-screen 0 1280x1024x24" python3 .ci/window-replay.py "$dll" "$tmp/window" --keys-only --keep "$out/person-keys.ctreplay"
fi
echo "person-keys: $(stat -c %s "$out/person-keys.ctreplay") bytes"
