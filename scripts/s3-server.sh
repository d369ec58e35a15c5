#!/usr/bin/env bash
# A throwaway S3 API for the object-store tests: s3rver from the npm registry, installed once into the
# repository's .tools/ folder (never globally), started on a free loopback port with its data in a fresh folder.
#   s3-server.sh start DIR [BUCKET...]   start it with its data in DIR (and these buckets made), print its address ("http://127.0.0.1:PORT")
#   s3-server.sh stop DIR                stop it and delete DIR
# Its one account is s3rver's own: AWS_ACCESS_KEY_ID=S3RVER, AWS_SECRET_ACCESS_KEY=S3RVER.
set -euo pipefail
version=3.7.1
tools=${BATIK_TOOLS_DIR:-$(cd "$(dirname "$0")/.." && pwd)/.tools}/s3rver-$version
dir=${2:?server folder}
buckets=()
for b in "${@:3}"; do buckets+=(--configure-bucket "$b"); done
case "$1" in
  start)
    command -v npm >/dev/null || { echo "npm not found: s3rver cannot be installed" >&2; exit 1; }
    mkdir -p "$dir/data"
    if [ ! -x "$tools/node_modules/.bin/s3rver" ]; then
      mkdir -p "$tools"
      npm install --prefix "$tools" --no-save --no-audit --no-fund --loglevel=error "s3rver@$version" >"$dir/npm.log" 2>&1 \
        || { cat "$dir/npm.log" >&2; exit 1; }
    fi
    # Port 0: the system picks a free port, and s3rver says which. Its continuation tokens (listings of more
    # than one page) use a cipher that OpenSSL 3 keeps in its legacy provider.
    NODE_OPTIONS=--openssl-legacy-provider "$tools/node_modules/.bin/s3rver" -d "$dir/data" -a 127.0.0.1 -p 0 -s "${buckets[@]}" >"$dir/server.log" 2>&1 &
    echo $! >"$dir/pid"
    for _ in $(seq 200); do
      port=$(grep -o 'listening on 127.0.0.1:[0-9]*' "$dir/server.log" | cut -d: -f2 || true)
      [ -n "$port" ] && { echo "http://127.0.0.1:$port"; exit 0; }
      kill -0 "$(cat "$dir/pid")" 2>/dev/null || break
      sleep 0.1
    done
    cat "$dir/server.log" >&2
    exit 1
    ;;
  stop)
    if [ -f "$dir/pid" ]; then
      pid=$(cat "$dir/pid")
      kill "$pid" 2>/dev/null || true
      for _ in $(seq 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    fi
    rm -rf "$dir"
    ;;
  *) echo "usage: $0 start|stop DIR" >&2; exit 2 ;;
esac
