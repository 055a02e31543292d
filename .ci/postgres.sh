#!/usr/bin/env bash
# Starts a PostgreSQL cluster for the leaderboard tests, listening on 127.0.0.1 only, and prints
#   export VANTOREL_TEST_PG='<connection string>'
# as its only line on stdout, for `eval "$(bash .ci/postgres.sh)"`. Safe to run again: an existing
# cluster is reused, and the test role gets a fresh random password each run.
#
# Settings (environment): VANTOREL_PG_PORT (default 55432), VANTOREL_PG_CLUSTER (default vantorel_ci).
set -euo pipefail

as_root() {
  if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi
}

as_postgres() {
  as_root runuser -u postgres -- "$@"
}

# The newest installed server; the client package alone also fills /usr/lib/postgresql.
newest_version() {
  local server
  for server in /usr/lib/postgresql/*/bin/postgres; do
    if [ -x "$server" ]; then basename "$(dirname "$(dirname "$server")")"; fi
  done | sort -n | tail -n 1
}

cluster_field() { # field number of `pg_lsclusters -h` for our cluster: 3 port, 4 status
  pg_lsclusters -h | awk -v v="$version" -v c="$cluster" -v f="$1" '$1 == v && $2 == c { print $f }'
}

main() {
  port="${VANTOREL_PG_PORT:-55432}"
  cluster="${VANTOREL_PG_CLUSTER:-vantorel_ci}"
  database=vantorel_test
  role=vantorel_test

  if [ -z "$(newest_version)" ] || ! command -v pg_createcluster >/dev/null 2>&1; then
    echo "postgres.sh: installing PostgreSQL from the Debian packages"
    as_root apt-get update -qq
    as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
  fi
  version="$(newest_version)"
  if [ -z "$version" ]; then
    echo "postgres.sh: PostgreSQL did not install"
    exit 1
  fi

  # Containers often lack the socket folder that the init system would make.
  as_root install -d -o postgres -g postgres -m 2775 /var/run/postgresql

  if [ -z "$(cluster_field 2)" ]; then
    echo "postgres.sh: creating cluster $version/$cluster on port $port"
    as_root pg_createcluster --port "$port" "$version" "$cluster" -- \
      --auth-local=peer --auth-host=scram-sha-256 >/dev/null
  fi
  # Only loopback: the tests and the load benchmark are the only callers.
  printf "listen_addresses = '127.0.0.1'\n" |
    as_root tee "/etc/postgresql/$version/$cluster/conf.d/vantorel-listen.conf" >/dev/null
  # Tests run side by side, the scale-out ones with three copies each, each copy with its pool.
  printf "max_connections = 300\n" |
    as_root tee "/etc/postgresql/$version/$cluster/conf.d/vantorel-connections.conf" >/dev/null
  # The port of an existing cluster wins over the setting.
  port="$(cluster_field 3)"

  if [ "$(cluster_field 4)" != "online" ]; then
    as_root pg_ctlcluster "$version" "$cluster" start
  elif [ "$(as_postgres psql -q -X -tA -p "$port" -d postgres -c 'SHOW max_connections')" != "300" ]; then
    # A cluster started by an older version of this script: the slots change only with a restart.
    as_root pg_ctlcluster "$version" "$cluster" restart
  fi
  for _ in $(seq 1 60); do
    if pg_isready -q -h 127.0.0.1 -p "$port"; then break; fi
    sleep 0.5
  done
  if ! pg_isready -q -h 127.0.0.1 -p "$port"; then
    echo "postgres.sh: PostgreSQL did not come up on 127.0.0.1:$port"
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

  connection="Host=127.0.0.1;Port=$port;Database=$database;Username=$role;Password=$password"
}

# Everything the tools print goes to stderr. Running main with stdout moved there also keeps the
# started server from inheriting the caller's $(...) pipe, which would never close.
main >&2
echo "export VANTOREL_TEST_PG='$connection'"
