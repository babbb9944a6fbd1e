#!/usr/bin/env python3
"""Draws the game's icon: two red lamps on a post, a striped barrier arm, a rail, on a rounded square.

Writes content/icons/safecrossing-<N>.png for every size and packaging/windows/SafeCrossing.ico.
Plain Python (no imaging library), so every run writes the same bytes.

The big sizes come from one drawing on a 32-unit grid, its straight edges snapped to whole pixels;
16 and 24 px have layouts of their own, every edge on a pixel, so they stay crisp instead of blurring.
"""

import math
import struct
import sys
import zlib
from pathlib import Path

SIZES = (16, 24, 32, 48, 64, 128, 256)

SKY_TOP = (0x2A, 0x68, 0xB4)
SKY_BOTTOM = (0x7C, 0xBD, 0xEE)
GROUND_TOP = (0x5C, 0xAE, 0x48)
GROUND_BOTTOM = (0x3A, 0x86, 0x33)
RAIL_HEAD = (0xE4, 0xE9, 0xEF)
RAIL_WEB = (0x80, 0x8B, 0x97)
SLEEPER = (0x86, 0x55, 0x2C)
METAL = (0x3C, 0x42, 0x4B)
METAL_LIGHT = (0x9A, 0xA3, 0xAE)
HOUSING = (0x17, 0x19, 0x1D)
LAMP = (0xFF, 0x33, 0x2B)
LAMP_CORE = (0xFF, 0xB0, 0x98)
ARM_RED = (0xE0, 0x23, 0x1C)
ARM_WHITE = (0xFA, 0xFA, 0xFA)
ARM_EDGE = (0x5A, 0x14, 0x10)
CLOUD = (0xFF, 0xFF, 0xFF)


# --- shapes: signed distances in pixels, negative inside --------------------------------------

def rect_sd(x0, y0, x1, y1):
    def sd(x, y):
        dx = max(x0 - x, x - x1)
        dy = max(y0 - y, y - y1)
        return math.hypot(max(dx, 0), max(dy, 0)) + min(max(dx, dy), 0)
    return sd, (x0, y0, x1, y1)


def rounded_sd(x0, y0, x1, y1, r):
    inner, _ = rect_sd(x0 + r, y0 + r, x1 - r, y1 - r)
    return (lambda x, y: inner(x, y) - r), (x0, y0, x1, y1)


def circle_sd(cx, cy, r):
    return (lambda x, y: math.hypot(x - cx, y - cy) - r), (cx - r, cy - r, cx + r, cy + r)


def union(*shapes):
    def sd(x, y):
        return min(s(x, y) for s, _ in shapes)
    box = (min(b[0] for _, b in shapes), min(b[1] for _, b in shapes),
           max(b[2] for _, b in shapes), max(b[3] for _, b in shapes))
    return sd, box


class Canvas:
    """Straight RGBA in floats; shapes are covered by 8x8 samples where an edge crosses a pixel."""

    SAMPLES = 8

    def __init__(self, size):
        self.size = size
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(size * size)]

    def coverage(self, sd, x, y):
        centre = sd(x + 0.5, y + 0.5)
        if centre <= -0.75:
            return 1.0
        if centre >= 0.75:
            return 0.0
        n = self.SAMPLES
        inside = 0
        for j in range(n):
            for i in range(n):
                if sd(x + (i + 0.5) / n, y + (j + 0.5) / n) < 0:
                    inside += 1
        return inside / (n * n)

    def fill(self, shape, colour, alpha=1.0):
        """Paints a shape over what is there; colour is an (r, g, b) or a function of the pixel's centre."""
        sd, (x0, y0, x1, y1) = shape
        for y in range(max(0, int(math.floor(y0)) - 1), min(self.size, int(math.ceil(y1)) + 1)):
            for x in range(max(0, int(math.floor(x0)) - 1), min(self.size, int(math.ceil(x1)) + 1)):
                c = self.coverage(sd, x, y)
                if c <= 0:
                    continue
                rgb = colour(x + 0.5, y + 0.5) if callable(colour) else colour
                a = alpha(x + 0.5, y + 0.5) * c if callable(alpha) else alpha * c
                self.blend(x, y, rgb, a)

    def blend(self, x, y, rgb, a):
        p = self.px[y * self.size + x]
        out = a + p[3] * (1 - a)
        if out <= 0:
            return
        for k in range(3):
            p[k] = (rgb[k] * a + p[k] * p[3] * (1 - a)) / out
        p[3] = out

    def clip(self, shape):
        """Keeps only what lies inside the shape: the icon's rounded square."""
        sd, _ = shape
        for y in range(self.size):
            for x in range(self.size):
                self.px[y * self.size + x][3] *= self.coverage(sd, x, y)

    def rgba(self):
        out = bytearray()
        for p in self.px:
            a = p[3]
            rgb = p[:3] if a > 0 else (0, 0, 0)
            out += bytes(int(round(min(255.0, max(0.0, v)))) for v in rgb)
            out.append(int(round(min(1.0, max(0.0, a)) * 255)))
        return bytes(out)


def mix(a, b, t):
    t = min(1.0, max(0.0, t))
    return tuple(a[k] + (b[k] - a[k]) * t for k in range(3))


def vertical(top, bottom, y0, y1):
    return lambda x, y: mix(top, bottom, (y - y0) / max(1e-6, y1 - y0))


# --- the drawing ------------------------------------------------------------------------------

def draw_large(size):
    """The full drawing for 32 px and up; u is one grid unit, straight edges land on whole pixels."""
    u = size / 32
    s = lambda v: round(v * u)  # snapped: crisp straight edges at every size
    detail = size >= 64
    c = Canvas(size)
    square = rounded_sd(s(1), s(1), s(31), s(31), 6 * u)
    sky_end, ground = s(22), s(22)

    c.fill(rect_sd(0, 0, size, sky_end), vertical(SKY_TOP, SKY_BOTTOM, s(1), sky_end))
    if detail:
        c.fill(union(circle_sd(22 * u, 7.6 * u, 2.2 * u), circle_sd(25 * u, 6.6 * u, 2.8 * u),
                     circle_sd(28 * u, 7.8 * u, 2.0 * u), rounded_sd(20.4 * u, 7 * u, 30 * u, 9.8 * u, 1.4 * u)),
               CLOUD, 0.92)
    c.fill(rect_sd(0, ground, size, size), vertical(GROUND_TOP, GROUND_BOTTOM, ground, s(31)))

    # The rail seen from the side: its head, its web, the sleepers' ends below.
    c.fill(rect_sd(0, s(23), size, s(24)), RAIL_HEAD)
    c.fill(rect_sd(0, s(24), size, s(25)), RAIL_WEB)
    for x in range(3, 32, 6):
        c.fill(rect_sd(s(x), s(25), s(x + 3), s(27)), SLEEPER)

    # The barrier arm, lowered; its near end hides in the drive box.
    arm_top, arm_bottom = s(14), s(17)
    if detail:
        c.fill(rect_sd(s(10), arm_top - max(1, s(0.25)), size, arm_bottom + max(1, s(0.25))), ARM_EDGE)
    for i, x in enumerate(range(13, 32, 4)):
        c.fill(rect_sd(s(x), arm_top, s(x + 4), arm_bottom), ARM_RED if i % 2 == 0 else ARM_WHITE)

    # The post, its foot, the drive box with the arm's hub.
    c.fill(rect_sd(s(8), s(10), s(10), s(28)), METAL)
    c.fill(rounded_sd(s(6), s(27), s(12), s(29), 0.5 * u), METAL)
    c.fill(rounded_sd(s(5), s(13), s(13), s(20), 1.5 * u), METAL)
    c.fill(circle_sd(9 * u, 15.5 * u, 1.5 * u), METAL_LIGHT)
    if detail:
        c.fill(circle_sd(9 * u, 15.5 * u, 0.6 * u), METAL)

    # The lamp housing and its two lit lamps: a glow where there is room for one, a bright core.
    if detail:
        for cx in (6, 12):
            c.fill(circle_sd(cx * u, 8 * u, 6 * u), LAMP,
                   lambda x, y, cx=cx: 0.6 * max(0.0, 1 - math.hypot(x - cx * u, y - 8 * u) / (6 * u)) ** 1.4)
    c.fill(rounded_sd(s(3), s(5), s(15), s(11), 3 * u), HOUSING)
    for cx in (6, 12):
        c.fill(circle_sd(cx * u, 8 * u, 2.3 * u), LAMP)
        c.fill(circle_sd(cx * u - 0.6 * u, 8 * u - 0.6 * u, 0.9 * u), LAMP_CORE, 0.9)
    c.clip(square)
    return c


def draw_24():
    c = Canvas(24)
    c.fill(rect_sd(0, 0, 24, 16), vertical(SKY_TOP, SKY_BOTTOM, 0, 16))
    c.fill(rect_sd(0, 16, 24, 24), vertical(GROUND_TOP, GROUND_BOTTOM, 16, 24))
    c.fill(rect_sd(0, 17, 24, 18), RAIL_HEAD)
    c.fill(rect_sd(0, 18, 24, 19), RAIL_WEB)
    for x in (1, 6, 11, 16, 21):
        c.fill(rect_sd(x, 19, x + 2, 20), SLEEPER)
    for i, x in enumerate(range(9, 24, 3)):
        c.fill(rect_sd(x, 10, x + 3, 13), ARM_RED if i % 2 == 0 else ARM_WHITE)
    c.fill(rect_sd(5, 8, 7, 21), METAL)
    c.fill(rect_sd(4, 20, 8, 21), METAL)
    c.fill(rounded_sd(3, 9, 9, 14, 1), METAL)
    c.fill(rect_sd(5, 11, 7, 12), METAL_LIGHT)
    c.fill(rounded_sd(1, 3, 11, 8, 1.5), HOUSING)
    for x in (2, 7):
        c.fill(rounded_sd(x, 4, x + 3, 7, 0.8), LAMP)
        c.fill(rect_sd(x, 4, x + 1, 5), LAMP_CORE, 0.7)
    c.clip(rounded_sd(0, 0, 24, 24, 4.5))
    return c


def draw_16():
    c = Canvas(16)
    c.fill(rect_sd(0, 0, 16, 11), vertical(SKY_TOP, SKY_BOTTOM, 0, 11))
    c.fill(rect_sd(0, 11, 16, 16), vertical(GROUND_TOP, GROUND_BOTTOM, 11, 16))
    c.fill(rect_sd(0, 12, 16, 13), RAIL_HEAD)
    for x in (1, 5, 9, 13):
        c.fill(rect_sd(x, 13, x + 2, 14), SLEEPER)
    for i, x in enumerate(range(6, 16, 2)):
        c.fill(rect_sd(x, 7, x + 2, 9), ARM_RED if i % 2 == 0 else ARM_WHITE)
    c.fill(rect_sd(4, 5, 5, 14), METAL)
    c.fill(rect_sd(3, 6, 6, 10), METAL)
    # The housing is a pill: its corner pixels stay sky.
    c.fill(rect_sd(2, 1, 7, 5), HOUSING)
    c.fill(rect_sd(1, 2, 8, 4), HOUSING)
    for x in (2, 5):
        c.fill(rect_sd(x, 2, x + 2, 4), LAMP)
    c.clip(rounded_sd(0, 0, 16, 16, 3))
    return c


def draw(size):
    return {16: draw_16, 24: draw_24}.get(size, lambda: draw_large(size))()


# --- files ------------------------------------------------------------------------------------

def png(size, rgba):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    rows = b"".join(b"\0" + rgba[y * size * 4:(y + 1) * size * 4] for y in range(size))
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b""))


def bmp_entry(size, rgba):
    """An icon image as a bottom-up 32-bit bitmap with its mask: what every Windows reads."""
    header = struct.pack("<IiiHHIIiiII", 40, size, size * 2, 1, 32, 0, 0, 0, 0, 0, 0)
    pixels = bytearray()
    for y in range(size - 1, -1, -1):
        for x in range(size):
            r, g, b, a = rgba[(y * size + x) * 4:(y * size + x) * 4 + 4]
            pixels += bytes((b, g, r, a))
    stride = ((size + 31) // 32) * 4
    mask = bytearray()
    for y in range(size - 1, -1, -1):
        row = bytearray(stride)
        for x in range(size):
            if rgba[(y * size + x) * 4 + 3] == 0:
                row[x // 8] |= 0x80 >> (x % 8)
        mask += row
    return header + bytes(pixels) + bytes(mask)


def ico(images):
    """Sizes under 256 as bitmaps, 256 as PNG (as Windows' own icons are)."""
    entries = [(size, png(size, rgba) if size >= 256 else bmp_entry(size, rgba)) for size, rgba in images]
    out = struct.pack("<HHH", 0, 1, len(entries))
    offset = 6 + 16 * len(entries)
    for size, data in entries:
        side = 0 if size >= 256 else size
        out += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return out + b"".join(data for _, data in entries)


def main():
    root = Path(__file__).resolve().parent.parent.parent
    icons = root / "content" / "icons"
    windows = root / "packaging" / "windows"
    icons.mkdir(parents=True, exist_ok=True)
    windows.mkdir(parents=True, exist_ok=True)
    images = []
    for size in SIZES:
        rgba = draw(size).rgba()
        images.append((size, rgba))
        (icons / f"safecrossing-{size}.png").write_bytes(png(size, rgba))
        print(f"content/icons/safecrossing-{size}.png")
    (windows / "SafeCrossing.ico").write_bytes(ico(images))
    print("packaging/windows/SafeCrossing.ico")
    return 0


if __name__ == "__main__":
    sys.exit(main())
