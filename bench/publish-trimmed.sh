#!/usr/bin/env bash
# Trim check (not part of .ci/run: a Release publish takes minutes). Publishes the program
# self-contained for linux-x64 twice, plain and trimmed; the trimmed publish must build with
# no trim warning (warnings are errors in this repository). Then the trimmed program builds
# the default pack (JSON written through generated metadata) and, where a virtual display
# exists, runs the editor on it through a character cycle and a preset save and load.
# Prints the size of both folders.
# usage: bench/publish-trimmed.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d /tmp/tavrel-publish-XXXXXX)}
rid=linux-x64
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet publish src/Tavrel.App -c Release -r $rid --self-contained -o "$out/plain" -v q --nologo
dotnet publish src/Tavrel.App -c Release -r $rid --self-contained -p:PublishTrimmed=true -o "$out/trimmed" --nologo \
  | tee "$out/trimmed.log"
if grep -E "warning (IL|SYSLIB)[0-9]+" "$out/trimmed.log"; then echo "trim: warnings above"; exit 1; fi

"$out/trimmed/Tavrel.App" --version
"$out/trimmed/Tavrel.App" content build --out "$out/pack"
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" "$out/trimmed/Tavrel.App" --smoke --frames 5 --cycle --presets \
    --content "$out/pack" --data-dir "$out/data" --screenshot "$out/trimmed.png" | grep -E "^(character|preset): (start|next 1|after)" | cut -c1-80
fi
echo "plain:   $(du -sh "$out/plain" | cut -f1)   ($(du -sb "$out/plain" | cut -f1) bytes)"
echo "trimmed: $(du -sh "$out/trimmed" | cut -f1)   ($(du -sb "$out/trimmed" | cut -f1) bytes)"
