#!/usr/bin/env bash
# The analytics tests run against a real ClickHouse server, which they start themselves on a free loopback port
# with its data in a temp folder. This installs Debian's server package when it is missing.
set -uo pipefail
if command -v clickhouse-server >/dev/null 2>&1 || [ -x /usr/sbin/clickhouse-server ] || command -v clickhouse >/dev/null 2>&1; then
  echo "clickhouse: $(ls /usr/sbin/clickhouse-server /usr/bin/clickhouse 2>/dev/null | head -1) is installed"
  exit 0
fi
echo "clickhouse: installing clickhouse-server"
if [ "$(id -u)" -eq 0 ]; then sudo=""; else sudo="sudo"; fi
# The package's own service start is refused in a container; the tests start the server themselves.
$sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq clickhouse-server clickhouse-client >/dev/null \
  || { echo "clickhouse: could not install clickhouse-server"; exit 1; }
echo "clickhouse: installed"
