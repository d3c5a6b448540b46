#!/usr/bin/env python3
"""Validate the text sprites in content/sprites/ and render preview PNGs.

Usage:
    python3 tools/preview_sprites.py OUT.png            contact sheet (every sprite at 4x)
    python3 tools/preview_sprites.py --mock OUT.png     540x960 scene mock
    python3 tools/preview_sprites.py --mock --attack OUT.png   same, heroes in attack poses
    python3 tools/preview_sprites.py --check            validate only

Options:
    --dir DIR     sprite folder (default: content/sprites next to this tool's repo)
    --scale N     contact sheet zoom (default 4)
    --only A,B    contact sheet of sprites whose names start with A or B

Format
------
palette.txt: one entry per line, "<char> <#RRGGBB | #RRGGBBAA | transparent> [# comment]".
Lines starting with '#' are comments. '.' must be transparent.

<name>.txt: header lines "key value..." (keys: ppu, pivot), '#' comment lines,
then a line '---', then pixel rows (equal length, palette chars only).

Python 3 standard library only; PNGs are written with zlib + struct.
"""

import os
import struct
import sys
import zlib

KNOWN_KEYS = {"ppu", "pivot"}


class SpriteError(Exception):
    pass


# ---------------------------------------------------------------- parsing

def parse_colour(text, where):
    t = text.lower()
    if t == "transparent":
        return (0, 0, 0, 0)
    if t.startswith("#") and len(t) in (7, 9):
        try:
            vals = [int(t[i:i + 2], 16) for i in range(1, len(t), 2)]
        except ValueError:
            raise SpriteError(f"{where}: bad colour '{text}'")
        if len(vals) == 3:
            vals.append(255)
        return tuple(vals)
    raise SpriteError(f"{where}: bad colour '{text}' (want #RRGGBB, #RRGGBBAA or transparent)")


def parse_palette(path):
    pal = {}
    with open(path, encoding="utf-8") as f:
        lines = f.read().split("\n")
    for n, raw in enumerate(lines, 1):
        line = raw.strip()
        where = f"{path}:{n}"
        if not line or line.startswith("#"):
            continue
        parts = line.split()
        if len(parts) < 2:
            raise SpriteError(f"{where}: expected '<char> <colour>'")
        ch, col = parts[0], parts[1]
        if len(parts) > 2 and not parts[2].startswith("#"):
            raise SpriteError(f"{where}: unexpected text after colour: '{' '.join(parts[2:])}'")
        if len(ch) != 1 or not (33 <= ord(ch) <= 126):
            raise SpriteError(f"{where}: palette key must be one printable non-space ASCII char, got '{ch}'")
        if ch in pal:
            raise SpriteError(f"{where}: duplicate palette char '{ch}'")
        pal[ch] = parse_colour(col, where)
    if "." not in pal:
        raise SpriteError(f"{path}: '.' is missing (it must be transparent)")
    if pal["."][3] != 0:
        raise SpriteError(f"{path}: '.' must be transparent")
    return pal


class Sprite:
    def __init__(self, name, path, width, height, rows, ppu, pivot):
        self.name = name
        self.path = path
        self.w = width
        self.h = height
        self.rows = rows
        self.ppu = ppu
        self.pivot = pivot


def parse_sprite(path, pal):
    name = os.path.splitext(os.path.basename(path))[0]
    with open(path, encoding="utf-8") as f:
        lines = f.read().split("\n")
    ppu = None
    pivot = None
    i = 0
    sep = None
    for i, raw in enumerate(lines):
        n = i + 1
        line = raw.strip()
        where = f"{path}:{n}"
        if line == "---":
            sep = i
            break
        if not line or line.startswith("#"):
            continue
        parts = line.split()
        key = parts[0]
        if key not in KNOWN_KEYS:
            raise SpriteError(f"{where}: unknown header key '{key}' (known: {', '.join(sorted(KNOWN_KEYS))})")
        if key == "ppu":
            if len(parts) != 2:
                raise SpriteError(f"{where}: 'ppu' takes one integer")
            try:
                ppu = int(parts[1])
            except ValueError:
                raise SpriteError(f"{where}: 'ppu' must be an integer, got '{parts[1]}'")
            if ppu <= 0:
                raise SpriteError(f"{where}: 'ppu' must be positive")
        elif key == "pivot":
            if len(parts) != 3:
                raise SpriteError(f"{where}: 'pivot' takes two numbers")
            try:
                px, py = float(parts[1]), float(parts[2])
            except ValueError:
                raise SpriteError(f"{where}: 'pivot' values must be numbers")
            if not (0 <= px <= 1 and 0 <= py <= 1):
                raise SpriteError(f"{where}: 'pivot' values must be within 0..1")
            pivot = (px, py)
    if sep is None:
        raise SpriteError(f"{path}: no '---' line separating header from pixels")
    if ppu is None:
        raise SpriteError(f"{path}: header has no 'ppu'")
    if pivot is None:
        raise SpriteError(f"{path}: header has no 'pivot'")
    body = lines[sep + 1:]
    while body and body[-1].strip() == "":
        body.pop()
    if not body:
        raise SpriteError(f"{path}: no pixel rows after '---'")
    rows = []
    width = None
    for j, raw in enumerate(body):
        n = sep + 2 + j
        where = f"{path}:{n}"
        row = raw.rstrip("\r")
        if row != row.strip():
            raise SpriteError(f"{where}: pixel row has leading/trailing whitespace")
        if row == "":
            raise SpriteError(f"{where}: empty pixel row")
        if width is None:
            width = len(row)
        elif len(row) != width:
            raise SpriteError(f"{where}: row length {len(row)} differs from first row ({width})")
        for x, ch in enumerate(row):
            if ch not in pal:
                raise SpriteError(f"{where}: column {x + 1}: char '{ch}' is not in the palette")
        rows.append(row)
    return Sprite(name, path, width, len(rows), rows, ppu, pivot)


def load_all(sprite_dir):
    pal_path = os.path.join(sprite_dir, "palette.txt")
    if not os.path.exists(pal_path):
        raise SpriteError(f"{pal_path}: missing")
    pal = parse_palette(pal_path)
    sprites = []
    errors = []
    for fn in sorted(os.listdir(sprite_dir)):
        if not fn.endswith(".txt") or fn == "palette.txt":
            continue
        try:
            sprites.append(parse_sprite(os.path.join(sprite_dir, fn), pal))
        except SpriteError as e:
            errors.append(str(e))
    return pal, sprites, errors


# ---------------------------------------------------------------- image + png

class Image:
    def __init__(self, w, h, fill=(0, 0, 0, 255)):
        self.w = w
        self.h = h
        self.px = bytearray(bytes(fill) * (w * h))

    def blend(self, x, y, c):
        if x < 0 or y < 0 or x >= self.w or y >= self.h:
            return
        a = c[3]
        if a == 0:
            return
        i = (y * self.w + x) * 4
        if a == 255:
            self.px[i:i + 4] = bytes(c)
            return
        inv = 255 - a
        p = self.px
        p[i] = (c[0] * a + p[i] * inv) // 255
        p[i + 1] = (c[1] * a + p[i + 1] * inv) // 255
        p[i + 2] = (c[2] * a + p[i + 2] * inv) // 255
        p[i + 3] = min(255, a + p[i + 3] * inv // 255)

    def rect(self, x0, y0, w, h, c):
        for y in range(max(0, y0), min(self.h, y0 + h)):
            for x in range(max(0, x0), min(self.w, x0 + w)):
                self.blend(x, y, c)

    def save_png(self, path):
        raw = bytearray()
        stride = self.w * 4
        for y in range(self.h):
            raw.append(0)
            raw += self.px[y * stride:(y + 1) * stride]

        def chunk(tag, data):
            c = struct.pack(">I", len(data)) + tag + data
            return c + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

        png = b"\x89PNG\r\n\x1a\n"
        png += chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
        png += chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(png)


def draw_sprite(img, spr, pal, x0, y0, scale, tint=None, flip=False):
    """Draw with top-left corner at (x0, y0)."""
    for y, row in enumerate(spr.rows):
        for x, ch in enumerate(row):
            c = pal[ch]
            if c[3] == 0:
                continue
            if tint:
                c = (c[0] * tint[0] // 255, c[1] * tint[1] // 255, c[2] * tint[2] // 255, c[3])
            sx = spr.w - 1 - x if flip else x
            for yy in range(scale):
                for xx in range(scale):
                    img.blend(x0 + sx * scale + xx, y0 + y * scale + yy, c)


def draw_at_pivot(img, spr, pal, px, py, scale, **kw):
    """Place the sprite so its pivot lands on screen pixel (px, py)."""
    x0 = int(round(px - spr.pivot[0] * spr.w * scale))
    y0 = int(round(py - (1 - spr.pivot[1]) * spr.h * scale))
    draw_sprite(img, spr, pal, x0, y0, scale, **kw)


# 3x5 digit font for labels
DIGITS = {
    "0": "111101101101111", "1": "010110010010111", "2": "111001111100111",
    "3": "111001111001111", "4": "101101111001001", "5": "111100111001111",
    "6": "111100111101111", "7": "111001010010010", "8": "111101111101111",
    "9": "111101111001111",
}


def draw_text(img, text, x, y, scale, col):
    for ch in text:
        pat = DIGITS.get(ch)
        if pat:
            for i, bit in enumerate(pat):
                if bit == "1":
                    img.rect(x + (i % 3) * scale, y + (i // 3) * scale, scale, scale, col)
        x += 4 * scale


def checker(img, x0, y0, w, h, size=8, a=(128, 128, 128, 255), b=(148, 148, 148, 255)):
    for y in range(y0, y0 + h):
        for x in range(x0, x0 + w):
            c = a if ((x - x0) // size + (y - y0) // size) % 2 == 0 else b
            img.blend(x, y, c)


# ---------------------------------------------------------------- contact sheet

def contact_sheet(pal, sprites, out, scale=4, sheet_w=1400):
    pad = 10
    label_h = 14
    # flow layout
    placements = []
    x = pad
    y = pad
    row_h = 0
    for spr in sprites:
        cw = max(spr.w * scale, 24) + 8
        ch = spr.h * scale + 8 + label_h
        if x + cw > sheet_w - pad and x > pad:
            x = pad
            y += row_h + pad
            row_h = 0
        placements.append((spr, x, y, cw, ch))
        x += cw + pad
        row_h = max(row_h, ch)
    total_h = y + row_h + pad
    img = Image(sheet_w, total_h, (60, 60, 66, 255))
    for idx, (spr, x, y, cw, ch) in enumerate(placements):
        draw_text(img, str(idx), x, y, 2, (255, 255, 255, 255))
        checker(img, x, y + label_h, cw, ch - label_h)
        draw_sprite(img, spr, pal, x + 4, y + label_h + 4, scale)
    img.save_png(out)
    for idx, spr in enumerate(sprites):
        print(f"{idx:3d}  {spr.name:26s} {spr.w}x{spr.h}  ppu {spr.ppu}  pivot {spr.pivot[0]:g} {spr.pivot[1]:g}")
    print(f"wrote {out} ({sheet_w}x{total_h})")


# ---------------------------------------------------------------- scene mock

def scene_mock(pal, sprites, out, attack=False):
    W, H = 540, 960
    units_tall = 12.0
    ppx = H / units_tall  # screen pixels per world unit (80)
    by = {s.name: s for s in sprites}

    def get(name):
        s = by.get(name)
        if s is None:
            print(f"mock: sprite '{name}' missing, skipped")
        return s

    def put(name, ux, uy, **kw):
        """ux, uy: world units from the left/top of the screen."""
        s = get(name)
        if s is None:
            return
        scale = int(round(ppx / s.ppu))
        draw_at_pivot(img, s, pal, int(ux * ppx), int(uy * ppx), scale, **kw)

    img = Image(W, H, (86, 150, 64, 255))
    # subtle ground variation in big 5px cells (one sprite pixel)
    seed = 1234567

    def rnd():
        nonlocal seed
        seed = (seed * 1103515245 + 12345) & 0x7FFFFFFF
        return seed / 0x7FFFFFFF

    for cy in range(0, H, 5):
        for cx in range(0, W, 5):
            r = rnd()
            if r < 0.10:
                img.rect(cx, cy, 5, 5, (78, 138, 58, 255))
            elif r < 0.14:
                img.rect(cx, cy, 5, 5, (98, 164, 72, 255))
    # a dusk strip at the very top to show the graveyard decorations too
    img.rect(0, 0, W, 90, (70, 74, 60, 255))
    for name, ux, uy in [("deco_dead_tree", 0.8, 1.05), ("deco_grave", 2.0, 1.0), ("deco_bones", 2.9, 0.95),
                         ("deco_mushroom", 3.6, 1.0), ("deco_grave", 4.5, 1.05), ("deco_rock", 5.3, 0.9),
                         ("deco_dead_tree", 6.2, 1.1)]:
        put(name, ux, uy)
    for name, ux, uy in [("deco_tree", 0.6, 3.2), ("deco_bush", 6.1, 2.6), ("deco_rock", 5.8, 4.9),
                         ("deco_flowers", 0.7, 5.6), ("deco_grass", 3.4, 5.2), ("deco_stump", 0.45, 6.3),
                         ("deco_grass", 1.4, 7.1), ("deco_flowers", 5.2, 7.5), ("deco_tree", 6.3, 4.1),
                         ("deco_grass", 4.7, 2.2), ("deco_bush", 0.5, 7.9)]:
        put(name, ux, uy)

    # back row: the ranged enemies; front row: three melee/boss enemies
    for i, e in enumerate(["enemy_skeleton_archer", "enemy_skeleton_mage"]):
        ux = 6.75 / 2 + (i - 0.5) * 2.0
        put("shadow", ux, 2.55)
        put(e, ux, 2.6)
    for i, e in enumerate(["enemy_skeleton", "enemy_necromancer", "enemy_skeleton_warrior"]):
        ux = 6.75 / 2 + (i - 1) * 2.0
        put("shadow", ux, 4.35)
        put(e, ux, 4.4)
    put("marker", 6.75 / 2 + 0.8, 4.45)

    heroes = ["hero_paladin", "hero_ranger", "hero_mage"]
    pose = "attack" if attack else "idle"
    for i, h in enumerate(heroes):
        ux = 6.75 / 2 + (i - 1) * 2.0
        if i == 1 and not attack:
            put("merge_circle", ux, 8.22)
        put("shadow", ux, 8.25)
        put(f"{h}_{pose}", ux, 8.3)
        put("icon_health", ux - 0.55, 8.6)
        put("icon_armor", ux + 0.05, 8.6)
        put("icon_damage", ux + 0.6, 8.6)
    # projectiles and effects in flight between the lines
    put("arrow", 3.38, 5.9)
    put("fireball", 5.4, 5.6)
    put("knife", 1.4, 5.8)
    put("enemy_bolt", 2.4, 6.4)
    put("skull_puff", 4.5, 5.0)
    put("particle_star", 4.9, 4.8, tint=(255, 220, 80))
    put("particle_spark", 4.15, 4.75, tint=(120, 240, 255))
    put("particle_puff", 4.75, 5.35)
    put("particle_dot", 4.25, 5.4, tint=(255, 80, 60))

    cards = [("card_pic_health", None), ("card_pic_armor", "card_glow"), ("card_pic_damage", "card_glow_gold")]
    for i, (pic, glow) in enumerate(cards):
        ux = 6.75 / 2 + (i - 1) * 2.15
        uy = 10.3
        put("card_shadow", ux + 0.08, uy + 0.1)
        if glow:
            put(glow, ux, uy)
        put("card_front", ux, uy)
        s = get("card_front")
        # picture window centre: 16 px across, 5 + 9 = 14 px down of the 44 px card
        if s:
            put(pic, ux, uy - (s.h / 2 - 14) / s.ppu)
        # stand-in bars where the game draws the name and "+N"
        cx = int(ux * ppx)
        cy = int((uy + (44 / 2 - 11) / 16) * ppx)
        img.rect(cx - 45, cy - 22, 90, 14, (60, 40, 30, 255))
        col = [(200, 50, 40, 255), (50, 80, 170, 255), (220, 120, 30, 255)][i]
        img.rect(cx - 20, cy, 40, 14, col)
    put("card_point", 6.75 / 2 + 2.15, 8.95)
    put("deck", 0.55, 11.75)
    put("button", 3.375, 11.85)
    img.save_png(out)
    print(f"wrote {out} ({W}x{H}) at {ppx:g} screen px per unit")


# ---------------------------------------------------------------- main

def main(argv):
    here = os.path.dirname(os.path.abspath(__file__))
    sprite_dir = os.path.join(os.path.dirname(here), "content", "sprites")
    mock = False
    attack = False
    check = False
    scale = 4
    only = None
    out = None
    args = list(argv[1:])
    while args:
        a = args.pop(0)
        if a == "--mock":
            mock = True
        elif a == "--attack":
            attack = True
        elif a == "--check":
            check = True
        elif a == "--dir":
            sprite_dir = args.pop(0)
        elif a == "--scale":
            scale = int(args.pop(0))
        elif a == "--only":
            only = args.pop(0).split(",")
        elif a in ("-h", "--help"):
            print(__doc__)
            return 0
        else:
            out = a
    if out is None and not check:
        print(__doc__)
        return 2
    try:
        pal, sprites, errors = load_all(sprite_dir)
    except SpriteError as e:
        print(f"error: {e}", file=sys.stderr)
        return 1
    if errors:
        for e in errors:
            print(f"error: {e}", file=sys.stderr)
        return 1
    if check:
        print(f"ok: palette {len(pal)} entries, {len(sprites)} sprites")
        return 0
    if only:
        sprites = [s for s in sprites if any(s.name.startswith(o) for o in only)]
    if mock:
        scene_mock(pal, sprites, out, attack)
    else:
        contact_sheet(pal, sprites, out, scale)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
