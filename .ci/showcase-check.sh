#!/usr/bin/env bash
# Draws the showcase scene with the desktop build under a virtual X server for 120 frames and checks
# the screenshot of the last frame: the run must succeed, and the picture must exist and not be blank.
# Installs the virtual X server, Mesa's software OpenGL and the X libraries raylib opens when missing.
# Called by .ci/run after the build; usable on its own from the repository root.
set -euo pipefail
cd "$(dirname "$0")/.."

log() { echo "showcase-check: $*"; }
fail() { echo "showcase-check: FAILED: $*" >&2; exit 1; }

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
command -v python3 >/dev/null 2>&1 || missing+=(python3-minimal)
for lib in libGL.so.1:libgl1 libGLX_mesa.so.0:libglx-mesa0 libX11.so.6:libx11-6 libXrandr.so.2:libxrandr2 \
           libXinerama.so.1:libxinerama1 libXcursor.so.1:libxcursor1 libXi.so.6:libxi6 libXext.so.6:libxext6 \
           libXrender.so.1:libxrender1 libXxf86vm.so.1:libxxf86vm1; do
    ldconfig -p | grep -q "${lib%%:*}" || missing+=("${lib##*:}")
done
# Mesa's software rasteriser lives in the DRI package.
ls /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || missing+=(libgl1-mesa-dri)
if (( ${#missing[@]} )); then
    log "installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

config="${CONFIGURATION:-Debug}"
exe="src/Treadfire.Desktop/bin/$config/net10.0/Treadfire.dll"
if [[ ! -f "$exe" ]]; then
    log "building the desktop project ($config)"
    dotnet build src/Treadfire.Desktop -c "$config" -nologo -v quiet >/dev/null
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
shot="$work/showcase.png"
log "running the showcase for 120 frames under xvfb"
set +e
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$exe" --scene showcase --frames 120 --screenshot "$shot" --profile "$work/profile.json" \
    >"$work/out.txt" 2>&1
rc=$?
set -e
if (( rc != 0 )); then
    cat "$work/out.txt" >&2
    fail "the desktop run exited with code $rc"
fi
[[ -s "$shot" ]] || { cat "$work/out.txt" >&2; fail "no screenshot was written"; }

# A finished frame has many colours and real contrast; a blank or single-colour one has neither.
python3 - "$shot" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
data = open(path, "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("showcase-check: FAILED: the screenshot is not a PNG")
pos, idat, width, height, channels = 8, b"", 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    pos += 12 + length
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(colour, 0)
        if depth != 8 or channels == 0:
            sys.exit("showcase-check: FAILED: unexpected PNG format")
    elif kind == b"IDAT":
        idat += body
raw = zlib.decompress(idat)
stride = width * channels
rows, prev, i = [], bytearray(stride), 0
for _ in range(height):
    f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
    i += 1 + stride
    for x in range(stride):
        a = line[x - channels] if x >= channels else 0
        b = prev[x]
        c = prev[x - channels] if x >= channels else 0
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(line)
    prev = line
colours, lum = set(), []
for y in range(0, height, 4):
    row = rows[y]
    for x in range(0, width, 4):
        px = tuple(row[x * channels:x * channels + min(3, channels)])
        colours.add(px)
        lum.append(sum(px) / len(px))
mean = sum(lum) / len(lum)
spread = (sum((v - mean) ** 2 for v in lum) / len(lum)) ** 0.5
print(f"showcase-check: {width}x{height}, {len(colours)} colours in the sample, brightness {mean:.0f} +- {spread:.1f}")
if width < 640 or height < 360:
    sys.exit("showcase-check: FAILED: the screenshot is too small")
if len(colours) < 64 or spread < 8:
    sys.exit("showcase-check: FAILED: the screenshot is blank")
PY
log "ok"
