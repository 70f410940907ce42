#!/usr/bin/env bash
# Installs the official WalletConnect JavaScript SDK into .tools/walletconnect/ at the repository root (ignored by
# git), for the interop tests: they run it as the wallet against the game's sign-in, as the app against our wallet,
# and on both ends, always through our relay. Does nothing when the pinned versions are already there, so the tests
# run offline after the first install. The two @noble packages are what the scripts sign with.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
dir="$root/.tools/walletconnect"

sdk_version="2.25.0"
curves_version="1.9.7"
hashes_version="1.8.0"

installed_version() {
  local manifest="$dir/node_modules/$1/package.json"
  [ -f "$manifest" ] && node -p "require(process.argv[1]).version" "$manifest" 2>/dev/null || true
}

if [ "$(installed_version @walletconnect/sign-client)" = "$sdk_version" ] \
  && [ "$(installed_version @walletconnect/utils)" = "$sdk_version" ] \
  && [ "$(installed_version @noble/curves)" = "$curves_version" ] \
  && [ "$(installed_version @noble/hashes)" = "$hashes_version" ]; then
  exit 0
fi

command -v npm >/dev/null 2>&1 || { echo "install-walletconnect-sdk: npm is needed (Node.js 18 or newer)" >&2; exit 1; }
mkdir -p "$dir"
echo "installing @walletconnect/sign-client@$sdk_version into .tools/walletconnect/"
npm install --prefix "$dir" --no-save --no-package-lock --no-audit --no-fund --loglevel=error \
  "@walletconnect/sign-client@$sdk_version" "@walletconnect/utils@$sdk_version" \
  "@noble/curves@$curves_version" "@noble/hashes@$hashes_version"
node -p "'walletconnect sign-client ' + require(process.argv[1]).version" "$dir/node_modules/@walletconnect/sign-client/package.json"
