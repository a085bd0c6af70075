// The bar chart of how many players earned each room's star and, for the rooms a child opens with stars, how many
// unlocked them: drawn as SVG elements (never as markup text), one group of bars per room in the game's order.

const SVG = 'http://www.w3.org/2000/svg';
const BAR_WIDTH = 44;
const BAR_GAP = 8;
const GROUP_GAP = 40;
const PLOT_HEIGHT = 220;
const TOP = 36;
const BOTTOM = 56;
const SIDE = 24;

// How many of the players have each room's star, and have unlocked each room that starts locked.
export function countRooms(rooms, players) {
  return rooms.map((room) => ({
    name: room.name,
    star: players.filter((player) => player.roomStars.includes(room.name)).length,
    unlocked: room.locked ? players.filter((player) => player.unlocked.includes(room.name)).length : null,
  }));
}

export function drawChart(svg, counts) {
  const highest = Math.max(1, ...counts.flatMap((room) => [room.star, room.unlocked ?? 0]));
  let x = SIDE;
  const parts = [];
  for (const room of counts) {
    const bars = [['star', room.star]];
    if (room.unlocked !== null) {
      bars.push(['unlocked', room.unlocked]);
    }

    const groupStart = x;
    for (const [kind, count] of bars) {
      parts.push(bar(room.name, kind, count, x, highest));
      x += BAR_WIDTH + BAR_GAP;
    }

    const groupWidth = x - BAR_GAP - groupStart;
    parts.push(text('room-name', groupStart + groupWidth / 2, TOP + PLOT_HEIGHT + 30, room.name));
    x += GROUP_GAP - BAR_GAP;
  }

  const width = x - GROUP_GAP + SIDE;
  const baseline = element('line', { class: 'baseline', x1: SIDE / 2, x2: width - SIDE / 2, y1: TOP + PLOT_HEIGHT, y2: TOP + PLOT_HEIGHT });
  svg.setAttribute('viewBox', `0 0 ${width} ${TOP + PLOT_HEIGHT + BOTTOM}`);
  svg.setAttribute('width', String(width));
  svg.setAttribute('height', String(TOP + PLOT_HEIGHT + BOTTOM));
  svg.replaceChildren(baseline, ...parts.flat());
}

function bar(room, kind, count, x, highest) {
  const height = Math.round((count / highest) * PLOT_HEIGHT);
  const rect = element('rect', {
    class: `bar ${kind}`,
    x,
    y: TOP + PLOT_HEIGHT - height,
    width: BAR_WIDTH,
    height,
    rx: 6,
    'data-room': room,
    'data-kind': kind,
    'data-count': count,
  });
  const title = element('title', {});
  title.textContent = `${room}: ${count} ${kind === 'star' ? 'earned the star' : 'unlocked it'}`;
  rect.append(title);
  return [rect, text(`count ${kind}`, x + BAR_WIDTH / 2, TOP + PLOT_HEIGHT - height - 10, String(count))];
}

function text(className, x, y, content) {
  const label = element('text', { class: className, x, y, 'text-anchor': 'middle' });
  label.textContent = content;
  return label;
}

function element(name, attributes) {
  const node = document.createElementNS(SVG, name);
  for (const [attribute, value] of Object.entries(attributes)) {
    node.setAttribute(attribute, String(value));
  }

  return node;
}
