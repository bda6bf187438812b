// Renders an SVG file to a 2048-pixel-wide PNG with resvg, as the benchmark's second yardstick.
import { readFileSync, writeFileSync } from 'node:fs';
import { Resvg } from '@resvg/resvg-js';

const [input, output] = process.argv.slice(2);
if (!input || !output) {
  console.error('usage: node render.mjs INPUT.svg OUTPUT.png');
  process.exit(2);
}
const resvg = new Resvg(readFileSync(input), { fitTo: { mode: 'width', value: 2048 } });
writeFileSync(output, resvg.render().asPng());
