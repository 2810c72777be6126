#!/usr/bin/env python3
"""Draws the game's menu icon, src/Desktop/release/passbreaker.png: a padlock over a row of password slots,
in the game's greens, as 32 x 32 pixel art scaled to 256 x 256. Standard library only."""
import os
import struct
import zlib

GRID, ZOOM = 32, 8
CLEAR = (0, 0, 0, 0)
PANEL = (11, 24, 18, 255)
EDGE = (30, 70, 45, 255)
GREEN = (70, 255, 80, 255)
DARK_GREEN = (30, 150, 50, 255)
SLOT = (24, 52, 36, 255)
LOCKED = (255, 243, 40, 255)

px = [[CLEAR] * GRID for _ in range(GRID)]


def rect(x0, y0, x1, y1, c):
    for y in range(y0, y1 + 1):
        for x in range(x0, x1 + 1):
            px[y][x] = c


# the panel, corners cut by one pixel
rect(1, 1, 30, 30, PANEL)
for x, y in ((1, 1), (30, 1), (1, 30), (30, 30)):
    px[y][x] = CLEAR
for i in range(2, 30):
    px[1][i] = px[30][i] = px[i][1] = px[i][30] = EDGE
# the shackle: an arch over the body
rect(11, 4, 12, 11, DARK_GREEN)
rect(19, 4, 20, 11, DARK_GREEN)
rect(12, 3, 19, 4, DARK_GREEN)
# the body, a lighter top rim and the keyhole
rect(8, 11, 23, 21, GREEN)
rect(8, 11, 23, 11, (150, 255, 150, 255))
rect(14, 14, 17, 16, PANEL)
px[14][14] = px[14][17] = px[16][14] = px[16][17] = GREEN
rect(15, 17, 16, 19, PANEL)
# the password slots below: two found (locked in), two still open
for i, c in enumerate((LOCKED, LOCKED, SLOT, SLOT)):
    x = 6 + i * 5
    rect(x, 24, x + 3, 27, c)

rows = []
for y in range(GRID * ZOOM):
    row = bytearray([0])
    for x in range(GRID * ZOOM):
        row.extend(px[y // ZOOM][x // ZOOM])
    rows.append(bytes(row))


def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


size = GRID * ZOOM
png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
png += chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
path = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Desktop", "release", "passbreaker.png")
with open(path, "wb") as f:
    f.write(png)
print(os.path.normpath(path))
