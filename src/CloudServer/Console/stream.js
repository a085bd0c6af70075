// Reads the event stream of a place in the tree. The browser's EventSource cannot send an Authorization header, so
// the stream is read with fetch() instead: the secret travels in the header, never in the address.

export class StreamRefused extends Error {
  constructor(status, message) {
    super(message);
    this.status = status;
  }
}

// Calls onEvent(name, {path, data}) for every put and patch until the server ends the stream (a cancel event or
// the connection closing) or the signal aborts. Throws StreamRefused when the server will not stream.
export async function watch(url, secret, onEvent, signal) {
  const answer = await fetch(url, {
    headers: { Accept: 'text/event-stream', Authorization: `Bearer ${secret}` },
    cache: 'no-store',
    signal,
  });
  if (!answer.ok || !answer.body) {
    throw new StreamRefused(answer.status, await errorText(answer));
  }

  const reader = answer.body.pipeThrough(new TextDecoderStream()).getReader();
  let pending = '';
  for (;;) {
    const { value, done } = await reader.read();
    if (done) {
      return;
    }

    pending += value.replaceAll('\r\n', '\n');
    let end;
    while ((end = pending.indexOf('\n\n')) >= 0) {
      const block = pending.slice(0, end);
      pending = pending.slice(end + 2);
      const event = parseEvent(block);
      if (event.name === 'cancel') {
        await reader.cancel();
        return;
      }

      if (event.name === 'put' || event.name === 'patch') {
        onEvent(event.name, JSON.parse(event.data));
      }
    }
  }
}

// The message of an error answer ({"error": "..."}), or its status when it has none.
export async function errorText(answer) {
  try {
    const body = await answer.json();
    if (body && typeof body.error === 'string') {
      return body.error;
    }
  } catch {
    // Not JSON: the status says enough.
  }

  return `The server answered ${answer.status}.`;
}

function parseEvent(block) {
  let name = 'message';
  const data = [];
  for (const line of block.split('\n')) {
    if (line.startsWith('event:')) {
      name = line.slice(6).trim();
    } else if (line.startsWith('data:')) {
      data.push(line.slice(5).replace(/^ /, ''));
    }
  }

  return { name, data: data.join('\n') };
}
