// The console's copy of "Users", kept up to date from the event stream, and the players as the page shows them.

const PUSH_KEY_ALPHABET = '-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz';

export class Players {
  #tree = null;
  #changed = new Map();
  #hasFirstValue = false;

  // A put or patch event of the stream watching "Users". The first put is the whole place as it stands; every
  // later event is a change, and the records it touches get the time it arrived as their last change.
  apply(name, event) {
    const path = splitPath(event.path);
    const live = this.#hasFirstValue;
    const before = live ? this.#recordTexts() : null;
    if (name === 'put') {
      this.#tree = setAt(this.#tree, path, event.data);
    } else {
      for (const [child, value] of Object.entries(event.data ?? {})) {
        this.#tree = setAt(this.#tree, [...path, ...splitPath(child)], value);
      }
    }

    this.#hasFirstValue = true;
    if (before) {
      const now = new Date();
      const after = this.#recordTexts();
      for (const key of new Set([...before.keys(), ...after.keys()])) {
        if (before.get(key) !== after.get(key)) {
          this.#changed.set(key, now);
        }
      }
    }
  }

  get all() {
    const tree = this.#tree;
    if (tree === null || typeof tree !== 'object') {
      return [];
    }

    return Object.entries(tree)
      .filter(([, record]) => record !== null && typeof record === 'object')
      .map(([key, record]) => this.#player(key, record));
  }

  find(key) {
    return this.all.find((player) => player.key === key) ?? null;
  }

  #player(key, record) {
    const changed = this.#changed.get(key);
    return {
      key,
      deviceId: typeof record.DeviceId === 'string' ? record.DeviceId : '',
      stars: Number.isInteger(record.Stars) ? record.Stars : 0,
      roomStars: roomNames(record.RoomsStars),
      unlocked: roomNames(record.UnlockedRooms),
      // Records say nothing of time: a change seen while the page is open is timed when it arrives; until then
      // the time the record was made, which its key holds.
      changed: changed ?? madeAt(key),
      changeSeen: changed !== undefined,
    };
  }

  #recordTexts() {
    const texts = new Map();
    if (this.#tree !== null && typeof this.#tree === 'object') {
      for (const [key, record] of Object.entries(this.#tree)) {
        texts.set(key, JSON.stringify(record));
      }
    }

    return texts;
  }
}

// The filled slots of a room list, in order; a free slot is an empty string.
function roomNames(list) {
  const slots = Array.isArray(list) ? list : Object.values(list ?? {});
  return [...new Set(slots.filter((name) => typeof name === 'string' && name !== ''))];
}

// The time in a key the server made: 8 characters of milliseconds since 1970 at its start; null for other keys.
function madeAt(key) {
  if (key.length !== 20) {
    return null;
  }

  let milliseconds = 0;
  for (const character of key.slice(0, 8)) {
    const digit = PUSH_KEY_ALPHABET.indexOf(character);
    if (digit < 0) {
      return null;
    }

    milliseconds = milliseconds * 64 + digit;
  }

  const date = new Date(milliseconds);
  return date.getUTCFullYear() >= 2020 && date.getUTCFullYear() < 2200 ? date : null;
}

function splitPath(path) {
  return String(path).split('/').filter((piece) => piece !== '');
}

// The tree with the value at path replaced (null removes it, and a place left empty goes with it).
function setAt(tree, path, value) {
  if (path.length === 0) {
    return value ?? null;
  }

  const node = tree !== null && typeof tree === 'object' ? tree : {};
  const [first, ...rest] = path;
  const child = setAt(Object.hasOwn(node, first) ? node[first] : null, rest, value);
  if (child === null) {
    delete node[first];
  } else {
    node[first] = child;
  }

  return Object.keys(node).length === 0 ? null : node;
}
