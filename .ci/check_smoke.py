"""Checks the window smoke run: a real, non-uniform PNG and the four saved-progress keys."""
import json, os, struct, sys, zlib

folder = sys.argv[1]
shot = os.path.join(folder, "shot.png")
with open(shot, "rb") as f:
    data = f.read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "screenshot is not a PNG"
pos, idat, width, height, ctype = 8, b"", 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    chunk = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, _, ctype = struct.unpack(">IIBB", chunk[:10])
    elif kind == b"IDAT":
        idat += chunk
    pos += 12 + length
assert (width, height) == (540, 960), f"screenshot is {width}x{height}"
raw = zlib.decompress(idat)
colours = set(raw[i:i + 64] for i in range(0, len(raw), 4097))
assert len(colours) > 20, "screenshot looks blank or single-coloured"

with open(os.path.join(folder, "p.json")) as f:
    values = json.load(f)["values"]
expected = {"START_GAME": ("string", "0"), "CAUNT_WAVE": ("int", 0),
            "CurrentLocation": ("string", "1"), "CurrentWave": ("string", "1")}
for key, (kind, value) in expected.items():
    assert key in values, f"{key} missing from the saved progress"
    assert values[key] == {"type": kind, "value": value}, f"{key} = {values[key]}"

# The location line is a designed debug line: in the log file, never on standard error.
location = "1" + "+" * 33
log = [line.split(" ", 1)[-1] for line in open(os.path.join(folder, "log.txt")).read().splitlines()]
assert location in log, "start-up location line missing from the log file"
err = open(os.path.join(folder, "stderr.txt")).read().splitlines()
assert location not in err, "start-up location line shown on standard error"
print("smoke checks passed")
