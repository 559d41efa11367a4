#!/usr/bin/env python3
"""Draws the game's icon (a pink longboard on a curving road under a sunny sky) and writes it as PNG, ICO and ICNS.

Plain Python, no imaging library: the shapes are tested per pixel with 4x4 supersampling.
usage: make-icon.py PNG_PATH OUT_DIR   (the PNG is the window icon under content/; the ICO and ICNS go to OUT_DIR)
"""
import math, struct, sys, zlib, os

def rounded_square(x, y, r):
    # Inside a square from 0 to 1 with corners of radius r.
    cx = min(max(x, r), 1 - r); cy = min(max(y, r), 1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r

def capsule(x, y, ax, ay, bx, by, r):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    px, py = ax + t * dx, ay + t * dy
    return (x - px) ** 2 + (y - py) ** 2 <= r * r

def colour(x, y):
    """RGBA of the icon at (x, y) in [0, 1]², y down."""
    if not rounded_square(x, y, 0.2):
        return (0, 0, 0, 0)
    # Sky: light blue at the top to warm cream at the horizon.
    t = min(1.0, y / 0.62)
    c = (int(90 + 150 * t), int(170 + 70 * t), int(240 - 40 * t))
    # Sun.
    if (x - 0.74) ** 2 + (y - 0.24) ** 2 < 0.1 ** 2:
        c = (255, 206, 64)
    # Road: a band that curves away to the horizon.
    centre = 0.5 + 0.18 * math.sin((y - 0.55) * 4.0)
    half = 0.05 + 0.5 * max(0.0, y - 0.5)
    if y > 0.5 and abs(x - centre) < half:
        c = (70, 74, 92)
        if abs(x - centre) < 0.012 + 0.02 * (y - 0.5) and int(y * 30) % 2 == 0:
            c = (250, 245, 230)
    if y > 0.5 and abs(x - centre) >= half:
        c = (96, 178, 92)
    # The board: a long pink deck tilted across, with dark wheels under it.
    ax, ay, bx, by = 0.2, 0.74, 0.8, 0.58
    for wx, wy in ((0.3, 0.79), (0.45, 0.75), (0.58, 0.71), (0.72, 0.67)):
        if (x - wx) ** 2 + (y - wy) ** 2 < 0.035 ** 2:
            c = (30, 30, 38)
    if capsule(x, y, ax, ay, bx, by, 0.062):
        c = (40, 20, 40)
    if capsule(x, y, ax, ay, bx, by, 0.05):
        c = (242, 90, 115)
    if capsule(x, y, ax + 0.03, ay - 0.025, bx - 0.03, by - 0.012, 0.012):
        c = (255, 170, 185)
    return (*c, 255)

def render(size):
    n = 4
    rows = []
    for j in range(size):
        row = bytearray()
        for i in range(size):
            acc = [0, 0, 0, 0]
            for sj in range(n):
                for si in range(n):
                    r, g, b, a = colour((i + (si + 0.5) / n) / size, (j + (sj + 0.5) / n) / size)
                    acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
            a = acc[3] / (n * n)
            if acc[3] == 0:
                row += bytes(4)
            else:
                row += bytes((round(acc[0] / acc[3]), round(acc[1] / acc[3]), round(acc[2] / acc[3]), round(a)))
        rows.append(bytes(row))
    return rows

def png(rows):
    size = len(rows)
    raw = b"".join(b"\0" + r for r in rows)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))

def ico(pngs):
    # Windows icons may hold PNG images directly (Vista and later).
    head = struct.pack("<HHH", 0, 1, len(pngs))
    offset = 6 + 16 * len(pngs)
    entries, blobs = b"", b""
    for size, data in pngs:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset + len(blobs))
        blobs += data
    return head + entries + blobs

def icns(pngs):
    kinds = {128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[s] + struct.pack(">I", len(d) + 8) + d for s, d in pngs if s in kinds)
    return b"icns" + struct.pack(">I", len(body) + 8) + body

def main():
    png_path, out = sys.argv[1], sys.argv[2]
    os.makedirs(out, exist_ok=True)
    images = {s: png(render(s)) for s in (16, 32, 48, 128, 256, 512)}
    with open(png_path, "wb") as f: f.write(images[256])
    with open(os.path.join(out, "LongboardRun.ico"), "wb") as f: f.write(ico([(s, images[s]) for s in (16, 32, 48, 256)]))
    with open(os.path.join(out, "LongboardRun.icns"), "wb") as f: f.write(icns([(s, images[s]) for s in (128, 256, 512)]))

main()
