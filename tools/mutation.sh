#!/usr/bin/env bash
# Mutation testing of one of the game's rule modules with Stryker.NET.
#
#   tools/mutation.sh MODULE [--concurrency N] [--mutate GLOB]... [--since]
#
# MODULE is one of:
#   save     save and store: the engine's Storage/ and in-memory store, the game's save/ and the turn's save in ClassicBlockMgr.Turns
#   turns    turn loop and field: BallMgr and its parts, BaseBlockMgr and its hits, ClassicBlockMgr, GamingScene.Turns
#   cache    download cache and update check: the engine's bundle download and cache, the framework's cache state,
#            version info, bundle platform and asset services
#   physics  physics contacts and continuous collision: Geometry2D, PhysicsWorld2D.Step, ContactTracker
#
# A module whose files live in two projects is run once per project; the score printed at the end is
# killed + timed-out mutants over all mutants of the module, covered by a test or not (mutants that do
# not compile are not mutants). Reports land in artifacts/mutation/MODULE/<project>/ (html and json).
# --mutate narrows a run to some files while tests are being written (the score is then of those files);
# --since mutates only what changed against main.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"

usage() { sed -n '2,20p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 2; }
[[ $# -ge 1 ]] || usage
module="$1"; shift
concurrency=5
extra_mutate=()
since=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --concurrency) concurrency="$2"; shift 2 ;;
    --mutate) extra_mutate+=("$2"); shift 2 ;;
    --since) since=(--since:main); shift ;;
    -h|--help) usage ;;
    *) echo "mutation.sh: unknown option $1" >&2; usage ;;
  esac
done

engine_tests=tests/Bounce.Engine.Tests/Bounce.Engine.Tests.csproj
game_tests=tests/Bounce.Game.Tests/Bounce.Game.Tests.csproj
zentrik_tests=tests/Zentrik.Tests/Zentrik.Tests.csproj

# One run: a name, the project whose files are mutated, its test projects, the files, and the tests that
# cover them. Stryker builds every file of the project with its mutants switched in, which makes the other
# tests of a test project (long volleys, benchmarks of their own) many times slower without killing anything
# here, so each run names the test folders of its module. A test that takes seconds on its own takes many
# minutes with every mutant switched in; the few such soaks are left out (each has faster tests of its rule),
# and so are the checks that helper threads and allocations change nothing, which compare the world with itself,
# and the outside-move checks, whose fifteen hundred overlapping balls ran past twenty minutes with the mutants in
# (they test the sync of moved objects, not the files of this module).
runs=()
case "$module" in
  save)
    runs+=("engine|src/Bounce.Engine/Bounce.Engine.csproj|$engine_tests|**/Storage/*.cs;**/Core/MemoryPreferencesStore.cs|FullyQualifiedName~Bounce.Engine.Tests.Storage")
    runs+=("game|src/Bounce.Game/Bounce.Game.csproj|$game_tests|**/save/*.cs;**/field/ClassicBlockMgr.Turns.cs|FullyQualifiedName~Bounce.Game.Tests.Save|FullyQualifiedName~Bounce.Game.Tests.Game|FullyQualifiedName~Bounce.Game.Tests.Flow")
    ;;
  turns)
    runs+=("game|src/Bounce.Game/Bounce.Game.csproj|$game_tests|**/balls/BallMgr*.cs;**/field/BaseBlockMgr*.cs;**/field/ClassicBlockMgr.cs;**/world/GamingScene.Turns.cs|FullyQualifiedName~Bounce.Game.Tests.Game|FullyQualifiedName~Bounce.Game.Tests.Flow|FullyQualifiedName~Bounce.Game.Tests.Save|FullyQualifiedName~Bounce.Game.Tests.Controls")
    ;;
  cache)
    runs+=("engine|src/Bounce.Engine/Bounce.Engine.csproj|$engine_tests|**/Assets/DownloadCache.cs;**/Assets/BundleManifest.cs;**/Assets/BundleFetcher.cs;**/Assets/AssetBundleRequest.cs|FullyQualifiedName~Bounce.Engine.Tests.Assets|FullyQualifiedName~Bounce.Engine.Tests.Net")
    runs+=("zentrik|src/Zentrik/Zentrik.csproj|$zentrik_tests;$game_tests|**/assets/VAssetsCacheState.cs;**/assets/VAssetsVersionInfo.cs;**/assets/EngineBundlePlatform.cs;**/assets/VAssetServices.cs|FullyQualifiedName~Zentrik.Tests.Assets|FullyQualifiedName~Bounce.Game.Tests.Loading")
    ;;
  physics)
    runs+=("engine|src/Bounce.Engine/Bounce.Engine.csproj|$engine_tests|**/Physics2D/Geometry2D.cs;**/Physics2D/PhysicsWorld2D.Step.cs;**/Physics2D/ContactTracker.cs|(FullyQualifiedName~Bounce.Engine.Tests.Physics2D)&FullyQualifiedName!~Keeps_its_speed_through_ten_thousand_bounces&FullyQualifiedName!~SharedStepTests&FullyQualifiedName!~Physics2D.AllocationTests&FullyQualifiedName!~OutsideMoveTests")
    ;;
  *) echo "mutation.sh: unknown module '$module' (save, turns, cache or physics)" >&2; exit 2 ;;
esac

dotnet tool restore >/dev/null
out="$root/artifacts/mutation/$module"
rm -rf "$out"
mkdir -p "$out"
reports=()
for run in "${runs[@]}"; do
  IFS='|' read -r name project tests files filter <<<"$run"
  args=(--project "$(basename "$project")" --concurrency "$concurrency" --configuration Release
        --reporter json --reporter html --reporter progress --output "$out/$name" --break-at 0
        --test-case-filter "$filter")
  IFS=';' read -ra test_list <<<"$tests"
  for t in "${test_list[@]}"; do args+=(--test-project "$root/$t"); done
  if [[ ${#extra_mutate[@]} -gt 0 ]]; then
    for m in "${extra_mutate[@]}"; do args+=(--mutate "$m"); done
  else
    IFS=';' read -ra file_list <<<"$files"
    for m in "${file_list[@]}"; do args+=(--mutate "$m"); done
  fi
  args+=("${since[@]}")
  echo "== $module/$name: dotnet stryker ${args[*]}"
  (cd "$(dirname "$project")" && dotnet stryker "${args[@]}")
  reports+=("$out/$name/reports/mutation-report.json")
done

python3 "$root/tools/mutation_score.py" "$module" "${reports[@]}" | tee "$out/score.txt"
