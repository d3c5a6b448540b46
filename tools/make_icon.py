#!/usr/bin/env python3
"""Draw the window icon from the sprites: the Paladin, doubled, on the ink colour.

Usage: python3 tools/make_icon.py [OUT.bmp [OUT.icns]]
(default: src/Deckmarch.Desktop/Icon.bmp and packaging/macos/Deckmarch.icns)
Standard library only; writes a 64x64 32-bit BMP with alpha, which SDL reads for the window icon, and the
same picture as the macOS application icon, scaled up in whole steps (16 to 1024 pixels, PNG in an .icns).
"""
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import preview_sprites as ps  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SIZE = 64


# The .icns entries: type and the edge in pixels (the @2x types hold twice their point size).
ICNS_ENTRIES = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512),
                (b"ic10", 1024), (b"ic11", 32), (b"ic12", 64), (b"ic13", 256), (b"ic14", 512)]


def main(argv):
    out = argv[1] if len(argv) > 1 else os.path.join(ROOT, "src", "Deckmarch.Desktop", "Icon.bmp")
    icns_out = argv[2] if len(argv) > 2 else os.path.join(ROOT, "packaging", "macos", "Deckmarch.icns")
    px = draw()
    write_bmp(out, px)
    write_icns(icns_out, px)


def draw():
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
    return px


def write_bmp(out, px):
    # The plain header with 32-bit pixels (blue, green, red, alpha), bottom row first.
    data = b"".join(struct.pack("<BBBB", b, g, r, a) for row in reversed(px) for (r, g, b, a) in row)
    header = struct.pack("<IiiHHIIiiII", 40, SIZE, SIZE, 1, 32, 0, len(data), 2835, 2835, 0, 0)
    offset = 14 + len(header)
    with open(out, "wb") as f:
        f.write(b"BM" + struct.pack("<IHHI", offset + len(data), 0, 0, offset) + header + data)
    print(f"wrote {out}")


def png(px, edge):
    """The picture as an RGBA PNG of edge x edge pixels, each pixel a square block (pixel art scales in whole steps)."""
    step = edge / SIZE
    rows = []
    for y in range(edge):
        src = px[int(y / step)]
        rows.append(b"\0" + b"".join(struct.pack("BBBB", *src[int(x / step)]) for x in range(edge)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", edge, edge, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")


def write_icns(out, px):
    body = b""
    for kind, edge in ICNS_ENTRIES:
        data = png(px, edge)
        body += kind + struct.pack(">I", 8 + len(data)) + data
    os.makedirs(os.path.dirname(out), exist_ok=True)
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)
    print(f"wrote {out}")


if __name__ == "__main__":
    sys.exit(main(sys.argv))
