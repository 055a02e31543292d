#!/usr/bin/env bash
# The screen gallery: builds the game, plays the scenarios of tools/gallery/scenarios in the real window
# under a virtual screen for every language and both designs, each run in a fresh data directory over the
# shipped assets, and writes docs/gallery/LANG-screen.png (landscape, in a 1280 × 720 window),
# docs/gallery/portrait/LANG-screen.png (portrait, 540 × 960) and docs/gallery/index.html.
#
#   bash tools/gallery/make-gallery.sh            # every language
#   bash tools/gallery/make-gallery.sh EN FR      # only these (the index still lists every PNG there is)
#   GALLERY_LAYOUTS=landscape bash tools/gallery/make-gallery.sh   # one design only
#
# Needs the .NET SDK and xvfb-run. Run from anywhere; paths count from the repository root.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$root"
scenarios=tools/gallery/scenarios
out=docs/gallery
dll=src/Vantorel.Desktop/bin/Release/net10.0/Vantorel.dll
languages=("$@")
[ ${#languages[@]} -eq 0 ] && languages=(EN PT SP FR)
# The random draws of the game itself (answer order); the bank's own draws stay random.
seed=1
# Tries for the shots that need luck with the real bank: a right first answer and a wrong one, and a
# picture question drawn first.
verdict_tries=20
zoom_tries=20

if [ -z "${GALLERY_IN_XVFB:-}" ]; then
    for tool in dotnet xvfb-run; do
        command -v "$tool" >/dev/null || { echo "make-gallery: $tool is needed" >&2; exit 2; }
    done
    echo "Building the game (Release)..."
    if ! build_log="$(dotnet build -c Release -nologo -v quiet src/Vantorel.Desktop 2>&1)"; then
        echo "$build_log" >&2
        exit 2
    fi
    # One virtual 1920 × 1080 screen for every run; LP_NUM_THREADS keeps Mesa's software renderer off the other cores.
    exec env GALLERY_IN_XVFB=1 LP_NUM_THREADS=2 xvfb-run -a -s "-screen 0 1920x1080x24" bash "$root/tools/gallery/make-gallery.sh" "${languages[@]}"
fi

read -r -a layouts <<<"${GALLERY_LAYOUTS:-landscape portrait}"
mkdir -p "$out" "$out/portrait"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
failures=()

# play LANG SCENARIO: runs one scenario in a fresh data directory; its screenshots stay in that directory,
# whose path is left in $data. Returns the program's exit code.
play() {
    local lang="$1" name="$2"
    data="$(mktemp -d "$work/$lang-$layout-$name.XXXX")"
    # Each design in its usual window, remembered from a run before, so every shot has the same size.
    if [ "$layout" = portrait ]; then
        echo '{"x":0,"y":0,"width":540,"height":960}' >"$data/window.json"
    else
        echo '{"x":0,"y":0,"width":1280,"height":720}' >"$data/window.json"
    fi
    {
        # The language goes first, among the head preferences, so the first screen already reads it.
        [ "$name" != preload ] && echo "pref-string Language $lang"
        cat "$scenarios/$name.txt"
    } >"$data/scenario.txt"
    dotnet "$dll" --data-dir "$data" --scenario "$data/scenario.txt" --seed "$seed" --layout "$layout" >"$data/out.txt" 2>&1
}

# keep LANG SHOT [NAME]: moves a screenshot of the last run into the gallery as LANG-NAME.png.
keep() {
    local lang="$1" shot="$2" name="${3:-$2}"
    local dir="$out"
    [ "$layout" = portrait ] && dir="$out/portrait"
    mkdir -p "$dir"
    if [ -f "$data/$shot.png" ]; then
        mv "$data/$shot.png" "$dir/$lang-$name.png"
        echo "  $dir/$lang-$name.png"
    fi
}

fail() {
    failures+=("$1 ($layout)")
    echo "  FAILED: $1" >&2
    grep -E -A1 '^FAIL' "$data/out.txt" | sed 's/^/    /' >&2 || tail -n 5 "$data/out.txt" | sed 's/^/    /' >&2
}

# run LANG SCENARIO SHOT...: a scenario that must pass, keeping its shots.
run() {
    local lang="$1" name="$2"
    shift 2
    if play "$lang" "$name"; then
        for shot in "$@"; do keep "$lang" "$shot"; done
    else
        fail "$lang $name"
        # What was shot before the failing line is still worth keeping.
        for shot in "$@"; do keep "$lang" "$shot"; done
    fi
}

for lang in "${languages[@]}"; do
    for layout in "${layouts[@]}"; do
        if [ "$layout" = portrait ]; then rm -f "$out/portrait/$lang"-*.png; else rm -f "$out/$lang"-*.png; fi
    done
done

for layout in "${layouts[@]}"; do
for lang in "${languages[@]}"; do
    echo "$lang ($layout):"
    # The language chooser comes before any language, so it is shot once.
    [ "$lang" = EN ] && run EN preload preload
    run "$lang" start start start-about start-clear share
    # The picture the share button captured: the logo in place of the sharing row.
    keep "$lang" screenshot start-shared
    run "$lang" setup grupos modojogo quiz quiz-exit
    run "$lang" packs groups-import groups-pack groups-remove
    run "$lang" timeup quiz-timeup
    run "$lang" lifelines quiz-lifelines-full quiz-lifelines-empty
    run "$lang" training training training-exit training-verdict training-final review
    run "$lang" stats stats stats-clear
    run "$lang" cardviewer cardviewer
    run "$lang" cadastro cadastro cadastro-leave
    run "$lang" ranking ranking

    # A right answer shows the intermission, a wrong one the end of the game: try until both are shot.
    got_right=0 got_wrong=0
    for ((i = 0; i < verdict_tries && (got_right == 0 || got_wrong == 0); i++)); do
        if play "$lang" verdict; then
            [ $got_right -eq 0 ] && keep "$lang" verdict quiz-intermission && got_right=1
        elif [ -f "$data/verdict.png" ]; then
            [ $got_wrong -eq 0 ] && keep "$lang" verdict quiz-over && got_wrong=1
        else
            fail "$lang verdict"
            break
        fi
    done

    # The enlarged picture needs a picture question drawn first; skipped when none came up.
    for ((i = 0; i < zoom_tries; i++)); do
        if play "$lang" zoom; then
            keep "$lang" quiz-picture
            keep "$lang" quiz-zoom
            break
        fi
    done
    [ -f "$out/$lang-quiz-zoom.png" ] || [ -f "$out/portrait/$lang-quiz-zoom.png" ] || echo "  (no picture question came up in $zoom_tries tries: no $lang-quiz-zoom.png)"
done
done

bash tools/gallery/make-index.sh

if [ ${#failures[@]} -gt 0 ]; then
    echo "make-gallery: ${#failures[@]} scenario(s) failed: ${failures[*]}" >&2
    exit 1
fi
echo "Gallery written to $out/index.html"
