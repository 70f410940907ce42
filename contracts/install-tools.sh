#!/usr/bin/env bash
# Installs the local chain's tools into .tools/ at the repository root (ignored by git):
# anvil (the local EVM node), solc-js (the Solidity compiler the contract build uses) and
# OpenZeppelin Contracts 5 (the libraries the contracts build on). Does nothing when the pinned
# versions are already there. The game and the tests look for anvil in .tools/ and then on PATH.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
tools="$root/.tools"

anvil_pkg="@foundry-rs/anvil-linux-amd64@1.7.1"
solc_pkg="solc@0.8.37"
oz_pkg="@openzeppelin/contracts@5.7.0"

installed_version() {
  local manifest="$tools/node_modules/$1/package.json"
  [ -f "$manifest" ] && node -p "require(process.argv[1]).version" "$manifest" 2>/dev/null || true
}

if [ "$(installed_version @foundry-rs/anvil-linux-amd64)" = "1.7.1" ] \
  && [ "$(installed_version solc)" = "0.8.37" ] \
  && [ "$(installed_version @openzeppelin/contracts)" = "5.7.0" ] \
  && [ -x "$tools/node_modules/.bin/anvil" ]; then
  exit 0
fi

command -v npm >/dev/null 2>&1 || { echo "install-tools: npm is needed (Node.js 18 or newer)" >&2; exit 1; }
mkdir -p "$tools"
echo "installing $anvil_pkg $solc_pkg $oz_pkg into .tools/"
npm install --prefix "$tools" --no-save --no-package-lock --no-audit --no-fund --loglevel=error \
  "$anvil_pkg" "$solc_pkg" "$oz_pkg"
"$tools/node_modules/.bin/anvil" --version | head -1
