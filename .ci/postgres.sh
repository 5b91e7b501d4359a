# Sourced by .ci/run: a throwaway PostgreSQL for the ranking server's tests. Installs Debian's
# postgresql package when it is missing, makes a cluster in a temporary folder with a random password,
# starts it on a free loopback port and exports KESTREL_TEST_POSTGRES for the tests. ci_postgres_stop
# ends it. On failure it leaves KESTREL_TEST_POSTGRES unset and says why in ci_postgres_problem.

ci_postgres_problem=""
ci_postgres_dir=""
ci_postgres_bin=""

ci_postgres_as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

ci_postgres_start() {
  local sudo="" log
  log=$(mktemp)
  if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
    echo "installing PostgreSQL for the ranking server's tests (postgresql)..."
    [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1 && sudo="sudo -n"
    if { $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends postgresql; } >"$log" 2>&1; then
      echo "PostgreSQL installed"
    else
      echo "could not install PostgreSQL; the installer said:"
      tail -n 40 "$log" | sed 's/^/  | /'
    fi
  fi
  ci_postgres_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$ci_postgres_bin" ] || [ ! -x "$ci_postgres_bin/initdb" ]; then
    ci_postgres_problem="PostgreSQL is not installed"
    rm -f "$log"; return 1
  fi
  if [ "$(id -u)" -eq 0 ] && ! id postgres >/dev/null 2>&1; then
    ci_postgres_problem="running as root and there is no postgres user to run the server as"
    rm -f "$log"; return 1
  fi

  local port password attempt started=""
  password=$(head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n')
  ci_postgres_dir=$(mktemp -d /tmp/kestrel-ci-postgres.XXXXXX)
  printf '%s\n' "$password" >"$ci_postgres_dir/pw"
  [ "$(id -u)" -eq 0 ] && chown -R postgres "$ci_postgres_dir"
  chmod 700 "$ci_postgres_dir"
  if ! ci_postgres_as_owner "$ci_postgres_bin/initdb" -D "$ci_postgres_dir/data" -U ranking --pwfile="$ci_postgres_dir/pw" \
         --auth=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$log" 2>&1; then
    ci_postgres_problem="initdb failed: $(tail -n 3 "$log" | tr '\n' ' ')"
    rm -f "$log"; return 1
  fi
  rm -f "$ci_postgres_dir/pw"
  # A free port from a random place in the range; another run starting at the same moment may take the
  # same one first, and then the next try takes another.
  port=$((55432 + RANDOM % 2000))
  for attempt in 1 2 3 4 5 6 7 8; do
    rm -f "$ci_postgres_dir/server.log"
    while (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done
    if ci_postgres_as_owner "$ci_postgres_bin/pg_ctl" -D "$ci_postgres_dir/data" -l "$ci_postgres_dir/server.log" -w -t 60 \
         -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$ci_postgres_dir -c max_connections=400" start >"$log" 2>&1; then
      started=1; break
    fi
    grep -q "could not create any TCP/IP sockets" "$ci_postgres_dir/server.log" 2>/dev/null || break
    port=$((port + 1 + RANDOM % 50))
  done
  if [ -z "$started" ]; then
    ci_postgres_problem="the PostgreSQL server did not start: $(tail -n 3 "$ci_postgres_dir/server.log" 2>/dev/null | tr '\n' ' ')"
    rm -f "$log"; return 1
  fi
  rm -f "$log"
  export KESTREL_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=ranking;Password=$password;Database=postgres"
  echo "PostgreSQL for the ranking tests on 127.0.0.1:$port"
}

ci_postgres_stop() {
  if [ -n "$ci_postgres_dir" ] && [ -d "$ci_postgres_dir/data" ]; then
    ci_postgres_as_owner "$ci_postgres_bin/pg_ctl" -D "$ci_postgres_dir/data" -m immediate stop >/dev/null 2>&1
  fi
  [ -n "$ci_postgres_dir" ] && rm -rf "$ci_postgres_dir"
}
