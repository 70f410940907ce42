// The official SDK as an app: proposes a session for eip155 (personal_sign, eth_sendTransaction) and prints its
// pairing link, then reports the wallet's approval or refusal. Commands on stdin: "sign" (personal_sign of the
// greeting by the session's first account), "ping", "extend", "delete", "quit". Every event goes to stdout as one
// JSON line.
//   node sdk-app.cjs --relay ws://127.0.0.1:5080/relay [--chain 137] [--message TEXT] [--sdk DIR]
"use strict";
const { parseArgs, sdkRequire, emit, onLines, initClient } = require("./sdk-common.cjs");

async function main() {
  const args = parseArgs(process.argv.slice(2));
  if (!args.relay) throw new Error("--relay URL is needed");
  const req = sdkRequire(args);
  const { getSdkError } = req("@walletconnect/utils");
  const chain = `eip155:${args.chain || 137}`;
  const message = typeof args.message === "string" ? args.message : "0x Hi Dovra Birds!";
  const client = await initClient(req, args, "SDK App");
  let session = null;

  client.on("session_delete", ({ topic }) => { emit("deleted", { topic, by: "peer" }); session = null; });
  client.on("session_extend", ({ topic }) => emit("extended", { topic, expiry: client.session.get(topic).expiry }));
  client.on("session_ping", ({ topic }) => emit("pinged", { topic }));

  const { uri, approval } = await client.connect({
    optionalNamespaces: { eip155: { chains: [chain], methods: ["personal_sign", "eth_sendTransaction"], events: ["accountsChanged", "chainChanged"] } },
  });
  emit("uri", { uri });
  approval().then(
    (settled) => {
      session = settled;
      const accounts = settled.namespaces.eip155.accounts;
      emit("session", { topic: settled.topic, accounts, address: accounts[0].split(":")[2], expiry: settled.expiry, wallet: settled.peer.metadata.name });
    },
    (e) => emit("rejected", { message: String(e && e.message || e) }),
  );

  onLines(async (line) => {
    if (line === "quit") process.exit(0);
    if (!session) return emit("error", { message: `no session for ${line}` });
    const topic = session.topic;
    if (line === "sign") {
      const address = session.namespaces.eip155.accounts[0].split(":")[2];
      const data = "0x" + Buffer.from(message, "utf8").toString("hex");
      try {
        const signature = await client.request({ topic, chainId: chain, request: { method: "personal_sign", params: [data, address] } });
        emit("signed", { signature, address });
      } catch (e) {
        emit("sign-rejected", { code: e && e.code, message: String(e && e.message || e) });
      }
    } else if (line === "ping") { await client.ping({ topic }); emit("ping", { ok: true }); }
    else if (line === "extend") { const { acknowledged } = await client.extend({ topic }); await acknowledged(); emit("extended", { topic, expiry: client.session.get(topic).expiry, by: "self" }); }
    else if (line === "delete") { await client.disconnect({ topic, reason: getSdkError("USER_DISCONNECTED") }); emit("deleted", { topic, by: "self" }); session = null; }
    else emit("ignored", { line });
  });
}

main().catch((e) => { emit("error", { message: String(e && e.stack || e) }); process.exit(1); });
