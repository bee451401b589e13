#!/usr/bin/env bash
# Installs PostgreSQL from Debian's packages when it is missing, starts a cluster on
# loopback, creates the role and database the server tests use, and exports
# TOVU_TEST_PG with their connection string. Safe to run again and again.
#
#   . .ci/postgres.sh        # as root; leaves TOVU_TEST_PG exported in this shell
#   bash .ci/postgres.sh     # prints the connection string on the last line
#
# The role's password only guards a throw-away database reachable on 127.0.0.1.

tovu_pg_setup() (
  set -euo pipefail
  local role=tovu_test database=tovu_test password=tovu_test

  if ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1 || ! command -v pg_ctlcluster >/dev/null; then
    echo "postgres.sh: installing postgresql" >&2
    apt-get update -qq >&2
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >&2
  fi

  local version
  version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
  if ! pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main" { found = 1 } END { exit !found }'; then
    echo "postgres.sh: creating cluster $version/main" >&2
    pg_createcluster "$version" main >&2
  fi
  if ! pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main" && $4 == "online" { found = 1 } END { exit !found }'; then
    echo "postgres.sh: starting cluster $version/main" >&2
    pg_ctlcluster "$version" main start >&2
  fi

  local port
  port=$(pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main" { print $3 }')
  local tries=0
  until pg_isready -q -h 127.0.0.1 -p "$port"; do
    tries=$((tries + 1))
    if [ "$tries" -ge 60 ]; then
      echo "postgres.sh: PostgreSQL did not come up on 127.0.0.1:$port" >&2
      return 1
    fi
    sleep 0.5
  done

  local psql=(runuser -u postgres -- psql -p "$port" -v ON_ERROR_STOP=1 -qtA)
  if [ "$("${psql[@]}" -c "SELECT 1 FROM pg_roles WHERE rolname = '$role'")" != "1" ]; then
    "${psql[@]}" -c "CREATE ROLE $role LOGIN PASSWORD '$password'" >&2
  else
    "${psql[@]}" -c "ALTER ROLE $role LOGIN PASSWORD '$password'" >&2
  fi
  if [ "$("${psql[@]}" -c "SELECT 1 FROM pg_database WHERE datname = '$database'")" != "1" ]; then
    "${psql[@]}" -c "CREATE DATABASE $database OWNER $role" >&2
  fi

  echo "Host=127.0.0.1;Port=$port;Database=$database;Username=$role;Password=$password"
)

if TOVU_TEST_PG=$(tovu_pg_setup); then
  export TOVU_TEST_PG
  echo "postgres.sh: TOVU_TEST_PG=$TOVU_TEST_PG" >&2
  echo "$TOVU_TEST_PG"
else
  echo "postgres.sh: PostgreSQL setup failed" >&2
  false
fi
