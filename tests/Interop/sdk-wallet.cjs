// The official SDK as a wallet: pairs with the link given (--uri, or a line holding "wc:" on stdin), approves or
// rejects the proposal, answers personal_sign with its key (eth_sendTransaction goes to --chain-rpc, where the
// account is unlocked), after --delay seconds per prompt as a person reading and deciding would. Commands on stdin:
// "ping", "extend", "delete", "quit". Without --relay it takes the relay from a line "relay: URL" on stdin (what
// `dovra-birds sign-in --headless --print-uri` prints before its link). Every event goes to stdout as one JSON line.
//   node sdk-wallet.cjs [--relay ws://127.0.0.1:5080/relay] [--uri wc:…] [--key HEX] [--connect approve|reject]
//        [--sign approve|reject] [--delay SECONDS] [--chain-rpc URL] [--chain 137] [--sdk DIR]
"use strict";
const { parseArgs, sdkRequire, emit, onLines, sleep, signer, initClient } = require("./sdk-common.cjs");

async function main() {
  const args = parseArgs(process.argv.slice(2));
  const early = [];
  let deliver = (line) => early.push(line);
  onLines((line) => deliver(line));
  if (!args.relay) {
    args.relay = await new Promise((resolve) => {
      deliver = (line) => (line.startsWith("relay: ") ? resolve(line.slice(7).trim()) : early.push(line));
    });
  }
  const req = sdkRequire(args);
  const { getSdkError } = req("@walletconnect/utils");
  const key = signer(req, args.key);
  const chain = `eip155:${args.chain || 137}`;
  const delayMs = Math.round(Number(args.delay || 0) * 1000);
  const client = await initClient(req, args, "SDK Wallet");
  let topic = null;
  emit("ready", { address: key.address });

  client.on("session_proposal", async ({ id, params }) => {
    emit("proposal", { id, proposer: params.proposer.metadata.name, expiryTimestamp: params.expiryTimestamp });
    await sleep(delayMs);
    if (args.connect === "reject") {
      await client.reject({ id, reason: getSdkError("USER_REJECTED") });
      emit("rejected", { id });
      return;
    }
    const wanted = { ...(params.requiredNamespaces || {}) };
    for (const [name, space] of Object.entries(params.optionalNamespaces || {})) wanted[name] = wanted[name] || space;
    const space = wanted.eip155 || { methods: ["personal_sign"], events: [] };
    const { topic: approved, acknowledged } = await client.approve({
      id,
      namespaces: { eip155: { chains: [chain], accounts: [`${chain}:${key.address}`], methods: space.methods || [], events: space.events || [] } },
    });
    topic = approved;
    await acknowledged();
    emit("session", { topic, expiry: client.session.get(topic).expiry });
  });

  client.on("session_request", async ({ id, topic: on, params }) => {
    const { method, params: inner } = params.request;
    emit("request", { id, method, message: method === "personal_sign" ? key.decode(inner[0]) : undefined });
    await sleep(delayMs);
    const reply = (response) => client.respond({ topic: on, response: { id, jsonrpc: "2.0", ...response } });
    if (args.sign === "reject") {
      await reply({ error: getSdkError("USER_REJECTED") });
      emit("answered", { id, method, rejected: true });
      return;
    }
    if (method === "personal_sign") {
      const signature = key.personalSign(inner[0]);
      await reply({ result: signature });
      emit("answered", { id, method, result: signature });
    } else if (method === "eth_sendTransaction" && args["chain-rpc"]) {
      const answer = await fetch(args["chain-rpc"], {
        method: "POST",
        headers: { "content-type": "application/json" },
        body: JSON.stringify({ id: 1, jsonrpc: "2.0", method, params: inner }),
      }).then((r) => r.json());
      await reply(answer.error ? { error: { code: 5001, message: answer.error.message } } : { result: answer.result });
      emit("answered", { id, method, result: answer.result, error: answer.error && answer.error.message });
    } else {
      await reply({ error: getSdkError("UNSUPPORTED_METHODS") });
      emit("answered", { id, method, rejected: true });
    }
  });

  client.on("session_delete", ({ topic: gone }) => { emit("deleted", { topic: gone, by: "peer" }); if (gone === topic) topic = null; });
  client.on("session_ping", ({ topic: on }) => emit("pinged", { topic: on }));

  const pair = async (uri) => { emit("pairing", { uri }); await client.pair({ uri }); };
  const handle = async (line) => {
    if (line.includes("wc:")) return pair(line.slice(line.indexOf("wc:")).trim());
    if (line === "quit") process.exit(0);
    if (!["ping", "extend", "delete"].includes(line)) return emit("ignored", { line });
    if (!topic) return emit("error", { message: `no session for ${line}` });
    if (line === "ping") { await client.ping({ topic }); emit("ping", { ok: true }); }
    else if (line === "extend") { const { acknowledged } = await client.extend({ topic }); await acknowledged(); emit("extended", { expiry: client.session.get(topic).expiry }); }
    else if (line === "delete") { await client.disconnect({ topic, reason: getSdkError("USER_DISCONNECTED") }); emit("deleted", { topic, by: "self" }); topic = null; }
    else emit("ignored", { line });
  };
  deliver = (line) => handle(line).catch((e) => emit("error", { message: String(e && e.message || e) }));
  if (typeof args.uri === "string") await pair(args.uri);
  for (const line of early.splice(0)) deliver(line);
}

main().catch((e) => { emit("error", { message: String(e && e.stack || e) }); process.exit(1); });
