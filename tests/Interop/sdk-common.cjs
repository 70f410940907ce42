// What the two SDK scripts share: finding the pinned SDK, an in-memory key-value store for it (the SDK's own one
// needs a package we do not install), argument parsing, one JSON line per event on stdout, commands from stdin,
// and the wallet key's personal_sign.
"use strict";
const path = require("path");
const { createRequire } = require("module");
const readline = require("readline");

function parseArgs(argv) {
  const args = {};
  for (let i = 0; i < argv.length; i++) {
    const name = argv[i];
    if (!name.startsWith("--")) throw new Error(`unexpected argument ${name}`);
    const next = argv[i + 1];
    if (next === undefined || next.startsWith("--")) args[name.slice(2)] = true;
    else { args[name.slice(2)] = next; i++; }
  }
  return args;
}

// The SDK lives in .tools/walletconnect at the repository root unless --sdk names another folder.
function sdkRequire(args) {
  const dir = args.sdk || path.join(__dirname, "..", "..", ".tools", "walletconnect");
  return createRequire(path.join(path.resolve(dir), "node_modules", "index.js"));
}

class MemoryStorage {
  constructor() { this.map = new Map(); }
  async getKeys() { return [...this.map.keys()]; }
  async getEntries() { return [...this.map.entries()]; }
  async getItem(key) { return this.map.get(key); }
  async setItem(key, value) { this.map.set(key, value); }
  async removeItem(key) { this.map.delete(key); }
}

function emit(event, fields = {}) {
  process.stdout.write(JSON.stringify({ event, ...fields }) + "\n");
}

function onLines(handler) {
  const lines = readline.createInterface({ input: process.stdin });
  lines.on("line", (line) => {
    const text = line.trim();
    if (text.length > 0) Promise.resolve(handler(text)).catch((e) => emit("error", { message: String(e && e.message || e) }));
  });
  // The end of the input ends the script (the sign-in it was piped from has finished).
  lines.on("close", () => setTimeout(() => process.exit(0), 500));
  return lines;
}

const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

function signer(req, privateKeyHex) {
  const { secp256k1 } = req("@noble/curves/secp256k1");
  const { keccak_256 } = req("@noble/hashes/sha3");
  const { hexToBytes, bytesToHex, utf8ToBytes, concatBytes } = req("@noble/hashes/utils");
  const key = privateKeyHex ? hexToBytes(privateKeyHex.replace(/^0x/, "")) : secp256k1.utils.randomPrivateKey();
  const publicKey = secp256k1.getPublicKey(key, false);
  const address = "0x" + bytesToHex(keccak_256(publicKey.slice(1)).slice(-20));
  // personal_sign: the data is hexadecimal bytes ("0x…") or plain text; signed under the standard message prefix.
  function personalSign(data) {
    const bytes = /^0x[0-9a-fA-F]*$/.test(data) && data.length % 2 === 0 ? hexToBytes(data.slice(2)) : utf8ToBytes(data);
    const prefix = utf8ToBytes(`\x19Ethereum Signed Message:\n${bytes.length}`);
    const digest = keccak_256(concatBytes(prefix, bytes));
    const sig = secp256k1.sign(digest, key);
    return "0x" + sig.r.toString(16).padStart(64, "0") + sig.s.toString(16).padStart(64, "0") + (27 + sig.recovery).toString(16);
  }
  function decode(data) {
    return /^0x[0-9a-fA-F]*$/.test(data) ? Buffer.from(data.slice(2), "hex").toString("utf8") : data;
  }
  return { address, personalSign, decode };
}

async function initClient(req, args, name) {
  const { SignClient } = req("@walletconnect/sign-client");
  return SignClient.init({
    projectId: args["project-id"] || "dovra-birds-local",
    relayUrl: args.relay,
    metadata: { name, description: `${name} (official SDK)`, url: "http://127.0.0.1/", icons: [] },
    storage: new MemoryStorage(),
    logger: args.log || "silent",
    telemetryEnabled: false,
  });
}

module.exports = { parseArgs, sdkRequire, emit, onLines, sleep, signer, initClient };
