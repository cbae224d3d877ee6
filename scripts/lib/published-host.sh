# The shipped form of `pethost`: a Release publish with our assemblies precompiled to native code
# (ReadyToRun), which starts in about two thirds of the time of a plain build because little is left to JIT.
# Both the launcher and the boot benchmark run this program, so what is measured is what a user starts.
#   . scripts/lib/published-host.sh; publish_host; dotnet "$published_host_program" ...

published_host_project="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)/src/App"
published_host_folder="$published_host_project/bin/published"
published_host_program="$published_host_folder/pethost.dll"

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

# Publishes into $published_host_folder. The precompiler comes from NuGet at the first publish: when it cannot
# (offline, an unknown machine) the host is published without it, which runs the same, only starts slower.
publish_host() {
  local runtime
  runtime=$(published_host_runtime)
  if [ -n "$runtime" ] &&
    dotnet publish "$published_host_project" -c Release -r "$runtime" --self-contained false -p:PublishReadyToRun=true \
      -o "$published_host_folder" -v q --nologo -clp:ErrorsOnly; then
    return 0
  fi
  if [ -n "$runtime" ]; then
    echo "pethost: publishing without precompiled code (it starts slower)" >&2
    rm -rf "$published_host_folder"
  fi
  dotnet publish "$published_host_project" -c Release -o "$published_host_folder" -v q --nologo -clp:ErrorsOnly
}
