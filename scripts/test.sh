#!/usr/bin/env bash
# Builds and runs every test project; ends with one line "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."
. scripts/deps.sh
batik_install_deps || exit 1
batik_ensure_display || exit 1
log=$(mktemp)
dotnet test Batik.slnx -nologo 2>&1 | tee "$log"; rc=${PIPESTATUS[0]}
# The service tests again, on a throwaway PostgreSQL cluster, then the picture tests on it plus a throwaway S3 API
# (BATIK_SKIP_SHARED_BACKENDS=1 leaves both out).
if [ "${BATIK_SKIP_SHARED_BACKENDS:-0}" != 1 ]; then
  pgdir=$(mktemp -d /tmp/batik-pg.XXXXXX)
  if pg=$(bash scripts/pg-cluster.sh start "$pgdir"); then
    echo "== service tests on PostgreSQL =="
    # Their fixtures put every test on PostgreSQL, the two-instance ones included.
    for run in tests/Batik.Services.Tests tests/Batik.Services.Sheet.Tests tests/Batik.Services.Extraction.Tests \
               tests/Batik.Services.Storage.Tests; do
      BATIK_TEST_POSTGRES="$pg" dotnet test $run -nologo 2>&1 | tee -a "$log"; [ "${PIPESTATUS[0]}" -eq 0 ] || rc=1
    done
    # The kill -9 drills of the services writers, their services sharing a PostgreSQL database.
    BATIK_TEST_POSTGRES="$pg" dotnet test tests/Batik.App.Tests -nologo --filter "FullyQualifiedName~Reliability.CrashSafetyTests.AKilledWriter" 2>&1 \
      | tee -a "$log"; [ "${PIPESTATUS[0]}" -eq 0 ] || rc=1
    # The picture tests once more with the pictures in a throwaway S3 API (s3rver, from npm), on the same
    # cluster: the two-instance picture test then runs over PostgreSQL + S3.
    if ! command -v npm >/dev/null; then
      echo "== S3 tests skipped: npm not found (s3rver cannot be installed) =="
    else
      s3dir=$(mktemp -d /tmp/batik-s3.XXXXXX)
      if s3=$(bash scripts/s3-server.sh start "$s3dir"); then
        echo "== picture tests on PostgreSQL + S3 =="
        for run in tests/Batik.Services.Storage.Tests tests/Batik.Services.Extraction.Tests tests/Batik.Services.Sheet.Tests \
                   tests/Batik.Services.Similarity.Tests; do
          AWS_ACCESS_KEY_ID=S3RVER AWS_SECRET_ACCESS_KEY=S3RVER BATIK_TEST_POSTGRES="$pg" BATIK_TEST_OBJECT_STORE="$s3" \
            dotnet test $run -nologo 2>&1 | tee -a "$log"; [ "${PIPESTATUS[0]}" -eq 0 ] || rc=1
        done
      else
        echo "s3rver did not start; see $s3dir" >&2; rc=1
      fi
      bash scripts/s3-server.sh stop "$s3dir"
    fi
  else
    echo "PostgreSQL cluster did not start; see $pgdir" >&2; rc=1
  fi
  bash scripts/pg-cluster.sh stop "$pgdir"
fi
awk '/^(Passed|Failed)! +- /{gsub(",","");for(i=1;i<=NF;i++){if($i=="Failed:")f+=$(i+1);if($i=="Passed:")p+=$(i+1);if($i=="Skipped:")s+=$(i+1)};n++}
     END{printf "%d passed, %d failed, %d skipped\n",p,f,s; if(!n) exit 1}' "$log" || rc=1
rm -f "$log"
exit $rc
