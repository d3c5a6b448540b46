#!/usr/bin/env python3
"""Draw the window icon from the sprites: the Paladin, doubled, on the ink colour.

Usage: python3 tools/make_icon.py [OUT.bmp]   (default: src/Deckmarch.Desktop/Icon.bmp)
Standard library only; writes a 64x64 32-bit BMP with alpha, which SDL reads for the window icon.
"""
import os
import struct
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import preview_sprites as ps  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SIZE = 64


def main(argv):
    out = argv[1] if len(argv) > 1 else os.path.join(ROOT, "src", "Deckmarch.Desktop", "Icon.bmp")
    sprites_dir = os.path.join(ROOT, "content", "sprites")
    pal = ps.parse_palette(os.path.join(sprites_dir, "palette.txt"))
    spr = ps.parse_sprite(os.path.join(sprites_dir, "hero_paladin_idle.txt"), pal)
    ink = pal["k"]
    px = [[(0, 0, 0, 0)] * SIZE for _ in range(SIZE)]
    # A rounded square of ink, so the icon reads on light and dark panels alike.
    for y in range(SIZE):
        for x in range(SIZE):
            dx = max(0, 6 - x, x - (SIZE - 7))
            dy = max(0, 6 - y, y - (SIZE - 7))
            if dx * dx + dy * dy <= 36:
                px[y][x] = ink
    scale = 2
    ox = (SIZE - spr.w * scale) // 2
    oy = (SIZE - spr.h * scale) // 2
    for sy, row in enumerate(spr.rows):
        for sx, ch in enumerate(row):
            c = pal[ch]
            if c[3] == 0:
                continue
            for k in range(scale * scale):
                x, y = ox + sx * scale + k % scale, oy + sy * scale + k // scale
                if 0 <= x < SIZE and 0 <= y < SIZE:
                    px[y][x] = c
    # The plain header with 32-bit pixels (blue, green, red, alpha), bottom row first.
    data = b"".join(struct.pack("<BBBB", b, g, r, a) for row in reversed(px) for (r, g, b, a) in row)
    header = struct.pack("<IiiHHIIiiII", 40, SIZE, SIZE, 1, 32, 0, len(data), 2835, 2835, 0, 0)
    offset = 14 + len(header)
    with open(out, "wb") as f:
        f.write(b"BM" + struct.pack("<IHHI", offset + len(data), 0, 0, offset) + header + data)
    print(f"wrote {out}")


if __name__ == "__main__":
    sys.exit(main(sys.argv))
