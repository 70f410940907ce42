#!/usr/bin/env bash
# The rooms benchmark twice in one run, for figures side by side: first on loopback as `bench rooms` runs by itself,
# then with its server on a host of its own and its client processes on other hosts (network namespaces, each
# client host joined to the server's by a link of its own). On loopback the kernel charges each datagram's delivery
# to its sender, so the server's CPU figure carries the clients' receive path; across hosts it is the server's own.
#
# usage: deploy/netns/bench-rooms.sh [--app PATH/dovra-birds.dll] [--client-hosts H (2)] [--delay MS[+JITTER] (0)]
#                                    [--client-processes K (4)] [--rooms N] [--players P] [--hz Z] [--seconds S]
#                                    [-- more options of bench rooms]
# It prints one JSON line per run, "loopback: {...}" and "hosts: {...}"; the benchmark's own progress goes to stderr.
set -euo pipefail
# shellcheck source-path=SCRIPTDIR
source "$(dirname "${BASH_SOURCE[0]}")/lib.sh"

app=""
client_hosts=2
delay=0
processes=4
bench=(--rooms 200 --players 10 --hz 20 --seconds 10)
while [ $# -gt 0 ]; do
  case "$1" in
    --app) app="$2"; shift 2 ;;
    --client-hosts) client_hosts="$2"; shift 2 ;;
    --delay) delay="$2"; shift 2 ;;
    --client-processes) processes="$2"; shift 2 ;;
    --rooms | --players | --hz | --seconds) bench+=("$1" "$2"); shift 2 ;;
    --) shift; bench+=("$@"); break ;;
    -h | --help) sed -n '2,/^[^#]/p' "$0" | grep '^#' | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) netns_fail "unknown option $1 (--help)" ;;
  esac
done
if ! [[ "$client_hosts" =~ ^[0-9]+$ ]] || [ "$client_hosts" -lt 1 ] || [ "$client_hosts" -gt 50 ]; then netns_fail "--client-hosts takes 1 to 50"; fi
[ -n "$app" ] || app="$(netns_app)"
[ -f "$app" ] || netns_fail "the game's executable was not found (build it, or pass --app PATH/dovra-birds.dll)"

netns_start

# The server's host has a cable of its own to each client host (one switch would carry the whole load in one
# process); the server listens on an address of the host itself, which each client host reaches over its cable.
server_address="$NETNS_SUBNET.40"
netns_bare rooms
ip -n "$(netns_name rooms)" addr add "$server_address/32" dev lo
names=()
for ((n = 1; n <= client_hosts; n++)); do
  netns_bare "client$n"
  netns_cable rooms "client$n" "198.19.$n" "$delay"
  ip -n "$(netns_name "client$n")" route add "$server_address/32" via "198.19.$n.1"
  names+=("$(netns_name "client$n")")
done

netns_log "== loopback: server and clients on this host"
loopback="$(dotnet "$app" bench rooms "${bench[@]}" --client-processes "$processes" | tail -n 1)"
netns_log "== hosts: the server on $(netns_name rooms) ($server_address), the clients on ${names[*]}"
hosts="$(ip netns exec "$(netns_name rooms)" dotnet "$app" bench rooms "${bench[@]}" --client-processes "$processes" \
  --bind "$server_address" --client-host "$(IFS=,; printf '%s' "${names[*]}")" | tail -n 1)"
printf 'loopback: %s\nhosts: %s\n' "$loopback" "$hosts"
