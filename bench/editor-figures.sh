#!/usr/bin/env bash
# Start-up and armour-edit figures of the editor in the real window (under a virtual screen):
# builds the default pack once into a scratch folder, then prints the median ready_s of five
# starts, the peak memory after start-up, and the memory after the first 100 and after
# 1,000 armour edits. Usage: bench/editor-figures.sh [SCRATCH_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
scratch="${1:-$(mktemp -d -t tavrel-figures.XXXXXX)}"
dotnet build -c Release -v q --nologo src/Tavrel.App -o "$scratch/app" >/dev/null
app=(dotnet "$scratch/app/Tavrel.App.dll" --content "$scratch/pack" --data-dir "$scratch/data")
[ -f "$scratch/pack/Resources/assetBundleInfo.json" ] || "${app[@]}" content build
screen=(xvfb-run -a -s "-screen 0 1280x720x24")

ready=()
for run in 1 2 3 4 5; do
  out="$("${screen[@]}" "${app[@]}" --smoke --frames 2 --stats)"
  ready+=("$(grep '^ready_s:' <<<"$out" | awk '{print $2}')")
  grep -E '^(ready_s|peak_memory_after_start_mb):' <<<"$out" | tr '\n' ' '
  echo
done
printf 'ready_s median of 5: %s\n' "$(printf '%s\n' "${ready[@]}" | sort -n | sed -n 3p)"
"${screen[@]}" "${app[@]}" --smoke --frames 2 --stats --edits 1000 | grep -E '^(memory_after_edits|peak_memory_mb):'
