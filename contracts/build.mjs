// Compiles the contracts in src/ with solc-js and writes each deployable contract's ABI and creation
// bytecode to build/<Name>.json. The written files are committed: the game embeds them, the devnet deploys
// from them, and src/Contracts generates its typed messages from them at build time.
// `node contracts/build.mjs --check` compiles without writing and fails when a committed file differs from
// what the sources give (stale or hand-edited).
//
// The compiler and OpenZeppelin come from .tools/ (contracts/install-tools.sh).
import { createRequire } from "node:module";
import fs from "node:fs";
import path from "node:path";
import { fileURLToPath } from "node:url";

const here = path.dirname(fileURLToPath(import.meta.url));
const root = path.resolve(here, "..");
const modules = path.join(root, ".tools", "node_modules");
const require = createRequire(path.join(modules, "noop.js"));
let solc;
try {
  solc = require("solc");
} catch {
  console.error("build: solc-js is missing; run contracts/install-tools.sh first");
  process.exit(2);
}

const deployable = [
  "DovraProxy",
  "DVXTestToken",
  "SDVXTestToken",
  "USDCTestToken",
  "WETHTestToken",
  "FixedReservePool",
  "PriceProvider",
  "DovraTournaments",
  "PowerUpActivator",
  "ItemsContract",
];

const srcDir = path.join(here, "src");
const sources = {};
for (const file of fs.readdirSync(srcDir).filter((f) => f.endsWith(".sol")).sort()) {
  sources[file] = { content: fs.readFileSync(path.join(srcDir, file), "utf8") };
}

const input = {
  language: "Solidity",
  sources,
  settings: {
    optimizer: { enabled: true, runs: 200 },
    evmVersion: "cancun",
    metadata: { bytecodeHash: "none" },
    outputSelection: { "*": { "*": ["abi", "evm.bytecode.object"] } },
  },
};

function findImport(importPath) {
  const file = path.join(modules, importPath);
  if (!file.startsWith(modules + path.sep) || !fs.existsSync(file)) {
    return { error: `not found: ${importPath}` };
  }
  return { contents: fs.readFileSync(file, "utf8") };
}

const output = JSON.parse(solc.compile(JSON.stringify(input), { import: findImport }));
const problems = (output.errors ?? []).filter((e) => e.severity === "error");
for (const e of output.errors ?? []) {
  console.error(e.formattedMessage);
}
if (problems.length > 0) {
  process.exit(1);
}

const check = process.argv.includes("--check");
const outDir = path.join(here, "build");
fs.mkdirSync(outDir, { recursive: true });
let stale = 0;
for (const name of deployable) {
  const contract = output.contracts[`${name}.sol`]?.[name];
  if (!contract) {
    console.error(`build: ${name}.sol has no contract ${name}`);
    process.exit(1);
  }
  const artifact = {
    contractName: name,
    compiler: `solc ${solc.version()}`,
    abi: contract.abi,
    bytecode: "0x" + contract.evm.bytecode.object,
  };
  const text = JSON.stringify(artifact, null, 2) + "\n";
  const file = path.join(outDir, `${name}.json`);
  if (check) {
    const committed = fs.existsSync(file) ? fs.readFileSync(file, "utf8") : "";
    if (committed !== text) {
      console.error(`build: ${path.relative(root, file)} is stale; run node contracts/build.mjs`);
      stale++;
    }
  } else {
    fs.writeFileSync(file, text);
  }
}
if (check) {
  if (stale > 0) process.exit(1);
  console.log(`build: ${deployable.length} artifacts match their sources`);
} else {
  console.log(`build: wrote ${deployable.length} artifacts to ${path.relative(root, outDir)}`);
}
