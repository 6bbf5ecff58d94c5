#!/bin/sh
# Makes the README's pictures again with the program itself, on a fresh data folder and a
# 1280 x 800 screen: the plan of a new project and its 3D view.
set -e
cd "$(dirname "$0")/../.."
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet build src/Cabin.Desktop -v quiet -nologo
run() { xvfb-run -a -s "-screen 0 1280x800x24" dotnet run --no-build --project src/Cabin.Desktop -- --data-dir "$data" "$@"; }
run --scene 1 --screenshot docs/screenshots/plan.png --frames 10
run --scene 2 --screenshot docs/screenshots/3d-view.png --frames 30
