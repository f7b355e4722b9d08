// Bakes the stages' ground atlas: one seamless square of detail for each ground of each biome (the open ground, the
// fields, the way through and the shore), drawn with FastNoise Lite's noise, into content/textures/Stages/Ground.png,
// and where each square lies into content/textures/Stages/GroundAtlas.json (which the content scripts read to point
// the ground materials at their squares). The squares are light detail around white: the ground material's colour
// tints them, so a stage's palette still sets the ground's colour.
//
//   node tools/GroundBaker/bake.mjs            writes both files
//   node tools/GroundBaker/bake.mjs --check    writes nothing; exits 1 when a committed file differs from the bake
//
// Each square is CELL pixels with a border of GUTTER pixels on every side that repeats the square's opposite edge,
// so a draw that tiles one square samples no neighbour, down to the mip level where the border is one pixel.
import fs from "node:fs";
import path from "node:path";
import zlib from "node:zlib";
import { fileURLToPath } from "node:url";
import FastNoiseLite from "fastnoise-lite";

export const CELL = 112;
export const GUTTER = 8;
const SLOT = CELL + 2 * GUTTER;
// How far the detail strays from the mean: strong enough to read from the flying height, not so strong that it
// competes with the rounds.
const CONTRAST = 1.8;
export const BIOMES = ["Home", "Autumn", "Desert", "Snow", "Swamp", "Canyon", "Night", "Volcanic"];
export const KINDS = ["Grass", "Field", "Road", "Shore"];
const WIDTH = SLOT * BIOMES.length;
const HEIGHT = SLOT * KINDS.length;

const root = path.resolve(path.dirname(fileURLToPath(import.meta.url)), "..", "..");
const pngPath = path.join(root, "content", "textures", "Stages", "Ground.png");
const mapPath = path.join(root, "content", "textures", "Stages", "GroundAtlas.json");

// ---- Noise that repeats every CELL pixels --------------------------------------------------------------------------

function noise(seed, type, frequency, octaves = 1, extra = (n) => n) {
  const n = new FastNoiseLite(seed);
  n.SetNoiseType(type);
  n.SetFrequency(frequency);
  if (octaves > 1) {
    n.SetFractalType(FastNoiseLite.FractalType.FBm);
    n.SetFractalOctaves(octaves);
  }
  extra(n);
  return n;
}

// The noise blended with its copies one square over, weighted so each edge meets the opposite one; the weights are
// evened out so the middle of the square keeps the spread of its edges.
// Cellular noise is not spread about zero, so it is blended as it is (its shapes just overlap in the middle).
function tiled(n, x, y) {
  const s = x / CELL, t = y / CELL;
  const w = [(1 - s) * (1 - t), s * (1 - t), (1 - s) * t, s * t];
  const v = w[0] * n.GetNoise(x, y) + w[1] * n.GetNoise(x - CELL, y) + w[2] * n.GetNoise(x, y - CELL) + w[3] * n.GetNoise(x - CELL, y - CELL);
  return n.cellular ? v : v / Math.sqrt(w[0] * w[0] + w[1] * w[1] + w[2] * w[2] + w[3] * w[3]);
}

const clamp = (v, lo = 0, hi = 1) => Math.min(hi, Math.max(lo, v));
const smooth = (a, b, v) => {
  const t = clamp((v - a) / (b - a));
  return t * t * (3 - 2 * t);
};

const NT = FastNoiseLite.NoiseType;
const cells = (seed, frequency, ret) => noise(seed, NT.Cellular, frequency, 1, (n) => {
  n.SetCellularReturnType(ret);
  n.SetCellularDistanceFunction(FastNoiseLite.CellularDistanceFunction.Euclidean);
  n.SetCellularJitter(0.9);
  n.cellular = true;
});
const R = FastNoiseLite.CellularReturnType;

// ---- The grounds: each a function of the pixel giving [r, g, b] around white ----------------------------------------

function grass(seed, warm) {
  const patches = noise(seed, NT.OpenSimplex2, 0.03, 3);
  const tufts = noise(seed + 1, NT.OpenSimplex2, 0.22, 2);
  const blades = noise(seed + 2, NT.Value, 0.6);
  return (x, y) => {
    const p = tiled(patches, x, y), t = tiled(tufts, x, y), b = tiled(blades, x, y);
    const l = 0.86 + 0.09 * p + 0.06 * t + 0.04 * b;
    return [l * (1 + warm * 0.05 * p), l * (1 + 0.03 * t), l * (1 - 0.04 * p)];
  };
}

function furrows(seed, rows, grain) {
  const wobble = noise(seed, NT.OpenSimplex2, 0.05, 2);
  const clods = noise(seed + 1, NT.OpenSimplex2, 0.35, 2);
  return (x, y) => {
    const w = tiled(wobble, x, y), c = tiled(clods, x, y);
    const stripe = Math.sin((y / CELL) * rows * 2 * Math.PI + w * 0.8);
    const l = 0.84 + 0.09 * stripe + grain * c + 0.03 * w;
    return [l * (1 + 0.02 * stripe), l, l * (1 - 0.03 * stripe)];
  };
}

function gravel(seed, stones, dark) {
  const grain = noise(seed, NT.Value, 0.7);
  const wear = noise(seed + 1, NT.OpenSimplex2, 0.04, 2);
  const pebbles = cells(seed + 2, stones, R.Distance2Div);
  return (x, y) => {
    const g = tiled(grain, x, y), w = tiled(wear, x, y), p = tiled(pebbles, x, y);
    const l = 0.86 + 0.05 * g + 0.06 * w - dark * smooth(0.7, 1.0, p + 1) + 0.04 * (1 - smooth(0.0, 0.5, p + 1));
    return [l, l, l * 1.01];
  };
}

function shore(seed) {
  const wet = noise(seed, NT.OpenSimplex2, 0.03, 3);
  const pebbles = cells(seed + 1, 0.09, R.Distance2Div);
  const grain = noise(seed + 2, NT.Value, 0.8);
  return (x, y) => {
    const w = tiled(wet, x, y), p = tiled(pebbles, x, y), g = tiled(grain, x, y);
    const l = 0.86 + 0.07 * w + 0.04 * g - 0.12 * smooth(0.75, 1.0, p + 1);
    return [l, l * 1.005, l * (1 + 0.02 * w)];
  };
}

function sand(seed) {
  const warp = noise(seed, NT.OpenSimplex2, 0.025, 2);
  const grain = noise(seed + 1, NT.Value, 0.9);
  const dunes = noise(seed + 2, NT.OpenSimplex2, 0.02, 2);
  return (x, y) => {
    const w = tiled(warp, x, y), g = tiled(grain, x, y), d = tiled(dunes, x, y);
    // Wind ripples: a whole number of crests across the square, bent by the warp.
    const ripple = Math.sin(((y + 0.18 * x) / CELL) * 9 * 2 * Math.PI + w * 2.4);
    const l = 0.85 + 0.06 * ripple + 0.04 * g + 0.07 * d;
    return [l * (1 + 0.02 * d), l, l * (1 - 0.03 * ripple)];
  };
}

function snow(seed) {
  const drifts = noise(seed, NT.OpenSimplex2, 0.025, 3);
  const crust = noise(seed + 1, NT.OpenSimplex2, 0.16, 2);
  const sparkle = noise(seed + 2, NT.Value, 1.0);
  return (x, y) => {
    const d = tiled(drifts, x, y), c = tiled(crust, x, y), s = tiled(sparkle, x, y);
    const l = 0.87 + 0.08 * d + 0.04 * c + (s > 0.82 ? 0.06 : 0);
    // The hollows between drifts lie in blue shade.
    const shade = clamp(-d);
    return [l * (1 - 0.06 * shade), l * (1 - 0.03 * shade), l * (1 + 0.03 * shade)];
  };
}

function mud(seed) {
  const moss = noise(seed, NT.OpenSimplex2, 0.035, 3);
  const puddles = noise(seed + 1, NT.OpenSimplex2, 0.06, 2);
  const reeds = noise(seed + 2, NT.Value, 0.5);
  return (x, y) => {
    const m = tiled(moss, x, y), p = tiled(puddles, x, y), r = tiled(reeds, x, y);
    const pool = smooth(0.35, 0.6, p);
    const l = 0.86 + 0.08 * m + 0.05 * r - 0.16 * pool;
    return [l * (1 - 0.04 * pool), l * (1 + 0.03 * m), l * (1 + 0.05 * pool)];
  };
}

function strata(seed) {
  const warp = noise(seed, NT.OpenSimplex2, 0.03, 2);
  const cracks = cells(seed + 1, 0.045, R.Distance2Sub);
  const grain = noise(seed + 2, NT.Value, 0.7);
  return (x, y) => {
    const w = tiled(warp, x, y), c = tiled(cracks, x, y), g = tiled(grain, x, y);
    const band = Math.sin((y / CELL) * 5 * 2 * Math.PI + w * 2.0) * 0.5 + Math.sin((y / CELL) * 13 * 2 * Math.PI + w * 3.0) * 0.25;
    const crack = 1 - smooth(0.0, 0.14, c + 1);
    const l = 0.86 + 0.07 * band + 0.03 * g - 0.2 * crack;
    return [l * (1 + 0.03 * band), l, l * (1 - 0.02 * band)];
  };
}

function paving(seed, joints) {
  const stones = cells(seed, 0.07, R.CellValue);
  const edges = cells(seed, 0.07, R.Distance2Sub);
  const grime = noise(seed + 1, NT.OpenSimplex2, 0.05, 2);
  return (x, y) => {
    const s = tiled(stones, x, y), e = tiled(edges, x, y), g = tiled(grime, x, y);
    const joint = 1 - smooth(0.0, 0.12, e + 1);
    const l = 0.86 + 0.06 * s + 0.05 * g - joints * joint;
    return [l, l * 1.01, l * 1.03];
  };
}

function basalt(seed) {
  const plates = cells(seed, 0.05, R.Distance2Sub);
  const rough = noise(seed + 1, NT.OpenSimplex2, 0.12, 3);
  const ash = noise(seed + 2, NT.OpenSimplex2, 0.03, 2);
  return (x, y) => {
    const p = tiled(plates, x, y), r = tiled(rough, x, y), a = tiled(ash, x, y);
    const crack = 1 - smooth(0.0, 0.16, p + 1);
    const l = 0.84 + 0.07 * r + 0.06 * a - 0.28 * crack;
    // The deepest cracks keep a little of the heat below.
    return [l + 0.08 * crack, l - 0.02 * crack, l - 0.05 * crack];
  };
}

// Biome by biome: the open ground, the fields, the way and the shore.
const GROUNDS = {
  Home: [grass(11, 0.3), furrows(12, 10, 0.05), gravel(13, 0.12, 0.1), shore(14)],
  Autumn: [grass(21, 1.0), furrows(22, 12, 0.06), gravel(23, 0.1, 0.12), shore(24)],
  Desert: [sand(31), furrows(32, 8, 0.07), gravel(33, 0.14, 0.14), shore(34)],
  Snow: [snow(41), furrows(42, 9, 0.03), gravel(43, 0.1, 0.08), snow(44)],
  Swamp: [mud(51), mud(52), gravel(53, 0.08, 0.1), shore(54)],
  Canyon: [strata(61), strata(62), gravel(63, 0.12, 0.16), shore(64)],
  Night: [paving(71, 0.14), furrows(72, 10, 0.05), paving(73, 0.22), shore(74)],
  Volcanic: [basalt(81), basalt(82), gravel(83, 0.1, 0.2), basalt(84)],
};

// ---- The atlas ---------------------------------------------------------------------------------------------------

function bake() {
  const pixels = new Uint8Array(WIDTH * HEIGHT * 4);
  const map = { texture: "Stages/Ground", cell: CELL, gutter: GUTTER, cells: {} };
  BIOMES.forEach((biome, col) => {
    KINDS.forEach((kind, row) => {
      const f = GROUNDS[biome][row];
      const square = new Float64Array(CELL * CELL * 3);
      for (let y = 0; y < CELL; y++)
        for (let x = 0; x < CELL; x++) {
          const c = f(x, y);
          for (let k = 0; k < 3; k++) square[(y * CELL + x) * 3 + k] = 0.84 + (c[k] - 0.86) * CONTRAST;
        }
      const x0 = col * SLOT, y0 = row * SLOT;
      for (let y = 0; y < SLOT; y++)
        for (let x = 0; x < SLOT; x++) {
          const sx = (x - GUTTER + CELL) % CELL, sy = (y - GUTTER + CELL) % CELL;
          const o = ((y0 + y) * WIDTH + x0 + x) * 4, s = (sy * CELL + sx) * 3;
          for (let k = 0; k < 3; k++) pixels[o + k] = Math.round(clamp(square[s + k]) * 255);
          pixels[o + 3] = 255;
        }
      // In texture coordinates (v up from the image's bottom row): the square without its border.
      const u = (x0 + GUTTER) / WIDTH, v = 1 - (y0 + GUTTER + CELL) / HEIGHT;
      map.cells[`${biome}/${kind}`] = [u, v, CELL / WIDTH, CELL / HEIGHT].map((a) => Math.round(a * 1e6) / 1e6);
    });
  });
  return { pixels, map: JSON.stringify(map, null, 1) + "\n" };
}

// ---- PNG, written and read without a library: 8-bit RGBA rows ---------------------------------------------------

const CRC = new Uint32Array(256).map((_, n) => {
  let c = n;
  for (let k = 0; k < 8; k++) c = c & 1 ? 0xedb88320 ^ (c >>> 1) : c >>> 1;
  return c >>> 0;
});
const crc32 = (buf) => {
  let c = 0xffffffff;
  for (const b of buf) c = CRC[(c ^ b) & 0xff] ^ (c >>> 8);
  return (c ^ 0xffffffff) >>> 0;
};
function chunk(type, data) {
  const head = Buffer.alloc(8);
  head.writeUInt32BE(data.length, 0);
  head.write(type, 4, "ascii");
  const tail = Buffer.alloc(4);
  tail.writeUInt32BE(crc32(Buffer.concat([head.subarray(4), data])), 0);
  return Buffer.concat([head, data, tail]);
}
function encodePng(pixels, width, height) {
  const raw = Buffer.alloc((width * 4 + 1) * height);
  for (let y = 0; y < height; y++) Buffer.from(pixels.buffer, y * width * 4, width * 4).copy(raw, y * (width * 4 + 1) + 1);
  const ihdr = Buffer.alloc(13);
  ihdr.writeUInt32BE(width, 0);
  ihdr.writeUInt32BE(height, 4);
  ihdr[8] = 8;
  ihdr[9] = 6;
  return Buffer.concat([Buffer.from([137, 80, 78, 71, 13, 10, 26, 10]), chunk("IHDR", ihdr),
    chunk("IDAT", zlib.deflateSync(raw, { level: 9 })), chunk("IEND", Buffer.alloc(0))]);
}
function decodePng(file) {
  let at = 8, width = 0, height = 0;
  const idat = [];
  while (at < file.length) {
    const len = file.readUInt32BE(at), type = file.toString("ascii", at + 4, at + 8), data = file.subarray(at + 8, at + 8 + len);
    if (type === "IHDR") {
      width = data.readUInt32BE(0);
      height = data.readUInt32BE(4);
      if (data[8] !== 8 || data[9] !== 6 || data[12] !== 0) return null;
    } else if (type === "IDAT") idat.push(data);
    at += 12 + len;
  }
  const raw = zlib.inflateSync(Buffer.concat(idat)), stride = width * 4, out = new Uint8Array(stride * height);
  for (let y = 0; y < height; y++) {
    const filter = raw[y * (stride + 1)];
    for (let x = 0; x < stride; x++) {
      const a = x >= 4 ? out[y * stride + x - 4] : 0, b = y > 0 ? out[(y - 1) * stride + x] : 0, c = x >= 4 && y > 0 ? out[(y - 1) * stride + x - 4] : 0;
      const p = a + b - c, pa = Math.abs(p - a), pb = Math.abs(p - b), pc = Math.abs(p - c);
      const pred = [0, a, b, (a + b) >> 1, pa <= pb && pa <= pc ? a : pb <= pc ? b : c][filter];
      out[y * stride + x] = (raw[y * (stride + 1) + 1 + x] + pred) & 0xff;
    }
  }
  return { width, height, pixels: out };
}

// ---- Main --------------------------------------------------------------------------------------------------------

const { pixels, map } = bake();
if (process.argv.includes("--check")) {
  const stale = [];
  if (!fs.existsSync(mapPath) || fs.readFileSync(mapPath, "utf8") !== map) stale.push(path.relative(root, mapPath));
  const old = fs.existsSync(pngPath) ? decodePng(fs.readFileSync(pngPath)) : null;
  if (!old || old.width !== WIDTH || old.height !== HEIGHT) stale.push(path.relative(root, pngPath));
  else {
    // The pixels are compared, with a step of room for the last digit of the noise's arithmetic.
    let off = 0;
    for (let i = 0; i < pixels.length; i++) if (Math.abs(old.pixels[i] - pixels[i]) > 1) off++;
    if (off > 0) stale.push(`${path.relative(root, pngPath)} (${off} channel values differ)`);
  }
  for (const s of stale) console.error(`${s} is not what the ground bakes to today (run: node tools/GroundBaker/bake.mjs).`);
  if (stale.length === 0) console.log(`Ground atlas: ${BIOMES.length * KINDS.length} squares checked.`);
  process.exit(stale.length === 0 ? 0 : 1);
}
fs.mkdirSync(path.dirname(pngPath), { recursive: true });
fs.writeFileSync(pngPath, encodePng(pixels, WIDTH, HEIGHT));
fs.writeFileSync(mapPath, map);
console.log(`Ground atlas: ${BIOMES.length * KINDS.length} squares into ${path.relative(root, pngPath)} (${WIDTH}x${HEIGHT}).`);
