#!/usr/bin/env bash
# Desktop smoke run: start the program under a virtual X server, take a screenshot of the canvas
# and of the window, and fail when either is missing or blank.
# SMOKE_OUT=DIR keeps the pictures and the log there (default: a fresh temporary folder).
set -euo pipefail

cd "$(dirname "$0")/.."

packages=(xvfb xauth libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libgl1 libglx-mesa0 libgl1-mesa-dri)
libraries=(libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1 libXext.so.6 libGL.so.1 libGLX_mesa.so.0)

missing() {
    command -v xvfb-run >/dev/null 2>&1 || { echo "xvfb-run"; return; }
    command -v xauth >/dev/null 2>&1 || { echo "xauth"; return; }
    local lib
    for lib in "${libraries[@]}"; do
        if ! ldconfig -p 2>/dev/null | grep -q "$lib"; then
            echo "$lib"
            return
        fi
    done
    # Mesa's software driver, which Xvfb's GL runs on.
    if ! compgen -G "/usr/lib/*/dri/swrast_dri.so" >/dev/null && ! compgen -G "/usr/lib/dri/swrast_dri.so" >/dev/null; then
        echo "swrast_dri.so"
    fi
}

need="$(missing)"
if [[ -n "$need" ]]; then
    echo "desktop-smoke: $need is missing; installing the X server and GL libraries"
    sudo=()
    if [[ "$(id -u)" -ne 0 ]]; then
        if ! command -v sudo >/dev/null 2>&1; then
            echo "desktop-smoke: not root and no sudo: install ${packages[*]} first" >&2
            exit 1
        fi
        sudo=(sudo)
    fi
    "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -q
    "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "${packages[@]}"
fi

out="${SMOKE_OUT:-$(mktemp -d)}"
mkdir -p "$out"
canvas="$out/smoke.png"
window="$out/smoke-window.png"
rm -f "$canvas" "$window"

dotnet build src/Zibor.Desktop -c Release -v quiet -nologo

echo "desktop-smoke: running the program under Xvfb (pictures in $out)"
status=0
xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run --project src/Zibor.Desktop -c Release --no-build -- \
    --screenshot "$canvas" --screenshot-window "$window" --screenshot-at 2 --quit-after 3 \
    --data-dir "$out/data" || status=$?

if [[ "$status" -ne 0 ]]; then
    echo "desktop-smoke: the program exited with code $status; its log:" >&2
    tail -n 40 "$out/data/logs/zibor.log" >&2 2>/dev/null || true
    exit 1
fi

failed=0
for picture in "$canvas" "$window"; do
    if ! dotnet run --project src/Zibor.Desktop -c Release --no-build -- --check-screenshot "$picture"; then
        failed=1
    fi
done

if [[ "$failed" -ne 0 ]]; then
    echo "desktop-smoke: FAILED: a screenshot is missing or blank (see above)" >&2
    exit 1
fi

echo "desktop-smoke: ok"
