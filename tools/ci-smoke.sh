#!/usr/bin/env bash
# Smoke test of the built game: a few hundred frames of the demo scene in a virtual screen (with a screenshot that
# must be a real picture), then the same scene headless. Run after the build; uses the Release build when present.
set -euo pipefail
cd "$(dirname "$0")/.."

config=Release
[ -f src/Herdlands/bin/Release/net10.0/Herdlands.dll ] || config=Debug
game=(dotnet src/Herdlands/bin/$config/net10.0/Herdlands.dll)
if [ ! -f src/Herdlands/bin/$config/net10.0/Herdlands.dll ]; then
  dotnet build src/Herdlands -c Release -v q -nologo
  game=(dotnet src/Herdlands/bin/Release/net10.0/Herdlands.dll)
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot="$work/sandbox.png"

echo "smoke: windowed run under a virtual screen"
if command -v xvfb-run >/dev/null 2>&1; then
  timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" --scene Sandbox --frames 300 --screenshot "$shot" --data-dir "$work/data" --bench 2>&1 \
    | grep -v '^ALSA lib' || { echo "smoke: windowed run failed"; exit 1; }
  "${game[@]}" --check-screenshot "$shot"
else
  echo "smoke: xvfb-run is missing; windowed run skipped"
fi

echo "smoke: headless run"
timeout 60 "${game[@]}" --headless --scene Sandbox --frames 600 --data-dir "$work/data-headless" --bench
echo "smoke: two hills scenes, the savanna's zebra and the fantasy land's pegasus, headless, 3000 frames each (any logged error fails the run)"
for scene in WOLF_HILLS PIGEON_HILLS ZEBRE_SAVANNA PEGAS_FANTAZY; do
  HERDLANDS_CONTENT="$PWD/content" timeout 180 "${game[@]}" --headless --scene "$scene" --frames 3000 --data-dir "$work/data-$scene" \
    || { echo "smoke: $scene failed"; exit 1; }
done
echo "smoke: the autopilot wins the wolf's first story mission and a savanna one (headless)"
for run in "WOLF_HILLS 1" "ZEBRE_SAVANNA 3"; do
  set -- $run
  HERDLANDS_CONTENT="$PWD/content" timeout 120 "${game[@]}" --headless --scene "$1" --mission "$2" --autopilot --data-dir "$work/data-autopilot-$1" \
    || { echo "smoke: the autopilot did not win $1 mission $2"; exit 1; }
done
echo "smoke: ok"
