#!/usr/bin/env bash
# A whole deployment of the game's servers across hosts made of network namespaces, for tests and trying things out:
#
#   pg       PostgreSQL, the game servers' shared storage
#   redis    Redis, the room-server nodes' shared directory of open rooms
#   gs1 gs2  two game-server instances on that PostgreSQL
#   lb       HAProxy in front of them: round robin, health checks, WebSockets (the wallet relay at /relay) passed through
#   rooms1..rooms3  three room-server nodes (n1..n3) sharing the Redis directory, asking the game servers through lb
#   client1..clientN  hosts for players (nothing runs there until you start it)
#
# It runs in the foreground: once everything answers it prints what it built, one fact a line, then "ready", and
# reads commands from its standard input:
#
#   kill HOST    ends the service on HOST at once (SIGKILL, as a crash would) and answers "killed HOST"
#   down         (or the end of the input) takes everything down and exits
#
# Everything it made goes on exit, also when it is interrupted or its input closes because whoever started it died;
# a run killed outright is cleaned up by the next start of any script here.
#
# usage: deploy/netns/deployment.sh [--app PATH/dovra-birds.dll] [--clients N] [--server-delay MS[+JITTER]]
#                                   [--client-delay MS[+JITTER]]
set -euo pipefail
# shellcheck source-path=SCRIPTDIR
source "$(dirname "${BASH_SOURCE[0]}")/lib.sh"

app=""
clients=2
# One way, on each host's link: host to host is the sum of two links each way.
server_delay="1"
client_delay="15+3"
while [ $# -gt 0 ]; do
  case "$1" in
    --app) app="$2"; shift 2 ;;
    --clients) clients="$2"; shift 2 ;;
    --server-delay) server_delay="$2"; shift 2 ;;
    --client-delay) client_delay="$2"; shift 2 ;;
    -h | --help) sed -n '2,/^[^#]/p' "$0" | grep '^#' | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) netns_fail "unknown option $1 (--help)" ;;
  esac
done
if ! [[ "$clients" =~ ^[0-9]+$ ]] || [ "$clients" -gt 50 ]; then netns_fail "--clients takes 0 to 50"; fi
[ -n "$app" ] || app="$(netns_app)"
[ -f "$app" ] || netns_fail "the game's executable was not found (build it, or pass --app PATH/dovra-birds.dll)"
command -v haproxy >/dev/null 2>&1 || netns_fail "haproxy is missing (Debian: apt-get install haproxy)"
command -v redis-server >/dev/null 2>&1 || netns_fail "redis-server is missing (Debian: apt-get install redis-server)"
[ -n "$(netns_pg_tool initdb)" ] || netns_fail "PostgreSQL is missing (Debian: apt-get install postgresql)"

netns_start

declare -A address pid
address[pg]="$NETNS_SUBNET.10"
address[redis]="$NETNS_SUBNET.11"
address[gs1]="$NETNS_SUBNET.20"
address[gs2]="$NETNS_SUBNET.21"
address[lb]="$NETNS_SUBNET.30"
for n in 1 2 3; do address[rooms$n]="$NETNS_SUBNET.$((39 + n))"; done
for ((n = 1; n <= clients; n++)); do address[client$n]="$NETNS_SUBNET.$((99 + n))"; done
hosts=(pg redis gs1 gs2 lb rooms1 rooms2 rooms3)
for ((n = 1; n <= clients; n++)); do hosts+=("client$n"); done

# Players first, then the room servers (they leave the directory), then the game servers and their balancer.
# shellcheck disable=SC2034 # read by lib.sh when the run ends
NETNS_STOP_ORDER=("${hosts[*]:8}" "rooms1 rooms2 rooms3" "lb gs1 gs2")
for host in "${hosts[@]}"; do
  case "$host" in
    client*) netns_host "$host" "${address[$host]}" "$client_delay" ;;
    *) netns_host "$host" "${address[$host]}" "$server_delay" ;;
  esac
done

log_of() { printf '%s' "$NETNS_RUN/logs/$1.log"; }

# start HOST COMMAND...: runs COMMAND on HOST in the background, its output in the host's log.
start() {
  local host="$1"
  shift
  ip netns exec "$(netns_name "$host")" "$@" </dev/null >>"$(log_of "$host")" 2>&1 &
  pid[$host]=$!
  disown "$!"
}

# await HOST SECONDS PATTERN: waits for PATTERN in the host's log while its service runs.
await() {
  local host="$1" seconds="$2" pattern="$3" tries
  for ((tries = seconds * 10; tries > 0; tries--)); do
    grep -q -- "$pattern" "$(log_of "$host")" 2>/dev/null && return 0
    kill -0 "${pid[$host]}" 2>/dev/null || netns_fail "$host stopped: $(tail -n 20 "$(log_of "$host")")"
    sleep 0.1
  done
  netns_fail "$host did not get ready in $seconds s: $(tail -n 20 "$(log_of "$host")")"
}

# The game's processes: a data and config folder of their own on their host, the room key from the environment.
dotnet_env() {
  local host="$1"
  mkdir -p "$NETNS_RUN/home/$host"
  printf '%s\n' env "XDG_DATA_HOME=$NETNS_RUN/home/$host/data" "XDG_CONFIG_HOME=$NETNS_RUN/home/$host/config" \
    DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
}

# The key room servers show the game servers, made for this run; it reaches them through the environment, never
# on a command line that every user of the machine can read.
DOVRA_ROOMS_KEY="$(head -c 32 /dev/urandom | base64 | tr -d '/+=\n')"
export DOVRA_ROOMS_KEY

# PostgreSQL: a fresh cluster owned by postgres, reachable from the deployment's hosts only.
mkdir -p "$NETNS_RUN/pg"
chown postgres "$NETNS_RUN/pg"
runuser -u postgres -- "$(netns_pg_tool initdb)" -D "$NETNS_RUN/pg/data" -U postgres --auth=trust --no-sync -E UTF8 >>"$(log_of pg)" 2>&1 ||
  netns_fail "initdb failed: $(tail -n 20 "$(log_of pg)")"
printf 'host all all %s.0/24 trust\n' "$NETNS_SUBNET" >>"$NETNS_RUN/pg/data/pg_hba.conf"
ip netns exec "$(netns_name pg)" runuser -u postgres -- "$(netns_pg_tool pg_ctl)" -D "$NETNS_RUN/pg/data" -l "$NETNS_RUN/pg/server.log" \
  -o "-p 5432 -k $NETNS_RUN/pg -c listen_addresses=${address[pg]} -c fsync=off -c max_connections=200" -w -t 60 start >>"$(log_of pg)" 2>&1 ||
  netns_fail "PostgreSQL did not start: $(tail -n 20 "$NETNS_RUN/pg/server.log")"
pid[pg]="$(head -n 1 "$NETNS_RUN/pg/data/postmaster.pid")"
ip netns exec "$(netns_name pg)" runuser -u postgres -- "$(netns_pg_tool createdb)" -h "$NETNS_RUN/pg" -p 5432 dovra >>"$(log_of pg)" 2>&1 ||
  netns_fail "the database was not made: $(tail -n 20 "$(log_of pg)")"
database="Host=${address[pg]};Port=5432;Username=postgres;Database=dovra"

mkdir -p "$NETNS_RUN/redis"
start redis redis-server --bind "${address[redis]}" --port 6379 --save "" --appendonly no --protected-mode no --dir "$NETNS_RUN/redis"
await redis 20 "Ready to accept connections"

# The instances share what they keep in Redis (the wallet relay's topics and messages) when this build's game server
# takes --redis; without it each keeps its relay to itself, and a wallet meets its game only on the same instance.
shared=()
if dotnet "$app" game-server --help 2>/dev/null | grep -E -q -- '^ *--redis\b' ||
  dotnet "$app" help 2>/dev/null | grep -E -q -- '^dovra-birds game-server .*--redis'; then
  shared=(--redis "${address[redis]}:6379")
fi
# The first instance brings the schema up to date before the second starts on it.
for gs in gs1 gs2; do
  # shellcheck disable=SC2046
  start "$gs" $(dotnet_env "$gs") dotnet "$app" game-server --urls "http://${address[$gs]}:5080" --database "$database" --chain-rpc off "${shared[@]}"
  await "$gs" 90 "game server listening"
done

cat >"$NETNS_RUN/haproxy.cfg" <<EOF
global
    log stdout format raw local0 info
    maxconn 4096

defaults
    mode http
    log global
    option httplog
    timeout connect 2s
    timeout client 60s
    timeout server 60s
    # A WebSocket (the wallet relay) is a tunnel once upgraded: it may stay open as long as a sign-in waits.
    timeout tunnel 1h
    # A request that finds its server gone goes to the other one.
    option redispatch
    retries 3

frontend game
    bind ${address[lb]}:80
    default_backend game_servers

backend game_servers
    balance roundrobin
    option forwardfor
    option httpchk GET /health
    http-check expect status 200
    server gs1 ${address[gs1]}:5080 check inter 1s fall 2 rise 1
    server gs2 ${address[gs2]}:5080 check inter 1s fall 2 rise 1
EOF
start lb haproxy -db -f "$NETNS_RUN/haproxy.cfg"
lb_url="http://${address[lb]}/"
# Through the balancer from a host of the deployment, as the room servers and players will reach it.
lb_healthy() {
  ip netns exec "$(netns_name rooms1)" bash -c \
    "exec 3<>/dev/tcp/${address[lb]}/80 && printf 'GET /health HTTP/1.0\r\n\r\n' >&3 && head -n 1 <&3" 2>/dev/null | grep -q " 200"
}
netns_wait 30 lb_healthy || netns_fail "the balancer does not answer: $(tail -n 20 "$(log_of lb)")"

for n in 1 2 3; do
  # shellcheck disable=SC2046
  start "rooms$n" $(dotnet_env "rooms$n") dotnet "$app" room-server --port 5055 --bind "${address[rooms$n]}" --advertise "${address[rooms$n]}" \
    --redis "${address[redis]}:6379" --node-id "n$n" --game-server "$lb_url" --ephemeral-key
done
for n in 1 2 3; do await "rooms$n" 90 "room server listening"; done

for host in "${hosts[@]}"; do printf 'host %s %s %s\n' "$host" "$(netns_name "$host")" "${address[$host]}"; done
printf 'url gs1 http://%s:5080/\n' "${address[gs1]}"
printf 'url gs2 http://%s:5080/\n' "${address[gs2]}"
printf 'url lb %s\n' "$lb_url"
printf 'endpoint redis %s:6379\n' "${address[redis]}"
for n in 1 2 3; do printf 'endpoint rooms%s %s:5055 n%s\n' "$n" "${address[rooms$n]}" "$n"; done
printf 'database %s\n' "$database"
printf 'relay %s\n' "$([ ${#shared[@]} -gt 0 ] && printf shared || printf 'per-instance')"
printf 'logs %s\n' "$NETNS_RUN/logs"
printf 'ready\n'

while read -r command host _; do
  case "$command" in
    kill)
      if [ -n "${pid[$host]:-}" ]; then
        kill -KILL "${pid[$host]}" 2>/dev/null || true
        printf 'killed %s\n' "$host"
      else
        printf 'unknown %s\n' "$host"
      fi
      ;;
    down) break ;;
    "") ;;
    *) printf 'unknown %s\n' "$command" ;;
  esac
done
