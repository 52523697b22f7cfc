#!/usr/bin/env bash
# Runs the tests side by side: each end-to-end class and each window test is a process of its own (they share the
# process-wide engine), window tests each on an Xvfb display of their own, as many at once as the machine carries.
#   ./test.sh                    everything
#   ./test.sh Window [Game ...]  only those projects (Platform, Game, EndToEnd, Window)
#   ./test.sh --filter NAME      only tests whose full name contains NAME (repeat it: any of the names)
#   ./test.sh --jobs N           at most N processes at once (default: cores, and memory at 1.5 GiB each)
#   ./test.sh --save-durations   keeps this run's times in tests/durations.tsv, which orders the longest first
#   ./test.sh --zone Asia/Tokyo  runs the Platform and Game tests chosen a second time with TZ set to that zone (repeat it:
#                                a pass each); CI does, since the players live at UTC+9 and CI's machines at UTC
# Ends with one line "N passed, N failed, N skipped"; a failure anywhere fails the run.
set -uo pipefail
cd "$(dirname "$0")"

projects=()
filters=()
jobs=""
save=0
zones=()
while [ $# -gt 0 ]; do
  case "$1" in
    Platform|Game|EndToEnd|Window) projects+=("$1") ;;
    --filter) filters+=("${2:?--filter needs a name}"); shift ;;
    --jobs) jobs="${2:?--jobs needs a number}"; shift ;;
    --save-durations) save=1 ;;
    --zone) zones+=("${2:?--zone needs a time zone, such as Asia/Tokyo}"); shift ;;
    *) echo "usage: ./test.sh [Platform|Game|EndToEnd|Window]... [--filter NAME]... [--jobs N] [--save-durations] [--zone TZ]..." >&2; exit 2 ;;
  esac
  shift
done
[ ${#projects[@]} -gt 0 ] || projects=(Platform Game EndToEnd Window)
for zone in "${zones[@]}"; do
  [ -e "/usr/share/zoneinfo/$zone" ] || { echo "--zone $zone: no such time zone in /usr/share/zoneinfo" >&2; exit 2; }
done

if [ -z "$jobs" ]; then
  cores=$(nproc)
  mem_gib=$(awk '/MemAvailable/ {print int($2 / 1048576)}' /proc/meminfo)
  by_mem=$(( mem_gib * 2 / 3 ))
  jobs=$(( cores < by_mem ? cores : by_mem ))
  [ "$jobs" -ge 1 ] || jobs=1
fi

started=$SECONDS
dotnet build Vorel.slnx -c Release -nologo -v quiet || exit 1
echo "build: $((SECONDS - started)) s"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Where window tests get a display: their own Xvfb each when Xvfb is installed, else the desktop's, else none (they skip).
if command -v Xvfb >/dev/null 2>&1; then display=own
elif [ -n "${DISPLAY:-}" ]; then display=desktop
else
  display=none
  echo "No Xvfb and no display: the window tests are skipped." >&2
fi

# Runs the command with DISPLAY set to a new Xvfb server, which it stops after.
with_display() {
  local numfile pid number i rc
  numfile=$(mktemp -p "$work")
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$numfile" 2>/dev/null &
  pid=$!
  for i in $(seq 200); do [ -s "$numfile" ] && break; sleep 0.05; done
  number=$(tr -dc 0-9 <"$numfile")
  if [ -z "$number" ]; then
    kill "$pid" 2>/dev/null
    echo "Xvfb did not start" >&2
    return 1
  fi
  DISPLAY=":$number" "$@"
  rc=$?
  kill "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  return $rc
}

# One line a job: project, test filter (empty: the whole project), name, time zone (empty: the machine's). End-to-end
# tests go by class, window tests by method, since a window walk takes minutes and a class of them would hold one
# process for all of its walks.
list_jobs() {
  local p=$1 dll=tests/$1.Tests/bin/Release/net10.0/$1.Tests.dll
  case "$p" in
    Platform|Game)
      echo "$p||$p|"
      for zone in "${zones[@]}"; do echo "$p||$p@$zone|$zone"; done ;;
    *)
      # A filter picks the tests by their full names first, so one method still runs in its class's job.
      dotnet test "$dll" --list-tests 2>/dev/null | sed -n 's/^    //p' | sed 's/(.*//' | sort -u | grep -F "${grep_names[@]}" |
        if [ "$p" = EndToEnd ]; then sed 's/\.[^.]*$//' | sort -u; else cat; fi |
        while read -r name; do
          if [ "$p" = EndToEnd ]; then echo "$p|FullyQualifiedName~$name.|${name##*.}|"
          else echo "$p|FullyQualifiedName=$name|${name#*.Tests.}|"; fi
        done ;;
  esac
}

grep_names=(-e "")
[ ${#filters[@]} -gt 0 ] && { grep_names=(); for name in "${filters[@]}"; do grep_names+=(-e "$name"); done; }
: >"$work/jobs"
for p in "${projects[@]}"; do list_jobs "$p" >>"$work/jobs"; done

# Longest first, by the last saved times; a job not timed yet counts as long, so it starts early.
awk -F'\t' 'NR == FNR { t[$1] = $2; next } { split($0, f, "|"); n = f[1] "/" f[3]; print ((n in t) ? t[n] : 600) "\t" $0 }' \
  tests/durations.tsv "$work/jobs" 2>/dev/null | sort -t$'\t' -k1,1nr | cut -f2- >"$work/order"
[ -s "$work/order" ] || cp "$work/jobs" "$work/order"
total=$(wc -l <"$work/order")
echo "$total test processes, $jobs at a time"

run_job() {
  local index=$1 project=$2 filter=$3 name=$4 zone=$5 log="$work/job-$1.log" begin=$SECONDS rc
  # A pass in another time zone is counted apart, under "Project@Zone".
  local label=$project${zone:+@$zone}
  [ -n "$zone" ] && export TZ="$zone"
  local cmd=(dotnet test "tests/$project.Tests/bin/Release/net10.0/$project.Tests.dll" --logger "console;verbosity=normal")
  local f=$filter
  [ -n "$GLOBAL_FILTER" ] && f="${f:+$f&}($GLOBAL_FILTER)"
  [ -n "$f" ] && cmd+=(--filter "$f")
  export VOREL_WINDOW_RUNS="$work/runs-$index.tsv"
  # Each process gets a temporary folder of its own: the game's default data folder lives there, and two suites (or
  # two worktrees) sharing it would read each other's saved files. The packed-bundle cache stays shared.
  export TMPDIR="$work/tmp-$index"
  mkdir -p "$TMPDIR"
  if [ "$project" = Window ] && [ "$DISPLAY_MODE" = own ]; then with_display "${cmd[@]}" >"$log" 2>&1
  elif [ "$project" = Window ] && [ "$DISPLAY_MODE" = none ]; then env -u DISPLAY -u WAYLAND_DISPLAY "${cmd[@]}" >"$log" 2>&1
  else "${cmd[@]}" >"$log" 2>&1; fi
  rc=$?
  printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$index" "$project" "$name" "$rc" "$begin" "$SECONDS" "$label" >>"$work/done"
  local counts
  counts=$(grep -aoE '(Passed|Failed|Skipped): +[0-9]+' "$log" | tr -s ' ' | paste -sd' ')
  printf '%-4s %4d s  %-9s %s  %s\n' "$([ $rc = 0 ] && echo ok || echo FAIL)" $((SECONDS - begin)) "$project" "$name" "$counts"
}

export VOREL_PACK_CACHE="${VOREL_PACK_CACHE:-${TMPDIR:-/tmp}/vorel-pack-cache}"
GLOBAL_FILTER=""
for name in "${filters[@]}"; do GLOBAL_FILTER="${GLOBAL_FILTER:+$GLOBAL_FILTER|}FullyQualifiedName~$name"; done
DISPLAY_MODE=$display
: >"$work/done"
index=0
running=0
tests_started=$SECONDS
while IFS='|' read -r project jobfilter name zone; do
  while [ "$running" -ge "$jobs" ]; do wait -n; running=$((running - 1)); done
  index=$((index + 1))
  run_job "$index" "$project" "$jobfilter" "$name" "$zone" &
  running=$((running + 1))
done <"$work/order"
wait

status=0
# The whole log of every process that failed, then each project's counts and times.
while IFS=$'\t' read -r index project name rc _; do
  [ "$rc" = 0 ] && continue
  status=1
  echo "======== $project $name failed (exit $rc) ========"
  cat "$work/job-$index.log"
done <"$work/done"

# A short digest of each failed test, last, where a cut log still shows it: its name and its message's first lines.
while IFS=$'\t' read -r index project name rc _; do
  [ "$rc" = 0 ] && continue
  awk -v job="$project $name" '/^  Failed / {print "FAILED " job ": " substr($0, 10); m = 0; next}
    /^  Error Message:/ {m = 4; next}
    m > 0 {print "    " $0; m--}' "$work/job-$index.log" | cut -c1-400
done <"$work/done"

passed=0 failed=0 skipped=0
labels=("${projects[@]}")
for zone in "${zones[@]}"; do
  for p in "${projects[@]}"; do case "$p" in Platform|Game) labels+=("$p@$zone") ;; esac; done
done
for p in "${labels[@]}"; do
  files=$(awk -F'\t' -v p="$p" -v w="$work" '$7 == p {print w "/job-" $1 ".log"}' "$work/done")
  [ -n "$files" ] || continue
  # shellcheck disable=SC2086
  read -r pp pf ps <<<"$(cat $files | awk 'match($0, /Passed: +[0-9]+/) {split(substr($0, RSTART, RLENGTH), a, /: +/); p += a[2]}
    match($0, /Failed: +[0-9]+/) {split(substr($0, RSTART, RLENGTH), a, /: +/); f += a[2]}
    match($0, /Skipped: +[0-9]+/) {split(substr($0, RSTART, RLENGTH), a, /: +/); s += a[2]}
    END {print p + 0, f + 0, s + 0}')"
  read -r span work_s n <<<"$(awk -F'\t' -v p="$p" '$7 == p { if (!b || $5 < b) b = $5; if ($6 > e) e = $6; w += $6 - $5; n++ }
    END {print e - b, w, n}' "$work/done")"
  echo "$p: $pp passed, $pf failed, $ps skipped; $n processes, ${span} s from first start to last end, ${work_s} s of process time"
  passed=$((passed + pp)); failed=$((failed + pf)); skipped=$((skipped + ps))
done
# Where the window walks' time went: program runs, their frames, the frames' real time, and the runs' whole time.
if ls "$work"/runs-*.tsv >/dev/null 2>&1; then
  cat "$work"/runs-*.tsv | awk -F'\t' '{n++; f += $1; s += $2; w += $3}
    END {printf "Window: %d program runs, %d frames in %.0f s (%.1f ms a frame), %.0f s in all with start-up and shut-down\n", n, f, s, f ? s * 1000 / f : 0, w}'
fi
echo "tests: $((SECONDS - tests_started)) s with $jobs at a time; whole run $((SECONDS - started)) s"

if [ "$save" = 1 ]; then
  awk -F'\t' '{print $2 "/" $3 "\t" $6 - $5}' "$work/done" | sort >tests/durations.tsv
  echo "saved tests/durations.tsv"
fi

[ "$failed" -eq 0 ] || status=1
[ $((passed + failed + skipped)) -gt 0 ] || { echo "no test matched" >&2; status=1; }
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
