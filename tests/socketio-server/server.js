// The test server of the game's socket clients, on loopback only.
//
// Namespace "/": the in-house backend. Requests come as one envelope { Name, Route, Body } on the event named by
// the route ("msg", "energy") with an acknowledgement; answers are { Name, Status, Msg, Body, Error }.
//   MOBILE_LOGIN_REQUEST answers a profile. The account is the device id. A device id "error:CODE[:clear]" answers
//   that error code instead (1002 a ban, ":clear" sets ClearData; 1003, 1005, 1008, -1), so every answer of the
//   client can be met. One device per account: a second login of an account tells the earlier connection
//   (push "MULTI_DEVICE_ONLINE", error 1003) and ends it.
//   Any other request needs a login (error 1007) and is answered with its own body.
// Namespace "/session": the SDK session protocol (init, ping/pong, chat echo, acknowledgements) and test hooks.
//
// Usage: node server.js [port]   (0 or none: a free port). Prints "listening PORT" once ready; ends on stdin close.
"use strict";
const http = require("http");
const { Server } = require("socket.io");

const port = Number(process.argv[2] || 0);
const httpServer = http.createServer();
const io = new Server(httpServer, { transports: ["websocket"], serveClient: false });

function answer(name, status, body, code, message, clearData) {
  return {
    Name: name, Route: "msg", Log: false, Status: status, Msg: "", Body: body === undefined ? null : body,
    Error: { Error: code, ErrorMessage: message || "", ClearData: !!clearData },
  };
}

// ---------------------------------------------------------------- the backend
const online = new Map(); // account -> socket
io.of("/").on("connection", (socket) => {
  let account = null;
  const handle = (route) => (envelope, ack) => {
    if (typeof ack !== "function") return;
    const name = envelope && typeof envelope.Name === "string" ? envelope.Name : "";
    const body = envelope && typeof envelope.Body === "object" ? envelope.Body : null;
    if (name === "MOBILE_LOGIN_REQUEST") {
      const device = body && typeof body.DeviceId === "string" ? body.DeviceId : "";
      if (!device) return ack(answer(name, 0, null, 1, "No device id"));
      const scripted = /^error:(-?\d+)(:clear)?$/.exec(device);
      if (scripted) {
        const code = Number(scripted[1]);
        return ack(answer(name, 0, null, code, "Scripted error " + code, !!scripted[2]));
      }
      const earlier = online.get(device);
      if (earlier && earlier.id !== socket.id && earlier.connected) {
        earlier.emit("msgAsync", answer("MULTI_DEVICE_ONLINE", 0, null, 1003, "This account was opened on another device"));
        setTimeout(() => earlier.disconnect(true), 50);
      }
      online.set(device, socket);
      account = device;
      ack(answer(name, 1, {
        GId: "G" + Buffer.from(device).toString("hex").slice(0, 12), DisplayName: "Player", CountryCode: "",
        DataVersion: body.DataVersion || 0, NewlyCreated: false, Verified: false,
      }, 0, ""));
      socket.emit("msgAsync", answer("ON_USER_LOGIN", 1, { FirstLoginToDay: true }, 0, ""));
      socket.emit("msgAsync", answer("REMOTECONFIG_RESPONSE", 1, { Data: { greeting: "hello" } }, 0, ""));
      return;
    }
    if (!account) return ack(answer(name, 0, null, 1007, "Not logged in"));
    ack(answer(name, 1, body, 0, ""));
  };
  socket.on("msg", handle("msg"));
  socket.on("energy", handle("energy"));
  socket.on("disconnect", () => {
    if (account && online.get(account) === socket) online.delete(account);
  });
});

// ---------------------------------------------------------------- the session protocol
const sessions = new Map(); // sessionId -> { maxClient, serverNumber, received: [] }
io.of("/session").on("connection", (socket) => {
  let session = null;
  const stamp = (message, advance) => {
    if (advance) session.serverNumber++;
    return Object.assign({ scSequence: session.serverNumber, csSequence: session.maxClient, timeServer: Date.now(), response: 0 }, message);
  };
  socket.on("t_cs_init_session", (m) => {
    const id = m && typeof m.sessionId === "string" ? m.sessionId : "";
    const known = sessions.has(id);
    if (!known) sessions.set(id, { maxClient: 0, serverNumber: 0, received: [] });
    session = sessions.get(id);
    socket.emit("t_sc_init_session", { state: known ? 1 : 0 });
  });
  const note = (event, m) => {
    if (!session || !m) return false;
    session.received.push({ event, csSequence: m.csSequence, scSequence: m.scSequence, text: m.text, messageId: m.messageId });
    if (typeof m.csSequence === "number" && m.csSequence > session.maxClient) session.maxClient = m.csSequence;
    return true;
  };
  socket.on("t_ping", (m) => { if (note("t_ping", m)) socket.emit("t_pong", stamp({}, false)); });
  socket.on("cs_sc_response", (m) => { note("cs_sc_response", m); });
  socket.on("c_chat", (m) => {
    // Test hooks ride on chat lines: "quiet:..." is taken without an answer (not acknowledged), "drop" breaks the
    // connection as a network fault would, "close" ends the session, "push:N" sends a server line wanting
    // acknowledgement N (twice, the second a duplicate).
    if (!session || !m) return;
    const text = typeof m.text === "string" ? m.text : "";
    if (text.startsWith("quiet:")) {
      session.received.push({ event: "c_chat", csSequence: m.csSequence, scSequence: m.scSequence, text, messageId: m.messageId });
      return;
    }
    note("c_chat", m);
    if (text === "drop") return socket.conn.close();
    if (text === "close") return socket.emit("t_sc_close_session", stamp({ reason: 1 }, true));
    const push = /^push:(\d)$/.exec(text);
    if (push) {
      const line = stamp({ text: "pushed", response: Number(push[1]), messageId: "push-" + session.serverNumber }, true);
      line.response = Number(push[1]);
      socket.emit("s_chat", line);
      socket.emit("s_chat", line);
      return;
    }
    if (m.response && m.messageId) socket.emit("cs_sc_response", stamp({ messageId: m.messageId, success: true, message: "" }, true));
    socket.emit("s_chat", stamp({ text: "echo:" + text }, true));
  });
  // What the server has heard in this session, for the tests.
  socket.on("t_test_received", (_m, ack) => { if (typeof ack === "function") ack(session ? session.received : []); });
});

httpServer.listen(port, "127.0.0.1", () => {
  process.stdout.write("listening " + httpServer.address().port + "\n");
});
process.stdin.on("end", () => process.exit(0));
process.stdin.resume();
