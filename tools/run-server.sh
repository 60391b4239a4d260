#!/usr/bin/env bash
# Runs the game's server against a local Redis that keeps every acknowledged write (append-only file synced on
# every write). Installs redis-server on Debian when it is missing (needs root or sudo), starts Redis on a
# loopback port of its own with its data in a folder of its own, then runs the server in the foreground;
# Ctrl+C stops the server, and Redis with it.
#
#   tools/run-server.sh                 # Redis on 127.0.0.1:6391, data in ~/.local/share/roost-server/redis
#   ROOST_REDIS_PORT=6400 ROOST_SERVER_URL=http://127.0.0.1:5090 tools/run-server.sh
#   ROOST_REDIS_DIR=/srv/roost/redis tools/run-server.sh -- --Roost:SessionKey=BASE64KEY
#
# Settings: ROOST_REDIS_PORT (6391), ROOST_REDIS_DIR, ROOST_SERVER_URL (http://127.0.0.1:5080); anything after
# "--" goes to the server (see README, "The online server"). Point the game at it with
# ROOST_SERVER=http://127.0.0.1:5080.
set -euo pipefail
cd "$(dirname "$0")/.."

port="${ROOST_REDIS_PORT:-6391}"
dir="${ROOST_REDIS_DIR:-${XDG_DATA_HOME:-$HOME/.local/share}/roost-server/redis}"
url="${ROOST_SERVER_URL:-http://127.0.0.1:5080}"
[ "${1:-}" = "--" ] && shift

if ! command -v redis-server >/dev/null; then
    if ! command -v apt-get >/dev/null; then
        echo "redis-server is missing and this is not a Debian system: install Redis 7 and run this again" >&2
        exit 1
    fi
    sudo=""
    [ "$(id -u)" = 0 ] || sudo="sudo"
    echo "Installing redis-server..."
    $sudo apt-get update -q
    $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends redis-server
fi

mkdir -p "$dir"
chmod 700 "$dir"
cat > "$dir/redis.conf" <<CONF
bind 127.0.0.1
port $port
protected-mode yes
dir $dir
appendonly yes
appendfsync always
save ""
daemonize yes
pidfile $dir/redis.pid
logfile $dir/redis.log
CONF

if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
    echo "Something already listens on 127.0.0.1:$port; set ROOST_REDIS_PORT to a free port" >&2
    exit 1
fi
redis-server "$dir/redis.conf"
stop_redis() { kill "$(cat "$dir/redis.pid" 2>/dev/null)" 2>/dev/null || true; }
trap stop_redis EXIT
for _ in $(seq 50); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break; sleep 0.1; done
echo "Redis on 127.0.0.1:$port (data in $dir, append-only file synced on every write)"

dotnet run -c Release --project src/Roost.Server -- --urls "$url" --Roost:Redis="127.0.0.1:$port" "$@"
