#!/usr/bin/env bash
# Writes docs/gallery/index.html from the PNGs in docs/gallery (landscape) and docs/gallery/portrait: one
# grid per language and design, the screens in the order a player meets them, each with its caption. A self-contained page: no script, no outside resource.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="$root/docs/gallery"

# Screen file name, then its caption.
screens=(
    preload "First start: choose a language"
    start "Start"
    start-about "Start: about"
    start-clear "Start: delete the screenshots?"
    share "Share chooser"
    start-shared "The picture Start shares"
    grupos "Groups"
    groups-import "Groups: a question pack imported"
    groups-pack "Groups: the pack in the list"
    groups-remove "Groups: remove the pack?"
    modojogo "Game mode"
    quiz "Quiz: a question"
    quiz-picture "Quiz: a picture question"
    quiz-zoom "Quiz: the picture enlarged"
    quiz-intermission "Quiz: a right answer"
    quiz-over "Quiz: a wrong answer ends the game"
    quiz-timeup "Quiz: the time is up"
    quiz-exit "Quiz: leave the game?"
    quiz-lifelines-full "Quiz: the lifeline meter full"
    quiz-lifelines-empty "Quiz: every lifeline used"
    training "Training: a question"
    training-exit "Training: leave the game?"
    training-verdict "Training: the verdict"
    training-final "Training: the final count"
    review "Review of the game just played"
    stats "Statistics after a training game"
    stats-clear "Statistics: the question before clearing"
    cardviewer "Card viewer"
    cadastro "Result form"
    cadastro-leave "Result form: leave without sending?"
    ranking "Rankings"
)
languages=(EN "English" PT "Português" SP "Español" FR "Français")

{
    cat <<'HEAD'
<!DOCTYPE html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<title>Vantorel: every screen</title>
<style>
  :root { color-scheme: dark; }
  body { margin: 0; padding: 32px 40px 64px; background: #0b1020; color: #e8ecf6;
         font: 16px/1.5 system-ui, -apple-system, "Segoe UI", sans-serif; }
  h1 { margin: 0 0 4px; font-size: 28px; }
  .lead { margin: 0 0 24px; color: #9aa6c4; }
  nav a { color: #f5b731; margin-right: 18px; text-decoration: none; font-weight: 600; }
  h2 { margin: 40px 0 16px; padding-bottom: 8px; border-bottom: 1px solid #26304d; font-size: 22px; }
  .grid { display: grid; grid-template-columns: repeat(auto-fill, minmax(200px, 1fr)); gap: 22px; }
  .grid.wide { grid-template-columns: repeat(auto-fill, minmax(360px, 1fr)); }
  h3 { margin: 24px 0 12px; font-size: 17px; color: #9aa6c4; font-weight: 600; }
  figure { margin: 0; }
  figure a { display: block; border-radius: 10px; overflow: hidden; background: #040712;
             box-shadow: 0 4px 16px rgba(0, 0, 0, .45); }
  figure a:hover, figure a:focus { outline: 2px solid #f5b731; outline-offset: 2px; }
  img { display: block; width: 100%; height: auto; }
  figcaption { margin-top: 8px; font-size: 14px; color: #c3cbe0; }
  figcaption code { color: #7f8bab; font-size: 12px; }
</style>
</head>
<body>
<h1>Vantorel: every screen</h1>
<p class="lead">Played in the real window by the scenarios of <code>tools/gallery</code> over the shipped question banks: the landscape design in a 1280 × 720 window, the portrait design in a 540 × 960 one. Click a screen for its full size.</p>
HEAD
    printf '<nav>'
    for ((l = 0; l < ${#languages[@]}; l += 2)); do
        code="${languages[l]}"
        ls "$out/$code"-*.png >/dev/null 2>&1 && printf '<a href="#%s">%s</a>' "$code" "${languages[l + 1]}"
    done
    printf '</nav>\n'
    for ((l = 0; l < ${#languages[@]}; l += 2)); do
        code="${languages[l]}" name="${languages[l + 1]}"
        ls "$out/$code"-*.png >/dev/null 2>&1 || continue
        printf '<section id="%s">\n<h2>%s</h2>\n' "$code" "$name"
        for design in landscape portrait; do
            if [ "$design" = landscape ]; then prefix="" w=1280 h=720 class="grid wide"; else prefix="portrait/" w=540 h=960 class="grid"; fi
            ls "$out/$prefix$code"-*.png >/dev/null 2>&1 || continue
            printf '<h3>%s</h3>\n<div class="%s">\n' "${design^}" "$class"
            for ((s = 0; s < ${#screens[@]}; s += 2)); do
                file="$prefix$code-${screens[s]}.png"
                [ -f "$out/$file" ] || continue
                printf '<figure><a href="%s"><img src="%s" width="%s" height="%s" loading="lazy" alt="%s, %s, %s"></a><figcaption>%s <code>%s</code></figcaption></figure>\n' \
                    "$file" "$file" "$w" "$h" "${screens[s + 1]}" "$name" "$design" "${screens[s + 1]}" "$file"
            done
            printf '</div>\n'
        done
        printf '</section>\n'
    done
    printf '</body>\n</html>\n'
} >"$out/index.html"
echo "  $out/index.html" | sed "s|$root/||"
