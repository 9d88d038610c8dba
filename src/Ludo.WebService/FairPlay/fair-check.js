// Recomputes a finished match's dice in the browser from the revealed seed, with the browser's own SHA-256,
// so the player trusts no code of ours for the check: SHA-256(seed) must be the hash published before the
// first roll, and roll k is the first byte below 252 of HMAC-SHA256(seed, room + ":" + k), mod 6, plus one
// (a digest with no such byte is hashed again with ":" + attempt appended).
"use strict";

(async () => {
  const match = JSON.parse(document.getElementById("match").textContent);
  const verdict = document.getElementById("verdict");
  const hex = (bytes) => Array.from(new Uint8Array(bytes), (b) => b.toString(16).padStart(2, "0")).join("");
  const say = (ok, text) => {
    verdict.textContent = text;
    verdict.className = "box " + (ok ? "verified" : "mismatch");
  };

  if (!/^[0-9a-f]{64}$/i.test(match.seed)) {
    say(false, "Mismatch: the revealed seed is not 32 bytes of hex.");
    return;
  }
  const seed = new Uint8Array(match.seed.match(/../g).map((b) => parseInt(b, 16)));
  const hash = hex(await crypto.subtle.digest("SHA-256", seed));
  document.getElementById("computed-hash").textContent = hash;
  if (hash !== match.hash.toLowerCase()) {
    say(false, "Mismatch: the revealed seed does not match the hash shown at the start.");
    return;
  }

  const key = await crypto.subtle.importKey("raw", seed, { name: "HMAC", hash: "SHA-256" }, false, ["sign"]);
  const text = new TextEncoder();
  const rollAt = async (k) => {
    for (let attempt = 0; ; attempt++) {
      const message = match.room + ":" + k + (attempt === 0 ? "" : ":" + attempt);
      const digest = new Uint8Array(await crypto.subtle.sign("HMAC", key, text.encode(message)));
      const byte = digest.find((b) => b < 252);
      if (byte !== undefined) {
        return (byte % 6) + 1;
      }
    }
  };

  const differ = [];
  for (const roll of match.rolls) {
    const expected = await rollAt(roll.k);
    const cell = document.getElementById("check-" + roll.k);
    cell.textContent = expected === roll.dice ? "✓" : "seed gives " + expected;
    cell.className = expected === roll.dice ? "plus" : "minus";
    if (expected !== roll.dice) {
      differ.push("roll " + roll.k + " showed " + roll.dice + " but the seed gives " + expected);
    }
  }
  if (differ.length === 0) {
    say(true, "Verified: the seed matches the hash and gives all " + match.rolls.length + " rolls.");
  } else {
    say(false, "Mismatch: " + differ.join("; ") + ".");
  }
})().catch((error) => {
  const verdict = document.getElementById("verdict");
  verdict.textContent = "This browser could not run the check: " + error.message;
  verdict.className = "box mismatch";
});
