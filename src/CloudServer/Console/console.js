// The cloud console: a grown-up signs in with the server's secret, sees every player, finds a device, grants stars
// and revokes a lost device. The secret lives only in this page's memory (no cookie, no storage, no address) and
// goes with every request as the Authorization header. Every value from the tree is put on the page as text.

import { Players } from './players.js';
import { countRooms, drawChart } from './chart.js';
import { watch, errorText, StreamRefused } from './stream.js';

const USERS = '../Users.json';
const DEVICES = '../.devices.json';
/**
 * The same wait follows a stream the server ended normally and one that failed, so a server that
 * is down is asked at most once per interval.
 */
const RECONNECT_MS = 2000;

/**
 * Looks up every element once, keyed by its id; an id missing from the document would give null
 * here and fail only where it is first used.
 */
const page = Object.fromEntries([
  'sign-in', 'sign-in-form', 'secret', 'sign-in-message', 'sign-out', 'live', 'players', 'search', 'player-count',
  'player-rows', 'no-players', 'chart', 'player', 'back', 'player-device', 'player-stars', 'player-room-stars',
  'player-unlocked', 'player-changed', 'player-key', 'grant-form', 'grant-count', 'grant-message', 'revoke',
  'revoke-confirm', 'revoke-yes', 'revoke-no', 'revoke-message',
].map((id) => [id, document.getElementById(id)]));

const sortButtons = [...document.querySelectorAll('th button[data-sort]')];
/**
 * Each comparator is written for ascending order, and renderTable flips the sign for descending. A
 * player with no known time counts as 0, so it comes before every dated one when ascending.
 */
const sorters = {
  device: (a, b) => a.deviceId.localeCompare(b.deviceId),
  stars: (a, b) => a.stars - b.stars,
  roomStars: (a, b) => a.roomStars.length - b.roomStars.length,
  unlocked: (a, b) => a.unlocked.length - b.unlocked.length,
  changed: (a, b) => (a.changed?.getTime() ?? 0) - (b.changed?.getTime() ?? 0),
};
const timeFormat = new Intl.DateTimeFormat(undefined, { dateStyle: 'medium', timeStyle: 'short' });

/**
 * Null while signed out, and a new object for each sign-in. keepWatching compares this object by
 * identity to learn whether its own sign-in is still the current one.
 */
let session = null;

// A request with the secret; a server that cannot be reached is answered like a refusal with its own message, so
// every caller tells the grown-up what happened the same way.
async function request(method, url, body) {
  // Needs a session, which is why the sign-in form calls fetch itself: at that point no session
  // holds the secret yet.
  const headers = { Authorization: `Bearer ${session.secret}` };
  if (body !== undefined) {
    headers['Content-Type'] = 'application/json';
  }

  try {
    return await fetch(url, { method, headers, body: body === undefined ? undefined : JSON.stringify(body), cache: 'no-store' });
  } catch {
    // The made-up answer has the same JSON shape as a server error, so `ok` is false and errorText
    // returns this message unchanged.
    return Response.json({ error: 'The server cannot be reached. Is it running?' }, { status: 503 });
  }
}

page['sign-in-form'].addEventListener('submit', async (event) => {
  event.preventDefault();
  const secret = page.secret.value;
  // Emptied before the request is sent, so the secret does not stay in the input field whatever
  // the answer is.
  page.secret.value = '';
  page['sign-in-message'].textContent = '';
  let answer;
  try {
    // This read only tests the secret. Its body is left unused, because the first event of the
    // stream brings the players.
    answer = await fetch(USERS, { headers: { Authorization: `Bearer ${secret}` }, cache: 'no-store' });
  } catch {
    page['sign-in-message'].textContent = 'The server cannot be reached. Is it running?';
    return;
  }

  if (answer.status === 401 || answer.status === 403) {
    page['sign-in-message'].textContent = 'That is not the server\'s secret. Please try again.';
    return;
  }

  if (!answer.ok) {
    page['sign-in-message'].textContent = await errorText(answer);
    return;
  }

  const rooms = await (await fetch('rooms.json', { cache: 'no-store' })).json();
  // Must be set before showList, which writes to the session and draws from it. The order of
  // `rooms` is also the order of the chart's groups.
  session = {
    secret,
    rooms: rooms.rooms,
    players: new Players(),
    sort: { key: 'device', ascending: true },
    open: null,
    stop: new AbortController(),
  };
  page['sign-in'].hidden = true;
  page['sign-out'].hidden = false;
  page.live.hidden = false;
  showList();
  // Not awaited: the loop runs until sign-out, and the page works alongside it.
  keepWatching(session);
});

page['sign-out'].addEventListener('click', () => signOut(''));

function signOut(message) {
  // Aborting makes the pending fetch or read in watch reject, and clearing the session ends a loop
  // that is merely waiting to reconnect.
  session?.stop.abort();
  session = null;
  for (const id of ['players', 'player', 'live', 'sign-out']) {
    page[id].hidden = true;
  }

  page['player-rows'].replaceChildren();
  page['sign-in'].hidden = false;
  page['sign-in-message'].textContent = message;
  page.secret.focus();
}

// The stream of "Users" keeps the table, the chart and an open player's page up to date; a stream that ends or
// fails is opened again after a moment, and its first event brings the whole place anew.
async function keepWatching(current) {
  // Comparing with `current` rather than testing for null also ends an old loop when someone has
  // signed out and in again during its wait.
  while (session === current) {
    setLive('Connecting…', false);
    try {
      await watch(USERS, current.secret, (name, event) => {
        // The event goes into the copy before the redraw, which reads from it. "Live" therefore
        // appears with the first event, not as soon as the connection opens.
        current.players.apply(name, event);
        setLive('Live', true);
        render();
      }, current.stop.signal);
    } catch (error) {
      if (current.stop.signal.aborted) {
        return;
      }

      // Only a 401 ends the session. Other refusals and broken connections fall through to the
      // wait below and are tried again.
      if (error instanceof StreamRefused && error.status === 401) {
        signOut('The server no longer accepts this secret. Please sign in again.');
        return;
      }
    }

    if (session === current) {
      setLive('Reconnecting…', false);
      await new Promise((resume) => setTimeout(resume, RECONNECT_MS));
    }
  }
}

function setLive(text, live) {
  page.live.textContent = text;
  page.live.classList.toggle('on', live);
}

function render() {
  // The search box keeps its listener for the life of the page, so a redraw can be asked for with
  // nobody signed in.
  if (session === null) {
    return;
  }

  const players = session.players.all;
  renderTable(players);
  drawChart(page.chart, countRooms(session.rooms, players));
  if (session.open !== null) {
    renderPlayer(session.players.find(session.open));
  }
}

function renderTable(players) {
  const wanted = page.search.value.trim().toLowerCase();
  // An empty search matches everyone, since every string includes the empty one. filter also makes
  // a new array, so the sort below leaves the list given to the chart in its own order.
  const shown = players.filter((player) => player.deviceId.toLowerCase().includes(wanted));
  const { key, ascending } = session.sort;
  // With 3 and 5 stars the comparator gives -2, putting 3 first; descending turns it into 2 and
  // puts 5 first. Equal players are ordered by record key, so rows do not swap places between
  // redraws.
  shown.sort((a, b) => (ascending ? 1 : -1) * (sorters[key](a, b) || a.key.localeCompare(b.key)));
  page['player-rows'].replaceChildren(...shown.map(row));
  page['player-count'].textContent = wanted === '' ? `${players.length} players` : `${shown.length} of ${players.length} players`;
  page['no-players'].hidden = shown.length > 0;
  page['no-players'].textContent = players.length === 0 ? 'No player has reached the cloud yet.' : 'No device matches.';
  for (const button of sortButtons) {
    const sorted = button.dataset.sort === key;
    button.parentElement.setAttribute('aria-sort', sorted ? (ascending ? 'ascending' : 'descending') : 'none');
  }
}

function row(player) {
  const device = document.createElement('button');
  device.type = 'button';
  device.className = 'device link';
  device.textContent = player.deviceId || '(no identifier)';
  // Keeps the key rather than the player object, because player objects are built anew from the
  // tree at each redraw.
  device.addEventListener('click', () => showPlayer(player.key));
  const tr = document.createElement('tr');
  tr.dataset.key = player.key;
  tr.append(
    cell(device),
    cell(String(player.stars), 'number stars'),
    cell(roomList(player.roomStars), 'room-stars'),
    cell(roomList(player.unlocked), 'unlocked'),
    cell(when(player), 'changed'),
  );
  return tr;
}

function cell(content, className) {
  const td = document.createElement('td');
  if (className) {
    td.className = className;
  }

  // append takes either an element or a string, and a string becomes a text node, so names from
  // the tree are never parsed as markup.
  td.append(content);
  return td;
}

function roomList(names) {
  return names.length === 0 ? '—' : names.join(', ');
}

function when(player) {
  if (player.changed === null) {
    return '—';
  }

  // Without a change seen in this session, the time comes from the record's key and tells when it
  // was made, hence the different wording.
  return player.changeSeen ? timeFormat.format(player.changed) : `made ${timeFormat.format(player.changed)}`;
}

for (const button of sortButtons) {
  button.addEventListener('click', () => {
    const key = button.dataset.sort;
    // A click on the current column reverses it; another column starts ascending. From device
    // order, clicking "stars" twice gives ascending, then descending.
    session.sort = { key, ascending: session.sort.key === key ? !session.sort.ascending : true };
    render();
  });
}

page.search.addEventListener('input', render);

function showList() {
  // Cleared before the redraw, so render skips the player's page.
  session.open = null;
  page.player.hidden = true;
  page.players.hidden = false;
  render();
}

function showPlayer(key) {
  session.open = key;
  page.players.hidden = true;
  page.player.hidden = false;
  // Messages and a half-finished confirmation belong to the player opened before, and must not
  // seem to apply to this one.
  page['grant-message'].textContent = '';
  page['revoke-message'].textContent = '';
  page['revoke-confirm'].hidden = true;
  page.revoke.hidden = false;
  render();
  // Comes after render, which shows the grant form again if a vanished record had hidden it; a
  // hidden field cannot take the focus.
  page['grant-count'].focus();
}

page.back.addEventListener('click', showList);

function renderPlayer(player) {
  // Happens when the record is removed while its page is open. If it returns, the next redraw
  // brings the form back.
  if (player === null) {
    page['player-device'].textContent = 'This record is gone.';
    page['grant-form'].hidden = true;
    return;
  }

  page['grant-form'].hidden = false;
  page['player-device'].textContent = player.deviceId || '(no identifier)';
  page['player-stars'].textContent = String(player.stars);
  page['player-room-stars'].textContent = roomList(player.roomStars);
  page['player-unlocked'].textContent = roomList(player.unlocked);
  page['player-changed'].textContent = when(player);
  page['player-key'].textContent = player.key;
}

// Grants stars as one PATCH of the record's "Stars" alone, so nothing else in the record is written over.
page['grant-form'].addEventListener('submit', async (event) => {
  event.preventDefault();
  const player = session.players.find(session.open);
  // An empty field becomes 0 and 2.5 is not an integer, so the check below turns both away.
  const count = Number(page['grant-count'].value);
  if (player === null || !Number.isInteger(count) || count < 1) {
    page['grant-message'].textContent = 'Give a whole number of stars, 1 or more.';
    return;
  }

  // One grant at a time: a second click while the first is on its way would add the stars twice.
  const button = page['grant-form'].querySelector('button');
  button.disabled = true;
  // The request carries the new total, not the amount added: 7 stars held and 3 granted sends 10.
  const stars = player.stars + count;
  const answer = await request('PATCH', recordUrl(player.key), { Stars: stars });
  button.disabled = false;
  page['grant-message'].classList.toggle('bad', !answer.ok);
  page['grant-message'].textContent = answer.ok
    ? `${count} ${count === 1 ? 'star' : 'stars'} granted: ${stars} stars now.`
    : `No stars were granted. ${await errorText(answer)}`;
});

page.revoke.addEventListener('click', () => {
  page.revoke.hidden = true;
  page['revoke-confirm'].hidden = false;
  page['revoke-message'].textContent = '';
});

page['revoke-no'].addEventListener('click', () => {
  page['revoke-confirm'].hidden = true;
  page.revoke.hidden = false;
});

// Revokes every credential the server has issued to the player's device: requests with them are refused from then
// on (a game still installed there registers anew, as on its first start).
page['revoke-yes'].addEventListener('click', async () => {
  page['revoke-confirm'].hidden = true;
  page.revoke.hidden = false;
  const player = session.players.find(session.open);
  if (player === null) {
    showRevoked(false, 'This record is gone.');
    return;
  }

  const listing = await request('GET', DEVICES);
  if (!listing.ok) {
    showRevoked(false, `Nothing was revoked. ${await errorText(listing)}`);
    return;
  }

  // The listing maps credential ids to credentials, and one device may hold several. A JSON null
  // counts as an empty listing.
  const credentials = Object.entries(await listing.json() ?? {}).filter(([, credential]) => credential.DeviceId === player.deviceId);
  if (credentials.length === 0) {
    showRevoked(false, 'This device holds no credential: there is nothing to revoke.');
    return;
  }

  for (const [id] of credentials) {
    const answer = await request('DELETE', `../.devices/${encodeURIComponent(id)}.json`);
    // A 404 means the credential is already gone, which is the wanted result, so the loop goes on.
    if (!answer.ok && answer.status !== 404) {
      showRevoked(false, `The device was not revoked. ${await errorText(answer)}`);
      return;
    }
  }

  showRevoked(true, 'Revoked: the server refuses this device\'s credential from now on.');
});

function showRevoked(done, message) {
  page['revoke-message'].classList.toggle('bad', !done);
  page['revoke-message'].textContent = message;
}

function recordUrl(key) {
  // Encoding keeps a key containing a slash or question mark within one path segment, so the
  // request cannot reach another place in the tree.
  return `../Users/${encodeURIComponent(key)}.json`;
}
