#!/usr/bin/env bash
# Draws the README's pictures with scripted, seeded runs of the real game in a virtual screen.
# Needs xvfb (apt-get install -y xvfb). Usage: bash docs/make-screenshots.sh [FOLDER] (default docs/)
set -euo pipefail
out=$(realpath -m "${1:-$(dirname "$0")}")
cd "$(dirname "$0")/.."
mkdir -p "$out"
dotnet build src/Meridian.Desktop -c Release -v quiet -nologo >/dev/null
game="dotnet src/Meridian.Desktop/bin/Release/net10.0/Meridian.dll"
data=$(mktemp -d)
# A cache folder of the run's own (the world's meshes and the globe's faces, built by the first shot): the player's
# own cache stays out of it.
export XDG_CACHE_HOME=$(mktemp -d)
trap 'rm -rf "$data" "$XDG_CACHE_HOME"' EXIT

shot() { # name, seed, script, [options: a language, a theme; English by default]
  rm -rf "$data"/*
  # A settings folder of its own and English unless told otherwise: the player's own settings stay out of the pictures.
  xvfb-run -a -s "-screen 0 1280x720x24" $game --data-dir "$data" --config-dir "$data/config" ${4:---lang en} --no-analytics --seed "$2" \
    --screenshot "$out/$1.png" --frames 2 ${3:+--script "$3"}
  echo "$out/$1.png"
}

start="drag 60 0; wait 0.6"
europe="$start; click Europe"
shot idle-menu 4 "wait 1"
shot mode-panel 4 "$start"
shot question 4 "$europe; wait 7"
shot full-hit 4 "$europe; wait 4.5; tap target; wait 2.3"
shot near-hit 4 "$europe; wait 4.5; tap neighbour; wait 2.9"
shot miss 4 "$europe; wait 4.5; tap miss; wait 2.9"
shot time-up 4 "$europe; wait 44"
shot completed 4 "$start; click North America; answer 11; wait 0.5"
shot rings-caribbean 4 "$start; click World; wait 12; look Dominica"
shot rings-europe 4 "$start; click World; wait 12; look Switzerland"
# The reveal of a tiny country: the Marshall Islands missed, framed as a group, a ring round each island; Tonga in the
# colour-blind theme; Vatican City after a near hit on Italy beside it, the pin faded over it. (The pictures ending in
# -before are the same runs of the game before the reveal knew small countries; this script does not draw them.)
shot reveal-marshall-islands 2 "$start; click Oceania; wait 4.5; tap miss; wait 2.9"
shot reveal-tonga-colour-blind 15 "$start; click Oceania; wait 4.5; tap miss; wait 2.9" "--lang en --theme colour-blind"
shot reveal-vatican 12 "$start; click World; wait 4.5; look Italy; zoom 6; wait 0.5; tap Italy; wait 2.9"
shot settings 4 "wait 0.5; click Settings Button; wait 0.2"
shot near-hit-colour-blind 4 "$europe; wait 4.5; tap neighbour; wait 2.9" "--lang en --theme colour-blind"
shot question-fr 4 "$europe; wait 8" "--lang fr"
shot miss-ru 4 "$europe; wait 4.5; tap miss; wait 2.9" "--lang ru"
# The kinds of question beside Find: a flag, a capital once answered (its dot), name-it with suggestions.
shot question-flag 7 "$start; kind flag; click Europe; wait 5"
shot question-capital 4 "$start; kind capital; click Africa; wait 4.5; tap neighbour; wait 2.9"
shot name-it 4 "$start; kind name; click Africa; wait 5.5; type se"
# A miss far from the asked country (Armenia): the distance written with the language's grouping.
shot miss-far-fr 4 "$europe; wait 4.5; tap Australia; wait 2.9" "--lang fr"
shot miss-far-pl 4 "$europe; wait 4.5; tap Australia; wait 2.9" "--lang pl"

# What the player learns: these runs share one data folder, so that each plays on the answers of the runs before it.
rm -rf "$data"/*
played() { # name, seed, script, [language; English by default]
  xvfb-run -a -s "-screen 0 1280x720x24" $game --data-dir "$data" --config-dir "$data/config" --lang "${4:-en}" --no-analytics --seed "$2" \
    --screenshot "$out/$1.png" --frames 2 --script "$3"
  echo "$out/$1.png"
}
played round-summary 4 "$europe; answer 10; wait 4.3; tap miss; wait 2.5; click Next; wait 44; click Next; answer 2; wait 4.3; tap neighbour; wait 2.9; click Menu; wait 1; click Missed 1; wait 1"
played your-map 4 "$europe; answer 6; wait 4.3; tap miss; wait 2.5; click Menu; wait 0.5; click Your Map; wait 1; tap Spain; wait 0.5"
played review 4 "$start; wait 0.3"

# A country's card in French and in Polish, each on a history of its own.
card="$europe; wait 4.5; tap miss; wait 2.5; click Replay; wait 45; click Replay; wait 5.5; tap target; wait 2.5; click Menu; wait 0.5; click Your Map; wait 1"
for language in fr pl; do
  rm -rf "$data"/*
  played "your-map-$language" 4 "$card; tap Armenia; wait 0.5" "$language"
done
