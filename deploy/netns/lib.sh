# shellcheck shell=bash disable=SC2034
# Hosts built from Linux network namespaces on one virtual switch, each with its own address and a delay on its
# link. Sourced by the scripts beside it; needs root, iproute2 and vde2 (vde_switch, wirefilter, vde_plug).
#
# One run owns: the namespaces "dvb<PID>-<host>" (PID is the script's), a folder "dovra-netns-<PID>" under $TMPDIR
# (or /tmp), and the owner file /run/dovra-netns/<PID>, which names both and is written first and removed last.
# Everything the run starts lives in one of its namespaces, the switch and the links included, so removing a run is:
# end every process in its namespaces, delete them, delete the folder. The run does that on exit (a trap), and
# every start does it first for runs whose script is gone (killed before its trap could run).
#
# The kernel has no netem here: a host's link is a tap device inside its namespace joined to the switch through
# wirefilter, which holds each frame for the delay (MS or MS+JITTER, each way, frames kept in order).

NETNS_PREFIX=dvb
NETNS_OWNERS=/run/dovra-netns
# 198.18.0.0/15 is set aside for benchmarking networks: it is routed nowhere and clashes with no real network.
NETNS_SUBNET=198.18.0
NETNS_DEVICE=dv0
# Groups of this run's hosts whose processes go first when it ends, one group after the other (space-separated
# host names each): whoever uses a service stops before the service. The rest then go together.
NETNS_STOP_ORDER=()

netns_log() { printf '%s\n' "$*" >&2; }

netns_fail() {
  netns_log "netns: $*"
  exit 1
}

netns_require() {
  [ "$(id -u)" -eq 0 ] || netns_fail "needs root (network namespaces and tap devices)"
  local tool
  for tool in ip sysctl vde_switch wirefilter vde_plug; do
    command -v "$tool" >/dev/null 2>&1 || netns_fail "$tool is missing (Debian: apt-get install iproute2 vde2)"
  done
}

# The start time of a process in clock ticks since boot (field 22 of /proc/PID/stat), empty when it is gone: with
# the pid it names one process even after the pid has been reused.
netns_start_time() {
  local stat
  stat="$(cat "/proc/$1/stat" 2>/dev/null)" || return 0
  stat="${stat##*) }"
  # shellcheck disable=SC2086
  set -- $stat
  printf '%s' "${20}"
}

netns_namespaces_of() {
  ip netns list 2>/dev/null | awk '{print $1}' | grep -E "^${NETNS_PREFIX}$1-" || true
}

# Ends every process in the given namespaces (a polite TERM, then KILL for what is left after a few seconds).
netns_end_processes() {
  local ns pids round
  for round in 1 2 3 4 5 6 7 8 9 10 11; do
    pids=""
    for ns in "$@"; do
      pids="$pids $(ip netns pids "$ns" 2>/dev/null | tr '\n' ' ')"
    done
    [ -n "${pids// /}" ] || return 0
    # shellcheck disable=SC2086
    if [ "$round" -eq 1 ]; then kill -TERM $pids 2>/dev/null; elif [ "$round" -ge 10 ]; then kill -KILL $pids 2>/dev/null; fi
    sleep 0.5
  done
}

# Removes one run: its PostgreSQL (stopped by its own tool, so nothing of it outlives the run), every process in its
# namespaces, the namespaces, its folder and its owner file.
netns_remove_run() {
  local id="$1" folder="$2" namespaces ns
  if [ -n "$folder" ] && [ -f "$folder/pg/data/postmaster.pid" ]; then
    local pg_ctl
    pg_ctl="$(netns_pg_tool pg_ctl)"
    [ -z "$pg_ctl" ] || runuser -u postgres -- "$pg_ctl" -D "$folder/pg/data" -m immediate -w -t 10 stop >/dev/null 2>&1 || true
  fi
  namespaces="$(netns_namespaces_of "$id")"
  if [ "$id" = "${NETNS_ID:-}" ]; then
    local group host first
    for group in "${NETNS_STOP_ORDER[@]}"; do
      first=()
      for host in $group; do first+=("$(netns_name "$host")"); done
      netns_end_processes "${first[@]}"
    done
  fi
  if [ -n "$namespaces" ]; then
    # shellcheck disable=SC2086
    netns_end_processes $namespaces
    for ns in $namespaces; do
      ip netns delete "$ns" 2>/dev/null || true
    done
  fi
  case "$folder" in
    */dovra-netns-"$id") rm -rf "$folder" ;;
  esac
  rm -f "$NETNS_OWNERS/$id"
}

# Removes what runs whose script is gone left behind: runs with an owner file whose process is not the one that
# wrote it, and namespaces of ours with no owner file at all.
netns_sweep() {
  local owner id start folder ns
  local errexit
  errexit="$(set +o | grep errexit)"
  set +e
  for owner in "$NETNS_OWNERS"/*; do
    [ -f "$owner" ] || continue
    id="${owner##*/}"
    read -r start folder <"$owner" || true
    if [ "$id" != "$$" ] && [ "$(netns_start_time "$id")" != "$start" ]; then
      netns_log "netns: removing what run $id left behind"
      netns_remove_run "$id" "$folder"
    fi
  done
  for ns in $(ip netns list 2>/dev/null | awk '{print $1}' | grep -E "^${NETNS_PREFIX}[0-9]+-" || true); do
    id="${ns#"$NETNS_PREFIX"}"
    id="${id%%-*}"
    if [ ! -f "$NETNS_OWNERS/$id" ]; then
      netns_log "netns: removing namespace $ns, which no run owns"
      netns_end_processes "$ns"
      ip netns delete "$ns" 2>/dev/null || true
    fi
  done
  eval "$errexit"
}

netns_stop() {
  local status=$?
  trap - EXIT
  # Clean up as far as it goes, whatever fails on the way.
  set +e
  netns_remove_run "$NETNS_ID" "$NETNS_RUN"
  exit "$status"
}

# Starts a run: sweeps leftovers, writes the owner file, makes the folder and the switch, and arms the clean-up.
# Sets NETNS_ID and NETNS_RUN.
netns_start() {
  netns_require
  ip netns list >/dev/null 2>&1 || netns_fail "ip netns does not work here"
  mkdir -p "$NETNS_OWNERS"
  netns_sweep
  NETNS_ID=$$
  NETNS_RUN="${TMPDIR:-/tmp}/dovra-netns-$NETNS_ID"
  printf '%s %s\n' "$(netns_start_time "$NETNS_ID")" "$NETNS_RUN" >"$NETNS_OWNERS/$NETNS_ID"
  trap netns_stop EXIT
  trap 'exit 130' INT
  trap 'exit 143' TERM
  trap 'exit 129' HUP
  rm -rf "$NETNS_RUN"
  mkdir -p "$NETNS_RUN/logs"
  chmod 755 "$NETNS_RUN"
  local switch="${NETNS_PREFIX}${NETNS_ID}-switch"
  netns_bare switch
  netns_switch "$switch" "$NETNS_RUN/switch" "$NETNS_RUN/logs/switch.log"
}

# netns_wait SECONDS COMMAND...: runs COMMAND every tenth of a second until it succeeds or the time is up.
netns_wait() {
  local seconds="$1" tries
  shift
  for ((tries = seconds * 10; tries > 0; tries--)); do
    "$@" >/dev/null 2>&1 && return 0
    sleep 0.1
  done
  return 1
}

# The namespace of one of this run's hosts.
netns_name() { printf '%s' "${NETNS_PREFIX}${NETNS_ID}-$1"; }

# netns_bare NAME: a host with no link yet.
netns_bare() {
  local ns
  ns="$(netns_name "$1")"
  ip netns add "$ns"
  ip -n "$ns" link set lo up
  # The switch and the plugs speak unix datagrams, whose queues hold 10 by default and drop the rest of a burst.
  ip netns exec "$ns" sysctl -q -w net.unix.max_dgram_qlen=4096
}

# netns_link_up NAMESPACE DEVICE ADDRESS/PREFIX: an address on a device, with a queue that rides out bursts.
netns_link_up() {
  ip -n "$1" link set "$2" txqueuelen 10000
  ip -n "$1" addr add "$3" dev "$2"
  ip -n "$1" link set "$2" up
}

# The parts of a link, each a process in NAMESPACE that runs at a higher priority than everything else, so that a
# busy machine delays frames no more than the link says. They speak unix datagrams to each other, which a full queue
# drops (a chain of pipes, as in dpipe's examples, can jam for good when both ways fill at once).
#   netns_switch NAMESPACE SOCKET LOG            a switch at SOCKET
#   netns_plug NAMESPACE DEVICE SOCKET LOG       a tap DEVICE in NAMESPACE joined to the switch at SOCKET
#   netns_filter NAMESPACE SOCKET SOCKET DELAY LOG   a wire holding frames for DELAY between two switches
netns_switch() {
  ip netns exec "$1" nice -n -10 vde_switch --sock "$2" --daemon --pidfile "$2.pid" >>"$3" 2>&1 ||
    netns_fail "a switch did not start: $(cat "$3")"
  netns_wait 10 test -S "$2/ctl" || netns_fail "a switch did not open its socket: $(cat "$3")"
}

netns_plug() {
  ip netns exec "$1" nice -n -10 vde_plug "tap://$2" "$3" </dev/null >>"$4" 2>&1 &
  disown $!
  netns_wait 10 ip -n "$1" link show "$2" || netns_fail "the device $2 did not come up: $(cat "$4")"
}

netns_filter() {
  ip netns exec "$1" nice -n -10 wirefilter --vde-plug "$2:$3" -d "$4" --daemon --pidfile "$2.filter.pid" >>"$5" 2>&1 ||
    netns_fail "a wire did not start: $(cat "$5")"
}

# netns_host NAME ADDRESS DELAY: a host with ADDRESS (/24) on the switch, its link holding frames for DELAY ("5",
# "20+4": 16 to 24 ms, "0"), each way, in order: a tap device joined to a switch of its own, wired to the main one.
netns_host() {
  local name="$1" address="$2" delay="$3" ns log
  ns="$(netns_name "$name")"
  log="$NETNS_RUN/logs/link-$name.log"
  netns_bare "$name"
  if [ "$delay" = "0" ]; then
    netns_plug "$ns" "$NETNS_DEVICE" "$NETNS_RUN/switch" "$log"
  else
    mkdir -p "$NETNS_RUN/links"
    netns_switch "$ns" "$NETNS_RUN/links/$name" "$log"
    netns_filter "$ns" "$NETNS_RUN/links/$name" "$NETNS_RUN/switch" "$delay" "$log"
    netns_plug "$ns" "$NETNS_DEVICE" "$NETNS_RUN/links/$name" "$log"
  fi
  netns_link_up "$ns" "$NETNS_DEVICE" "$address/24"
}

# netns_cable A B SUBNET DELAY: a point-to-point link of its own between hosts A and B, A at SUBNET.1 and B at
# SUBNET.2 (/24), its device "to-B" on A and "to-A" on B, with no switch in the middle: for traffic heavier than one
# switch carries. Both ends are made in A's namespace, and B's end then moves to B.
netns_cable() {
  local a="$1" b="$2" subnet="$3" delay="$4" nsa nsb log
  nsa="$(netns_name "$a")"
  nsb="$(netns_name "$b")"
  log="$NETNS_RUN/logs/cable-$a-$b.log"
  if [ "$delay" = "0" ]; then
    # One process moves every frame from one end to the other.
    ip netns exec "$nsa" nice -n -10 vde_plug "tap://to-$b" "tap://to-$a" </dev/null >>"$log" 2>&1 &
    disown $!
    netns_wait 10 ip -n "$nsa" link show "to-$a" || netns_fail "the cable $a-$b did not come up: $(cat "$log")"
    netns_wait 10 ip -n "$nsa" link show "to-$b" || netns_fail "the cable $a-$b did not come up: $(cat "$log")"
  else
    mkdir -p "$NETNS_RUN/links"
    netns_switch "$nsa" "$NETNS_RUN/links/$a-$b.a" "$log"
    netns_switch "$nsa" "$NETNS_RUN/links/$a-$b.b" "$log"
    netns_filter "$nsa" "$NETNS_RUN/links/$a-$b.a" "$NETNS_RUN/links/$a-$b.b" "$delay" "$log"
    netns_plug "$nsa" "to-$b" "$NETNS_RUN/links/$a-$b.a" "$log"
    netns_plug "$nsa" "to-$a" "$NETNS_RUN/links/$a-$b.b" "$log"
  fi
  ip -n "$nsa" link set "to-$a" netns "$nsb"
  netns_link_up "$nsa" "to-$b" "$subnet.1/24"
  netns_link_up "$nsb" "to-$a" "$subnet.2/24"
}

# A PostgreSQL tool: from the newest of Debian's version folders, or on PATH.
netns_pg_tool() {
  local dir
  dir="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
  if [ -n "$dir" ] && [ -x "$dir/$1" ]; then
    printf '%s\n' "$dir/$1"
  else
    command -v "$1" 2>/dev/null || true
  fi
}

# The game's executable: --app, or the newest build of the repository this script is in.
netns_app() {
  local root release debug
  root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
  release="$root/src/DovraBirds/bin/Release/net10.0/dovra-birds.dll"
  debug="$root/src/DovraBirds/bin/Debug/net10.0/dovra-birds.dll"
  if [ -f "$release" ] && { [ ! -f "$debug" ] || [ "$release" -nt "$debug" ]; }; then
    printf '%s' "$release"
  elif [ -f "$debug" ]; then
    printf '%s' "$debug"
  fi
}
