#!/usr/bin/env bash
# Bad command lines, scripts, data folders and displays given to the desktop game. Each must end with its
# expected exit code (2 for a bad option or script, 1 for no usable display, 0 for a run) and a refusal must be
# one line on standard error (the sound library's own chatter aside); nothing may crash.
#   bash tools/probes/command-line.sh        (builds the game first; about a minute)
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Quillora.Desktop -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
GAME="$PWD/src/Quillora.Desktop/bin/Debug/net10.0/Quillora.dll"
WORK=$(mktemp -d /tmp/quillora-cli-probe.XXXXXX)
echo "x" > "$WORK/a-file"
mkdir -p "$WORK/data" "$WORK/read-only" && chmod 555 "$WORK/read-only"
chmod 777 "$WORK"

# One X server for the runs that need a display.
for D in $(seq 140 190); do [ -e "/tmp/.X$D-lock" ] || break; done
Xvfb ":$D" -screen 0 1280x1024x24 >/dev/null 2>&1 &
XVFB=$!
trap 'kill $XVFB 2>/dev/null; rm -rf "$WORK"' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$D" ] && break; sleep 0.1; done

script() { local f="$WORK/script-$1.txt"; printf '%s\n' "$2" > "$f"; echo "$f"; }

pass=0; fail=0
# expected-code  description  environment  arguments...
check() {
  local want=$1 what=$2 env=$3; shift 3
  local out err code lines
  out=$(env $env DISPLAY="${DISPLAY_OVERRIDE-:$D}" timeout 60 dotnet "$GAME" "$@" 2>"$WORK/err" >/dev/null; echo $?)
  code=$out
  err=$(grep -v -e '^ALSA lib' -e 'No sound device' -e '^Enabling data' -e 'RemoteConfig' -e '^JSON SAVED' -e '^{' "$WORK/err")
  lines=$(printf '%s' "$err" | grep -c '' || true)
  local ok=1
  [ "$code" = "$want" ] || ok=0
  if [ "$want" != 0 ]; then [ "$lines" = 1 ] || ok=0; fi
  grep -q -e 'Unhandled exception' -e 'Segmentation' "$WORK/err" && ok=0
  if [ $ok = 1 ]; then pass=$((pass+1)); r=ok; else fail=$((fail+1)); r=FAIL; fi
  printf '%-4s exit %-3s (want %s) %-44s %s\n' "$r" "$code" "$want" "$what" "$(printf '%s' "$err" | head -1 | cut -c1-110)"
}

check 2 "unknown option"                 "" --bogus
check 2 "option without its value"       "" --frames
check 2 "--frames -1"                    "" --frames -1
check 2 "--frames abc"                   "" --frames abc
check 2 "--frames 99999999999"           "" --frames 99999999999
check 2 "--frames beyond the range"      "" --frames 1000001
check 2 "--level x"                      "" --level x
check 2 "--level -5"                     "" --level -5
check 2 "--width abc"                    "" --width abc
check 2 "--data-dir empty"               "" --data-dir ""
check 2 "--data-dir blank"               "" --data-dir " "
check 2 "--data-dir is a file"           "" --data-dir "$WORK/a-file" --frames 5
check 2 "--data-dir under a file"        "" --data-dir "$WORK/a-file/sub" --frames 5
check 2 "--screenshot empty"             "" --screenshot ""
check 2 "--script empty"                 "" --script ""
check 2 "--script missing"               "" --script "$WORK/none.txt" --frames 5
check 2 "--script is a folder"           "" --script "$WORK/data" --frames 5
check 2 "drag of 2147483647 steps"       "" --script "$(script drag-huge '10 drag 0 0 5 5 2147483647')" --frames 5
check 2 "drag of 0 steps"                "" --script "$(script drag-zero '10 drag 0 0 5 5 0')" --frames 5
check 2 "drag of 10001 steps"            "" --script "$(script drag-over '10 drag 0 0 5 5 10001')" --frames 5
check 2 "frame -1"                       "" --script "$(script frame-neg '-1 tap 5 5')" --frames 5
check 2 "frame 2147483647"               "" --script "$(script frame-huge '2147483647 tap 5 5')" --frames 5
check 2 "tap at NaN"                     "" --script "$(script nan '10 tap NaN 5')" --frames 5
check 2 "tap at 1e30"                    "" --script "$(script far '10 tap 1e30 5')" --frames 5
check 2 "focus 2"                        "" --script "$(script focus '10 focus 2')" --frames 5
check 2 "unknown action"                 "" --script "$(script action '10 jump 5 5')" --frames 5
check 2 "too few values"                 "" --script "$(script few '10 tap 5')" --frames 5
check 2 "too many values"                "" --script "$(script many '10 tap 5 5 5')" --frames 5
check 2 "too many pointer steps"         "" --script "$(script steps "$(for i in $(seq 1 101); do echo "$i drag 0 0 5 5 10000"; done)")" --frames 5
DISPLAY_OVERRIDE="" check 1 "no display"  "" --data-dir "$WORK/data" --frames 5
DISPLAY_OVERRIDE=":4321" check 1 "display without a server" "" --data-dir "$WORK/data" --frames 5
DISPLAY_OVERRIDE="nohost:0" check 1 "display on an unknown host" "" --data-dir "$WORK/data" --frames 5
check 0 "default data folder under a file" "XDG_DATA_HOME=$WORK/a-file HOME=$WORK/a-file" --frames 30
check 0 "a good run"                     "" --data-dir "$WORK/data" --frames 30
check 0 "--level 99999"                  "" --data-dir "$WORK/data" --level 99999 --frames 30
check 0 "--help"                         "" --help
if id nobody >/dev/null 2>&1; then
  for case in "2|--data-dir read-only|--data-dir $WORK/read-only/x --frames 5" "0|default folder read-only|--frames 30"; do
    IFS='|' read -r want what a <<<"$case"
    code=$(su nobody -s /bin/sh -c "HOME=$WORK XDG_DATA_HOME=$WORK/read-only DISPLAY=:$D timeout 60 dotnet $GAME $a" 2>"$WORK/err" >/dev/null; echo $?)
    err=$(grep -v -e '^ALSA lib' -e 'No sound device' "$WORK/err" | head -1 | cut -c1-110)
    if [ "$code" = "$want" ]; then pass=$((pass+1)); r=ok; else fail=$((fail+1)); r=FAIL; fi
    printf '%-4s exit %-3s (want %s) %-44s %s\n' "$r" "$code" "$want" "$what (as nobody)" "$err"
  done
fi
echo "command lines: $pass as expected, $fail not"
[ $fail = 0 ]
