# The shipped form of `pethost`: a Release publish for this machine, for which src/App/App.csproj precompiles our
# assemblies to native code (ReadyToRun): it starts in about two thirds of the time of a plain build because
# little is left to JIT.
# The launcher and the benchmarks run this program, so what is measured is what a user starts.
#   . scripts/lib/published-host.sh; ensure_published_host >&2; dotnet "$published_host_program" ...

published_host_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
published_host_project="$published_host_root/src/App"
published_host_folder="$published_host_project/bin/published"
published_host_program="$published_host_folder/pethost.dll"
# Touched after each publish: the sources are compared with it rather than with the program, which a publish
# that changed nothing leaves as it was.
published_host_stamp="$published_host_project/bin/published.stamp"

# The runtime identifier precompiled code is made for; empty where we do not know the machine.
published_host_runtime() {
  case "$(uname -s)-$(uname -m)" in
    Linux-x86_64) echo linux-x64 ;;
    Linux-aarch64 | Linux-arm64) echo linux-arm64 ;;
    Darwin-arm64) echo osx-arm64 ;;
    Darwin-x86_64) echo osx-x64 ;;
    *) echo "" ;;
  esac
}

# Any source, project, build setting or publish rule newer than the last publish (bin/ and obj/ hold outputs only).
published_host_stale() {
  [ -f "$published_host_program" ] && [ -f "$published_host_stamp" ] || return 0
  [ -n "$(find "$published_host_root/src" "$published_host_root/Directory.Build.props" "$published_host_root/global.json" \
    "${BASH_SOURCE[0]}" \( -name bin -o -name obj \) -prune -o -newer "$published_host_stamp" -print -quit 2>/dev/null)" ]
}

# Publishes into $published_host_folder. The precompiler comes from NuGet at the first publish: when it cannot
# (offline, an unknown machine) the host is published without it, which runs the same, only starts slower.
publish_host() {
  local runtime
  runtime=$(published_host_runtime)
  if [ -n "$runtime" ] &&
    dotnet publish "$published_host_project" -c Release -r "$runtime" --self-contained false \
      -o "$published_host_folder" -v q --nologo -clp:ErrorsOnly; then
    return 0
  fi
  if [ -n "$runtime" ]; then
    echo "pethost: publishing without precompiled code (it starts slower)" >&2
    rm -rf "$published_host_folder"
  fi
  dotnet publish "$published_host_project" -c Release -o "$published_host_folder" -v q --nologo -clp:ErrorsOnly
}

# Publishes only when the sources changed since the last publish.
ensure_published_host() {
  published_host_stale || return 0
  mkdir -p "$(dirname "$published_host_stamp")" && : >"$published_host_stamp.next" || return 1
  publish_host || return 1
  mv -f "$published_host_stamp.next" "$published_host_stamp"
}
