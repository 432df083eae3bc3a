#!/usr/bin/env python3
"""Draws the starter themes' media (backgrounds, frames, ornaments) as PNG files.

Everything is computed here, with no outside pictures, so the output can be shipped freely
and drawn again identically: python3 scripts/make-theme-media.py (from the repository root).
"""
import math
import os
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a) in 0..1, y = 0 at the top."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            r, g, b, a = pixel(x, y)
            rows += bytes(max(0, min(255, int(round(c * 255)))) for c in (r, g, b, a))
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)
    print(os.path.relpath(path, ROOT))


def hex_rgb(h):
    return tuple(int(h[i:i + 2], 16) / 255 for i in (1, 3, 5))


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def smooth(t):
    t = max(0.0, min(1.0, t))
    return t * t * (3 - 2 * t)


def gradient(stops, glow=None, grain=0.0):
    """A vertical gradient through colour stops [(position, '#rrggbb')], with an optional soft
    radial glow (cx, cy, radius, '#rrggbb', strength) and a faint fixed dither against banding."""
    cols = [(p, hex_rgb(c)) for p, c in stops]
    def pixel(x, y, w, h):
        t = y / (h - 1)
        for (p0, c0), (p1, c1) in zip(cols, cols[1:]):
            if t <= p1:
                c = mix(c0, c1, smooth((t - p0) / (p1 - p0)))
                break
        else:
            c = cols[-1][1]
        if glow:
            cx, cy, radius, colour, strength = glow
            d = math.hypot(x / w - cx, (y / h - cy) * h / w) / radius
            c = mix(c, hex_rgb(colour), strength * max(0.0, 1 - d) ** 2)
        # Vignette: the corners a little darker, as a lens would.
        v = math.hypot(x / w - 0.5, y / h - 0.5) / 0.72
        c = tuple(ch * (1 - 0.28 * v * v) for ch in c)
        n = ((x * 73856093 ^ y * 19349663) % 1000) / 1000 - 0.5
        return tuple(ch + n * grain for ch in c) + (1.0,)
    return pixel


def background(name, w, h, stops, glow=None):
    px = gradient(stops, glow, grain=1.5 / 255)
    write_png(os.path.join(ROOT, name), w, h, lambda x, y: px(x, y, w, h))


def soft_disc(name, size, hardness=0.35):
    def px(x, y):
        d = math.hypot((x + 0.5) / size - 0.5, (y + 0.5) / size - 0.5) * 2
        a = 1 - smooth((d - hardness) / (1 - hardness))
        return (1, 1, 1, a)
    write_png(os.path.join(ROOT, name), size, size, px)


def rays(name, size, count=14):
    def px(x, y):
        dx, dy = (x + 0.5) / size - 0.5, (y + 0.5) / size - 0.5
        d = math.hypot(dx, dy) * 2
        angle = math.atan2(dy, dx)
        stripe = 0.5 + 0.5 * math.cos(angle * count)
        stripe = smooth((stripe - 0.35) / 0.65)
        fall = max(0.0, 1 - d) ** 1.6
        core = max(0.0, 1 - d * 3.2) ** 2
        return (1, 1, 1, min(1.0, stripe * fall * 0.85 + core))
    write_png(os.path.join(ROOT, name), size, size, px)


def flower(name, size, petals=8):
    def px(x, y):
        dx, dy = (x + 0.5) / size - 0.5, (y + 0.5) / size - 0.5
        r = math.hypot(dx, dy) * 2
        a = math.atan2(dy, dx)
        edge = 0.55 + 0.4 * abs(math.cos(a * petals / 2))
        petal = 1 - smooth((r - edge + 0.04) / 0.04)
        centre = 1 - smooth((r - 0.16) / 0.03)
        shade = 0.82 + 0.18 * (1 - r)
        alpha = max(petal * 0.9, centre)
        return (shade, shade, shade, alpha)
    write_png(os.path.join(ROOT, name), size, size, px)


def sparkle(name, size):
    def px(x, y):
        dx, dy = abs((x + 0.5) / size - 0.5) * 2, abs((y + 0.5) / size - 0.5) * 2
        star = max(0.0, 1 - (dx * dy) ** 0.5 * 6 - max(dx, dy) * 0.55) ** 1.5
        glow = max(0.0, 1 - math.hypot(dx, dy)) ** 3
        return (1, 1, 1, min(1.0, star + glow * 0.6))
    write_png(os.path.join(ROOT, name), size, size, px)


def heart(name, size):
    def px(x, y):
        u = ((x + 0.5) / size - 0.5) * 2.6
        v = (0.42 - (y + 0.5) / size) * 2.6
        f = (u * u + v * v - 1) ** 3 - u * u * v ** 3
        a = 1 - smooth(f / 0.04 + 0.5)
        shade = 0.88 + 0.12 * max(0.0, -v)
        return (shade, shade, shade, a)
    write_png(os.path.join(ROOT, name), size, size, px)


def shadow(name, size, border):
    """A soft rounded shadow for sliced frames: opaque in the middle, fading over the border."""
    def px(x, y):
        dx = max(border - x - 0.5, x + 0.5 - (size - border), 0)
        dy = max(border - y - 0.5, y + 0.5 - (size - border), 0)
        d = math.hypot(dx, dy) / border
        return (0, 0, 0, (1 - smooth(d)) ** 1.5)
    write_png(os.path.join(ROOT, name), size, size, px)


def rounded(name, w, h, radius):
    """A white rounded rectangle drawn at the size it is shown at (cards, badges, rings)."""
    def px(x, y):
        dx = max(radius - x - 0.5, x + 0.5 - (w - radius), 0)
        dy = max(radius - y - 0.5, y + 0.5 - (h - radius), 0)
        d = math.hypot(dx, dy)
        return (1, 1, 1, 1 - smooth(d - radius + 1))
    write_png(os.path.join(ROOT, name), w, h, px)


def edge_glow(name, w, h, width=0.11):
    """A soft white band along the edges of a picture, clear in the middle: a frame laid over a video."""
    def px(x, y):
        d = min((x + 0.5) / w, 1 - (x + 0.5) / w, ((y + 0.5) / h) * h / w, (1 - (y + 0.5) / h) * h / w)
        a = (1 - smooth(d / width)) ** 1.4
        return (1, 1, 1, a)
    write_png(os.path.join(ROOT, name), w, h, px)


def hills(x, y, w, h, base, amp, freq, phase):
    return y / h > base + amp * math.sin(x / w * freq + phase) + amp * 0.4 * math.sin(x / w * freq * 2.3 + phase * 1.7)


def sample_sunset(name, w=360, h=440):
    """A placeholder photo for previews: a sun going down behind rolling hills."""
    sky = [hex_rgb(c) for c in ("#3b2a6b", "#c8587a", "#ffb36b")]
    def px(x, y):
        t = y / h
        c = mix(sky[0], sky[1], smooth(t / 0.45)) if t < 0.45 else mix(sky[1], sky[2], smooth((t - 0.45) / 0.25))
        d = math.hypot(x / w - 0.62, (y / h - 0.56) * h / w)
        c = mix(c, hex_rgb("#fff1c4"), max(0.0, 1 - d / 0.3) ** 2 * 0.8)
        if d < 0.11:
            c = hex_rgb("#fff3d1")
        for base, amp, freq, phase, col in ((0.62, 0.04, 5, 0.3, "#7a3b62"), (0.7, 0.05, 4, 2.0, "#4e2650"), (0.8, 0.05, 3, 4.1, "#2a163a")):
            if hills(x, y, w, h, base, amp, freq, phase):
                c = hex_rgb(col)
        return c + (1.0,)
    write_png(os.path.join(ROOT, name), w, h, px)


def sample_sea(name, w=360, h=440):
    """A placeholder photo for previews: a small sail on a calm sea under a bright sky."""
    def px(x, y):
        t = y / h
        if t < 0.58:
            c = mix(hex_rgb("#5fa8d3"), hex_rgb("#cbe9f5"), smooth(t / 0.58))
            for cx, cy, r in ((0.25, 0.18, 0.09), (0.33, 0.2, 0.07), (0.72, 0.3, 0.08)):
                if math.hypot(x / w - cx, (y / h - cy) * h / w * 1.6) < r:
                    c = mix(c, (1, 1, 1), 0.85)
        else:
            wave = 0.5 + 0.5 * math.sin(y * 0.9 + math.sin(x * 0.05) * 3)
            c = mix(hex_rgb("#1f6f9f"), hex_rgb("#0d3b5e"), smooth((t - 0.58) / 0.42))
            c = mix(c, hex_rgb("#8fd0ea"), 0.12 * wave)
        u, v = x / w - 0.45, y / h
        if 0.36 < v < 0.57 and 0 < u < (v - 0.36) * 0.55:
            c = hex_rgb("#fffaf0")
        if 0.57 <= v < 0.6 and -0.08 < u < 0.14:
            c = hex_rgb("#7a4a2a")
        return c + (1.0,)
    write_png(os.path.join(ROOT, name), w, h, px)


def sample_bloom(name, w=360, h=440):
    """A placeholder photo for previews: a pink flower on a soft green ground."""
    def px(x, y):
        c = mix(hex_rgb("#cfe8c8"), hex_rgb("#6f9e6a"), smooth(y / h))
        dx, dy = x / w - 0.5, (y / h - 0.42) * h / w
        r = math.hypot(dx, dy)
        a = math.atan2(dy, dx)
        if abs(dx) < 0.012 and y / h > 0.42:
            c = hex_rgb("#3f6b3a")
        edge = 0.17 + 0.09 * abs(math.cos(a * 3))
        if r < edge:
            c = mix(hex_rgb("#f7a1c4"), hex_rgb("#e0567f"), r / edge)
        if r < 0.05:
            c = hex_rgb("#ffd66b")
        return c + (1.0,)
    write_png(os.path.join(ROOT, name), w, h, px)


if __name__ == "__main__":
    t = "themes/"
    r = "resources/recording_theme/Birthday/"
    sample_sunset(t + "GoldenHour/media/sample-sunset.png")
    sample_sea(t + "GoldenHour/media/sample-sea.png")
    sample_bloom(t + "GoldenHour/media/sample-bloom.png")
    sample_bloom(t + "MintPortrait/media/sample-bloom.png")
    sample_sea(t + "MintPortrait/media/sample-sea.png")
    sample_sea(t + "BlushCard/media/sample-sea.png")
    sample_bloom(t + "BlushCard/media/sample-bloom.png")
    sample_sunset(t + "BlushCard/media/sample-sunset.png")
    sample_sunset(t + "Slideshow/media/sample-sunset.png")
    sample_sunset(r + "sample-sunset.png")

    background(t + "GoldenHour/media/sunset.png", 360, 640,
               [(0, "#2b1b4e"), (0.38, "#8e3b6f"), (0.7, "#e46f5d"), (1, "#f7b47a")],
               glow=(0.5, 0.72, 0.9, "#ffd6a0", 0.55))
    rays(t + "GoldenHour/media/rays.png", 384)
    flower(t + "GoldenHour/media/flower.png", 192)
    soft_disc(t + "GoldenHour/media/bokeh.png", 96)
    shadow(t + "GoldenHour/media/shadow.png", 64, 24)
    rounded(t + "GoldenHour/media/badge.png", 200, 132, 34)

    background(t + "MintPortrait/media/mint.png", 360, 640,
               [(0, "#0f3b4a"), (0.45, "#1f7a7a"), (1, "#a8e6cf")],
               glow=(0.3, 0.25, 0.8, "#e8fff4", 0.35))
    soft_disc(t + "MintPortrait/media/bokeh.png", 96)
    shadow(t + "MintPortrait/media/shadow.png", 64, 24)
    rounded(t + "MintPortrait/media/card.png", 520, 690, 40)
    rounded(t + "MintPortrait/media/ring.png", 186, 186, 30)
    rounded(t + "MintPortrait/media/tile.png", 250, 300, 26)
    rounded(t + "MintPortrait/media/badge.png", 170, 58, 29)
    sparkle(t + "MintPortrait/media/sparkle.png", 96)

    background(t + "BlushCard/media/blush.png", 360, 640,
               [(0, "#ffe3e8"), (0.5, "#f9b9c6"), (1, "#e58aa5")],
               glow=(0.5, 0.4, 0.9, "#fff7f2", 0.6))
    heart(t + "BlushCard/media/heart.png", 160)
    shadow(t + "BlushCard/media/shadow.png", 64, 24)
    rounded(t + "BlushCard/media/badge.png", 300, 96, 48)

    background(t + "Slideshow/media/dusk.png", 360, 640,
               [(0, "#10162b"), (0.55, "#243b6b"), (1, "#4b2c5e")],
               glow=(0.5, 0.45, 0.9, "#6f86c9", 0.35))
    shadow(t + "Slideshow/media/shadow.png", 64, 24)
    rounded(t + "Slideshow/media/badge.png", 360, 72, 36)

    background(r + "night.png", 360, 640,
               [(0, "#0b0d2a"), (0.5, "#2a1d5c"), (1, "#6a2c70")],
               glow=(0.5, 0.38, 0.85, "#b98cff", 0.35))
    sparkle(r + "sparkle.png", 96)
    rays(r + "rays.png", 384, count=10)
    shadow(r + "shadow.png", 64, 24)
    rounded(r + "ring.png", 420, 420, 56)
    rounded(r + "badge.png", 240, 80, 40)

    a = "resources/recording_theme/Anniversary/"
    background(a + "rosegold.png", 360, 640,
               [(0, "#24081f"), (0.45, "#6e2345"), (0.8, "#b9566a"), (1, "#e9a27a")],
               glow=(0.5, 0.4, 0.85, "#ffd0a8", 0.4))
    heart(a + "heart.png", 96)
    sparkle(a + "sparkle.png", 96)
    rays(a + "rays.png", 384, count=18)
    shadow(a + "shadow.png", 64, 24)
    rounded(a + "ring.png", 420, 420, 36)
    rounded(a + "badge.png", 240, 80, 40)
    sample_bloom(a + "sample-bloom.png")

    # The Vexa editor's looks: the overlays laid over the video.
    k = "resources/recording_theme/Looks/"
    heart(k + "heart.png", 96)
    sparkle(k + "sparkle.png", 96)
    edge_glow(k + "glow-frame.png", 180, 320)
