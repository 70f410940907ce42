// Reads a pairing link with the official SDK's own parser and prints what it found, as one JSON line.
//   node sdk-uri.cjs --uri wc:… [--sdk DIR]
"use strict";
const { parseArgs, sdkRequire, emit } = require("./sdk-common.cjs");

const args = parseArgs(process.argv.slice(2));
const { parseUri } = sdkRequire(args)("@walletconnect/utils");
try {
  const parsed = parseUri(args.uri);
  emit("parsed", { ...parsed, methods: parsed.methods });
} catch (e) {
  emit("error", { message: String(e && e.message || e) });
}
