#!/usr/bin/env bash
# Starts a PostgreSQL cluster for the leaderboard tests, listening on 127.0.0.1 only, and prints
#   export VANTOREL_TEST_PG='<connection string>'
# as its only line on stdout, for `eval "$(bash .ci/postgres.sh)"`. Safe to run again: an existing
# cluster is reused, and the test role gets a fresh random password each run.
#
# Settings (environment): VANTOREL_PG_PORT (default 55432), VANTOREL_PG_CLUSTER (default vantorel_ci).
set -euo pipefail

# Progress and tool chatter go to stderr; stdout carries only the export line.
exec 3>&1 1>&2

port="${VANTOREL_PG_PORT:-55432}"
cluster="${VANTOREL_PG_CLUSTER:-vantorel_ci}"
database=vantorel_test
role=vantorel_test

as_root() {
  if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi
}

as_postgres() {
  as_root runuser -u postgres -- "$@"
}

newest_version() {
  ls /usr/lib/postgresql 2>/dev/null | grep -E '^[0-9]+$' | sort -n | tail -n 1
}

if [ -z "$(newest_version)" ] || ! command -v pg_createcluster >/dev/null 2>&1; then
  echo "postgres.sh: installing PostgreSQL from the Debian packages"
  as_root apt-get update -qq
  as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
fi
version="$(newest_version)"
if [ -z "$version" ]; then
  echo "postgres.sh: PostgreSQL did not install" >&2
  exit 1
fi

# Containers often lack the socket folder that the init system would make.
as_root install -d -o postgres -g postgres -m 2775 /var/run/postgresql

if ! pg_lsclusters -h | awk -v v="$version" -v c="$cluster" '$1 == v && $2 == c { found = 1 } END { exit !found }'; then
  echo "postgres.sh: creating cluster $version/$cluster on port $port"
  as_root pg_createcluster --port "$port" "$version" "$cluster" -- --auth-local=peer --auth-host=scram-sha-256 >/dev/null
fi
# Only loopback: the tests and the load benchmark are the only callers.
printf "listen_addresses = '127.0.0.1'\n" | as_root tee "/etc/postgresql/$version/$cluster/conf.d/vantorel-listen.conf" >/dev/null
# The port of an existing cluster wins over the setting.
port="$(pg_lsclusters -h | awk -v v="$version" -v c="$cluster" '$1 == v && $2 == c { print $3 }')"

status="$(pg_lsclusters -h | awk -v v="$version" -v c="$cluster" '$1 == v && $2 == c { print $4 }')"
if [ "$status" != "online" ]; then
  as_root pg_ctlcluster "$version" "$cluster" start
fi

for _ in $(seq 1 60); do
  if pg_isready -q -h 127.0.0.1 -p "$port"; then break; fi
  sleep 0.5
done
if ! pg_isready -q -h 127.0.0.1 -p "$port"; then
  echo "postgres.sh: PostgreSQL did not come up on 127.0.0.1:$port" >&2
  exit 1
fi

# A new random password each run: nothing fixed is written anywhere.
password="$(od -An -N24 -tx1 /dev/urandom | tr -d ' \n')"

as_postgres psql -q -X -v ON_ERROR_STOP=1 -p "$port" -d postgres \
  -v role="$role" -v database="$database" -v password="$password" >/dev/null <<'SQL'
SELECT format('CREATE ROLE %I LOGIN', :'role')
  WHERE NOT EXISTS (SELECT 1 FROM pg_roles WHERE rolname = :'role') \gexec
ALTER ROLE :"role" WITH LOGIN PASSWORD :'password';
SELECT format('CREATE DATABASE %I OWNER %I', :'database', :'role')
  WHERE NOT EXISTS (SELECT 1 FROM pg_database WHERE datname = :'database') \gexec
SQL

echo "export VANTOREL_TEST_PG='Host=127.0.0.1;Port=$port;Database=$database;Username=$role;Password=$password'" >&3
