#!/usr/bin/env bash
# Shows chosen questions of the shipped banks exactly as the quiz presents them, in the real window, and
# writes docs/content-shots/LANG-ID.png. Each shot plays a quiz on a bank that holds only that question.
# Usage (from the repository root): bash tools/content-shots/make-content-shots.sh [LANG:ID ...]
set -euo pipefail
cd "$(dirname "$0")/../.."
shots=("$@")
if [ "${#shots[@]}" -eq 0 ]; then
  # Pictures of real things (clip art, emoji, country maps) in each language, a lettered bar chart, and
  # French flag questions with their non-breaking spaces.
  shots=(EN:1069 EN:1082 SP:1081 PT:1091 EN:2067 PT:2076 SP:2085 FR:2084 EN:2012 FR:2505)
fi
out="$PWD/docs/content-shots"
mkdir -p "$out"
dotnet build -c Release src/Vantorel.Desktop -v q -nologo >/dev/null
exe="$PWD/src/Vantorel.Desktop/bin/Release/net10.0/Vantorel.dll"
shipped="$PWD/src/Vantorel.Desktop/bin/Release/net10.0/Assets"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for shot in "${shots[@]}"; do
  lang=${shot%%:*}; id=${shot#*:}
  dir="$work/$lang-$id"; mkdir -p "$dir/assets"
  for f in "$shipped"/*; do ln -s "$f" "$dir/assets/$(basename "$f")"; done
  rm "$dir/assets/DataBase-Vantorel_$lang.db"
  python3 tools/content-shots/one_question_bank.py "$shipped/DataBase-Vantorel_$lang.db" "$dir/assets/DataBase-Vantorel_$lang.db" "$id"
  cat > "$dir/shot.txt" <<SCEN
pref-string Language $lang
pref-string Grupos {"Grupos":[]}
pref-int Chances 3
scene Start
load Quiz
scene Quiz
wait 30 frames
screenshot $out/$lang-$id.png
SCEN
  LP_NUM_THREADS=2 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" --data-dir "$dir/data" --assets-dir "$dir/assets" --scenario "$dir/shot.txt" >/dev/null 2>&1 \
    && echo "wrote docs/content-shots/$lang-$id.png" || echo "failed: $lang-$id" >&2
done
