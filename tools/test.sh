#!/usr/bin/env bash
# Runs every test project and ends with one line of totals: "N passed, N failed, N skipped".
# Installs what it needs first (tools/setup.sh: Xvfb, Mesa, fonts) and restores NuGet packages.
# Tests that need a window start their own Xvfb when no display is set.
set -uo pipefail
cd "$(dirname "$0")/.."

bash tools/setup.sh || exit 1
dotnet restore Storyhouse.slnx || exit 1
dotnet build Storyhouse.slnx --no-restore -nologo -v quiet || exit 1

results="$(mktemp -d "${TMPDIR:-/tmp}/storyhouse-tests.XXXXXX")"
trap 'rm -rf "$results"' EXIT
status=0
crashed=0
for project in tests/*/*.csproj; do
    # Support libraries (tests/Storyhouse.Testing) hold no tests of their own.
    grep -q '<IsTestProject>true</IsTestProject>' "$project" || continue
    name="$(basename "$project" .csproj)"
    echo "== $name"
    if ! dotnet test "$project" --no-build -nologo --logger "trx;LogFileName=$name.trx" --results-directory "$results" \
        2>&1 | tee "$results/$name.out"; then
        status=1
    fi
    # A test host that crashes still leaves a results file counting only the tests that ran before it.
    if grep -q "Test Run Aborted" "$results/$name.out"; then
        echo "$name: the test host crashed before every test ran"
        crashed=$((crashed + 1))
        status=1
    fi
    if [ ! -f "$results/$name.trx" ]; then
        echo "$name: the test run ended without results"
        crashed=$((crashed + 1))
        status=1
    fi
done

passed=0; failed=0; skipped=0
for trx in "$results"/*.trx; do
    [ -f "$trx" ] || continue
    counters="$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)"
    value() { printf '%s' "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
    passed=$((passed + $(value passed)))
    failed=$((failed + $(value failed) + $(value error) + $(value timeout) + $(value aborted)))
    skipped=$((skipped + $(value notExecuted)))
done
failed=$((failed + crashed))
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
