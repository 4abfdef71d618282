#!/usr/bin/env bash
# Start-up of the published Linux build next to the usual ways of running from the source tree: the wall time of a
# run that quits after its first frame, headless and (with a display) in the window. Prints a Markdown table of the
# median of N runs (default 9). Run from anywhere: bash bench/startup.sh [N]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-9}
rid=linux-x64
published=src/Quiver/bin/Release/net10.0/$rid/publish/Quiver

dotnet publish src/Quiver -c Release -r "$rid" --nologo -v q >/dev/null
dotnet build src/Quiver -c Release --nologo -v q >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

median_ms() {
  local times=()
  for _ in $(seq "$runs"); do
    rm -rf "$data/run"
    local start end
    start=$(date +%s%N)
    "$@" --data-dir "$data/run" --frames 1 >/dev/null 2>&1
    end=$(date +%s%N)
    times+=($(( (end - start) / 1000000 )))
  done
  printf '%s\n' "${times[@]}" | sort -n | sed -n "$(( (runs + 1) / 2 ))p"
}

declare -A ways=(
  ["published (self-contained, ReadyToRun)"]="$published"
  ["dotnet Quiver.dll (Release build)"]="dotnet src/Quiver/bin/Release/net10.0/Quiver.dll"
  ["dotnet run (Release, no build)"]="dotnet run --project src/Quiver -c Release --no-build --"
)
order=("published (self-contained, ReadyToRun)" "dotnet Quiver.dll (Release build)" "dotnet run (Release, no build)")

echo "Median of $runs runs, milliseconds from start to exit after the first frame ($(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg))."
echo
if [ -n "${DISPLAY:-}" ]; then
  echo "| How it is started | headless | window |"
  echo "|---|---:|---:|"
else
  echo "| How it is started | headless |"
  echo "|---|---:|"
fi
for way in "${order[@]}"; do
  read -r -a command <<< "${ways[$way]}"
  headless=$(median_ms "${command[@]}" --headless)
  if [ -n "${DISPLAY:-}" ]; then
    echo "| $way | $headless | $(median_ms "${command[@]}" --mute) |"
  else
    echo "| $way | $headless |"
  fi
done
