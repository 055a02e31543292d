#!/usr/bin/env bash
# Starts a Redis server for the leaderboard's scale-out tests, listening on 127.0.0.1 only, and prints
#   export VANTOREL_TEST_REDIS='<StackExchange.Redis configuration>'
# as its only line on stdout, for `eval "$(bash .ci/redis.sh)"`. Safe to run again: a server started
# by an earlier run is reused with its password; a new one gets a fresh random password.
#
# Settings (environment): VANTOREL_REDIS_PORT (default 56379), VANTOREL_REDIS_DIR (default
# /var/lib/vantorel-ci-redis: its config, with the password, readable by root only).
set -euo pipefail

as_root() {
  if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi
}

answers() { # answers PASSWORD: the server on our port takes the password and answers PING
  REDISCLI_AUTH="$1" redis-cli -h 127.0.0.1 -p "$port" --no-auth-warning ping 2>/dev/null | grep -q PONG
}

main() {
  port="${VANTOREL_REDIS_PORT:-56379}"
  dir="${VANTOREL_REDIS_DIR:-/var/lib/vantorel-ci-redis}"
  config="$dir/redis.conf"

  if ! command -v redis-server >/dev/null 2>&1 || ! command -v redis-cli >/dev/null 2>&1; then
    echo "redis.sh: installing Redis from the Debian packages"
    as_root apt-get update -qq
    as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends redis-server >/dev/null
  fi

  password=""
  if as_root test -f "$config"; then
    password="$(as_root awk '$1 == "requirepass" { print $2 }' "$config")"
  fi
  if [ -n "$password" ] && answers "$password"; then
    echo "redis.sh: reusing the server on 127.0.0.1:$port"
  else
    if redis-cli -h 127.0.0.1 -p "$port" ping >/dev/null 2>&1; then
      echo "redis.sh: something else listens on 127.0.0.1:$port; set VANTOREL_REDIS_PORT"
      exit 1
    fi
    # A new random password each start: nothing fixed is written anywhere.
    password="$(od -An -N24 -tx1 /dev/urandom | tr -d ' \n')"
    as_root install -d -m 700 "$dir"
    # The tests need no persistence: no snapshots, no append-only file.
    as_root sh -c "umask 077; cat > '$config'" <<CONF
bind 127.0.0.1
port $port
protected-mode yes
daemonize yes
dir $dir
pidfile $dir/redis.pid
logfile $dir/redis.log
save ""
appendonly no
requirepass $password
CONF
    echo "redis.sh: starting Redis on 127.0.0.1:$port"
    as_root redis-server "$config"
    for _ in $(seq 1 60); do
      if answers "$password"; then break; fi
      sleep 0.25
    done
    if ! answers "$password"; then
      echo "redis.sh: Redis did not come up on 127.0.0.1:$port"
      exit 1
    fi
  fi
  connection="127.0.0.1:$port,password=$password"
}

# Everything the tools print goes to stderr, and the started server never holds the caller's pipe.
main >&2
echo "export VANTOREL_TEST_REDIS='$connection'"
