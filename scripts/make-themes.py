#!/usr/bin/python3
"""Writes the catalogue's library themes (content/themes/NAME/) from shared building blocks.

Each theme below is a short recipe: a layout, a photo motion, a transition, a palette, an
ornament layer, a title style and a song. The blocks that turn a recipe into data are written
once here: the slideshow timeline (controller, intro, page, ending and replay clips), the photo
frame, the title card, the date badge and the ornament layer. The output is plain theme data
(documents, clips, a controller, pictures and the song) that the catalogue build packs into
bundles; nothing here is code the program runs. The same recipes give the same files.

/usr/bin/python3 scripts/make-themes.py (Debian's Python with NumPy and FFmpeg), from the
repository root. docs/theme-authoring.md explains how to add a recipe.
"""
import json
import math
import os
import shutil
import subprocess
import zlib
import struct
import numpy as np

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
THEMES = os.path.join(ROOT, "content", "themes")
DEMO = os.path.join(ROOT, "content", "demo")
W, H = 720, 1280


# ---------------------------------------------------------------------------------------------
# Pictures: backgrounds, shadows, badges and ornament sprites, drawn with NumPy.

def write_png(path, rgba):
    """rgba: float array (h, w, 4) in 0..1."""
    h, w, _ = rgba.shape
    data = (np.clip(rgba, 0, 1) * 255 + 0.5).astype(np.uint8)
    raw = b"".join(b"\x00" + data[y].tobytes() for y in range(h))
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)


def rgb(h):
    return np.array([int(h[i:i + 2], 16) / 255 for i in (1, 3, 5)])


def grid(w, h):
    y, x = np.mgrid[0:h, 0:w]
    return (x + 0.5) / w, (y + 0.5) / h


def backdrop(palette, glow_at=(0.5, 0.35), w=360, h=640):
    """A vertical gradient through the palette's first two colours, a soft glow of the third, a
    vignette and a faint fixed grain: the finish that ties different photos together."""
    u, v = grid(w, h)
    top, bottom, glow = rgb(palette[0]), rgb(palette[1]), rgb(palette[2])
    t = v[..., None]
    img = top * (1 - t) + bottom * t
    d = np.hypot(u - glow_at[0], (v - glow_at[1]) * h / w)
    img = img + glow * (np.exp(-(d / 0.45) ** 2) * 0.45)[..., None]
    vig = np.hypot(u - 0.5, v - 0.5) / 0.72
    img = img * (1 - 0.45 * np.clip(vig, 0, 1) ** 2.2)[..., None]
    return np.concatenate([img, np.ones((h, w, 1))], axis=2)


def soft_shadow(w=180, h=240, spread=0.12):
    u, v = grid(w, h)
    du = np.maximum(0, np.abs(u - 0.5) - (0.5 - spread)) / spread
    dv = np.maximum(0, np.abs(v - 0.5) - (0.5 - spread * w / h)) / (spread * w / h)
    a = np.clip(1 - np.hypot(du, dv), 0, 1) ** 2
    return np.dstack([np.zeros((h, w, 3)), a])


def pill(w=360, h=72):
    u, v = grid(w, h)
    x, y = (u - 0.5) * w, (v - 0.5) * h
    r = h / 2
    dx = np.maximum(0, np.abs(x) - (w / 2 - r))
    a = np.clip(r - np.hypot(dx, y), 0, 1.5) / 1.5
    return np.dstack([np.ones((h, w, 3)), a])


def sprite(shape, size=96):
    """White ornament sprites; the document tints them with the palette."""
    u, v = grid(size, size)
    x, y = (u - 0.5) * 2, (0.5 - v) * 2
    if shape == "heart":
        xs, ys = x * 1.25, y * 1.25 + 0.25
        f = (xs ** 2 + ys ** 2 - 1) ** 3 - xs ** 2 * ys ** 3
        a = np.clip(-f * 40, 0, 1)
    elif shape == "balloon":
        a = np.clip((1 - np.hypot(x / 0.62, (y - 0.15) / 0.78)) * 30, 0, 1)
        knot = np.clip((0.08 - np.hypot(x, y + 0.7)) * 60, 0, 1)
        a = np.maximum(a, knot)
        shine = np.clip((1 - np.hypot((x + 0.25) / 0.12, (y - 0.4) / 0.2)) * 8, 0, 1) * 0.5
        rgbv = np.ones((size, size, 3)) * (1 - 0.25 * np.clip(np.hypot(x - 0.2, y - 0.1), 0, 1))[..., None]
        rgbv = np.minimum(1, rgbv + shine[..., None])
        return np.dstack([rgbv, a])
    elif shape == "confetti":
        a = ((np.abs(x) < 0.9) & (np.abs(y) < 0.45)).astype(float)
    elif shape == "sparkle":
        r = np.hypot(x, y) + 1e-6
        star = np.clip(1 - (np.abs(x) * np.abs(y)) ** 0.5 * 6 - r * 0.9, 0, 1)
        glow = np.exp(-(r / 0.25) ** 2)
        a = np.clip(star + glow, 0, 1)
    elif shape == "leaf":
        a = np.clip((1 - np.hypot(x / 0.35, y / 0.9)) * 20, 0, 1)
        vein = np.clip(1 - np.abs(x) * 40, 0, 1) * (np.abs(y) < 0.85) * 0.35
        rgbv = np.ones((size, size, 3)) * (1 - vein)[..., None]
        return np.dstack([rgbv, a])
    elif shape == "bokeh":
        r = np.hypot(x, y)
        a = np.clip((1 - r) * 12, 0, 1) * (0.55 + 0.45 * r ** 2)
    elif shape == "petal":
        a = np.clip((1 - np.hypot(x / 0.5, (y - 0.1) / 0.85 + 0.2 * x ** 2)) * 20, 0, 1)
    elif shape == "star":
        ang = np.arctan2(y, x)
        r = np.hypot(x, y)
        edge = 0.55 + 0.4 * np.cos(5 * ang) ** 8
        a = np.clip((edge * 0.9 - r) * 30, 0, 1)
    elif shape == "dot":
        a = np.clip((0.9 - np.hypot(x, y)) * 30, 0, 1)
    else:
        raise ValueError(shape)
    return np.dstack([np.ones((size, size, 3)), a])


def film_strip(w=64, h=256):
    """A strip of film's edge: dark with sprocket holes, tiled down the screen."""
    img = np.zeros((h, w, 4))
    img[..., 3] = 1
    img[..., :3] = 0.06
    u, v = grid(w, h)
    holes = (np.abs(u - 0.5) < 0.22) & (np.abs(((v * 8) % 1) - 0.5) < 0.28)
    img[holes] = [0.95, 0.93, 0.88, 0.0]
    return img


def light_leak(w=256, h=256):
    u, v = grid(w, h)
    d = np.hypot(u - 0.3, v - 0.3)
    a = np.exp(-(d / 0.45) ** 2)
    return np.dstack([np.ones((h, w, 3)), a])


def sample_photo(name, target, width=360):
    """A small copy of a demo photo: the theme's own placeholder, which previews play with."""
    subprocess.run(["ffmpeg", "-v", "error", "-y", "-i", os.path.join(DEMO, "photos", name),
                    "-vf", f"scale={width}:-2", "-q:v", "5", target], check=True)


# ---------------------------------------------------------------------------------------------
# Document building blocks.

def full_rect():
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}


def rect(x, y, w, h):
    return {"anchoredPosition": [x, y], "sizeDelta": [w, h]}


def node(name, r=None, components=None, children=None, rotation=None):
    o = {"name": name}
    if r is not None:
        o["rect"] = r
    if rotation is not None:
        o["rotation"] = [0, 0, rotation]
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def image(sprite_path=None, color=None, crop=False):
    c = {"type": "Image"}
    if crop:
        c["CropToFill"] = True
    if sprite_path:
        c["Sprite"] = {"asset": sprite_path}
    if color is not None:
        c["Color"] = color
    return c


def text(content, size, color, style="Normal", align="MiddleCenter", best_fit=True, min_size=14):
    c = {"type": "Text", "Content": content, "FontSize": size, "Alignment": align, "Color": color, "FontStyle": style}
    if best_fit:
        c.update({"BestFit": True, "MinSize": min_size, "MaxSize": size})
    return c


def rgba(hexcolor, a=1.0):
    return [round(float(x), 4) for x in rgb(hexcolor)] + [a]


def photo_frame(t):
    """The photo slot: a shadow, a border (a polaroid's wider bottom, a postcard's edge or none),
    a masked window holding the photo and the previous photo (the transition's outgoing picture),
    both cropped to fill so any shape of photo fills the slot without stretching."""
    L = t["layout"]
    x, y, w, h = L["frame"]
    border = L.get("border", 0)
    bottom = L.get("bottom", border)
    ww, wh = w - 2 * border, h - border - bottom
    wy = (bottom - border) / 2
    children = []
    if L.get("shadow", True):
        children.append(node("Shadow", rect(10, -16, w + 70, h + 70), [image("media/shadow.png", [0, 0, 0, 0.55])]))
    if border:
        children.append(node("Border", rect(0, 0, w, h), [image(None, rgba(L.get("border_color", "#f7f3ea")))]))
    children.append(node("Window", rect(0, wy, ww, wh), [{"type": "RectMask"}], [
        node("Photo", rect(0, 0, ww, wh), [image("media/sample-a.jpg", crop=True)]),
        node("PreviousPhoto", rect(0, 0, ww, wh), [image("media/sample-b.jpg", crop=True)]),
        node("Flash", rect(0, 0, ww, wh), [image(None, [1, 1, 1, 0])]),
    ]))
    comps = []
    if t.get("beat") and t["transition"] != "pop":
        comps.append({"type": "AudioSyncScale", "bias": 15, "timeStep": 0.3, "timeToBeat": 0.06, "restSmoothTime": 6,
                      "beatScale": [t["beat"], t["beat"], 1], "restScale": [1, 1, 1]})
    return node("Frame", rect(x, y, w, h), comps, children, rotation=L.get("tilt"))


def title_card(t):
    """The title (the user's name) with a soft shadow, a subtitle and two caption lines that the
    quotes fill, placed where the layout leaves room; a band behind them when the layout asks."""
    p = t["palette"]
    ty, cy = t["layout"]["title_y"], t["layout"]["caption_y"]
    style = t.get("title_style", "Bold")
    size = t.get("title_size", 50)
    ink = rgba(p[3])
    shadow = [0, 0, 0, 0.5] if sum(rgb(p[3])) > 1.5 else [1, 1, 1, 0.35]
    out = []
    if t["layout"].get("band"):
        out.append(node("Band", rect(0, ty, W, 120), [image(None, rgba(p[4] if len(p) > 4 else "#000000", 0.45))]))
    out += [
        # A dark shadow under light ink, a light glow under dark ink: the title stands off any photo.
        node("TitleShadow", rect(3, ty - 3, 660, 100), [text("Our Story", size, shadow, style, min_size=18)]),
        node("Title", rect(0, ty, 660, 100), [text("Our Story", size, ink, style, min_size=18)] + title_beat(t)),
        node("Subtitle", rect(0, cy, 660, 50), [text("", 26, ink[:3] + [0.85], "Italic")]),
        node("CaptionA", rect(0, cy, 660, 50), [text("", 30, ink[:3] + [0], "Italic")]),
        node("CaptionB", rect(0, cy, 660, 50), [text("", 30, ink[:3] + [0], "Italic")]),
    ]
    return out


def title_beat(t):
    """A theme whose cut already scales the photo pulses its title on the song's beats instead."""
    if not t.get("beat") or t["transition"] != "pop":
        return []
    return [{"type": "AudioSyncScale", "bias": 15, "timeStep": 0.3, "timeToBeat": 0.06, "restSmoothTime": 6,
             "beatScale": [t["beat"] + 0.04, t["beat"] + 0.04, 1], "restScale": [1, 1, 1]}]


def date_badge(t):
    """Today's day and month on a pill of the palette's accent, smallest of the texts."""
    p = t["palette"]
    y = t["layout"]["date_y"]
    return node("DateLine", rect(0, y, 340, 68), [image("media/badge.png", rgba(p[2], 0.85))], [
        node("Day", rect(-80, 0, 90, 56), [text("1", 30, rgba(p[4] if len(p) > 4 else "#ffffff"), "Bold", "MiddleRight", False)]),
        node("Month", rect(70, 0, 190, 56), [text("January", 28, rgba(p[4] if len(p) > 4 else "#ffffff"), "Italic", "MiddleLeft", False)]),
    ])


ORNAMENT_MOTION = {
    # shape: (count, size range, direction); "rise" floats up, "fall" drifts down, "twinkle" stays and pulses.
    "hearts": ("heart", 9, (34, 70), "rise"),
    "balloons": ("balloon", 7, (80, 130), "rise"),
    "confetti": ("confetti", 16, (18, 30), "fall"),
    "sparkles": ("sparkle", 12, (40, 80), "twinkle"),
    "leaves": ("leaf", 8, (40, 70), "fall"),
    "bokeh": ("bokeh", 10, (80, 180), "drift"),
    "petals": ("petal", 10, (30, 50), "fall"),
    "stars": ("star", 12, (24, 52), "twinkle"),
}


def ornament_layer(t, rng):
    """Ornaments that live: sprites tinted from the palette, placed along the edges (never over
    the middle of the photo), each moving through one page's length so the loop is seamless."""
    kind = t.get("ornaments")
    if not kind:
        return [], []
    shape, count, sizes, motion = ORNAMENT_MOTION[kind]
    p = t["palette"]
    tints = [p[2], p[3]] + ([p[4]] if len(p) > 4 else [])
    nodes, curves = [], []
    page = t["page"]
    for i in range(count):
        size = rng.uniform(*sizes)
        side = -1 if i % 2 == 0 else 1
        x = side * rng.uniform(250, 340) if motion != "drift" else rng.uniform(-330, 330)
        y = rng.uniform(-600, 600)
        a = rng.uniform(0.55, 0.95) if motion != "drift" else rng.uniform(0.18, 0.35)
        name = f"O{i}"
        nodes.append(node(name, rect(round(x), round(y), round(size), round(size * (1.3 if shape == "balloon" else 1))),
                          [image(f"media/{shape}.png", rgba(tints[i % len(tints)], a))], rotation=round(rng.uniform(-30, 30))))
        path = "Ornaments/" + name
        off = rng.uniform(0, page)
        if motion in ("rise", "fall"):
            d = 1 if motion == "rise" else -1
            y0, y1 = -720 * d, 720 * d
            # Enters at a random point of the page and wraps at the edge, off screen.
            frac = min(0.95, max(0.05, off / page))
            ys = y0 + (y1 - y0) * frac
            keys = [[0, round(ys), "linear"], [page * (1 - frac), y1, "constant"], [page * (1 - frac) + 1e-3, y0, "linear"], [page, round(ys)]]
            curves.append({"path": path, "type": "RectTransform", "member": "AnchoredPosition.y", "keys": keys})
            sway = rng.uniform(10, 30)
            curves.append({"path": path, "type": "RectTransform", "member": "AnchoredPosition.x",
                           "keys": [[0, round(x), "smooth"], [page / 2, round(x + sway), "smooth"], [page, round(x)]]})
            spin = rng.choice([-1, 1]) * (rng.uniform(20, 60) if shape in ("confetti", "leaf", "petal") else rng.uniform(5, 12))
            base = rng.uniform(-20, 20)
            curves.append({"path": path, "type": "RectTransform", "member": "LocalEulerAngles.z",
                           "keys": [[0, round(base), "smooth"], [page / 2, round(base + spin), "smooth"], [page, round(base)]]})
        elif motion == "twinkle":
            off = min(off, page - 0.7)
            k = [[0, 0.3, "smooth"], [off, 1.2, "smooth"], [min(page, off + 0.6), 0.3, "smooth"], [page, 0.3]]
            for m in ("LocalScale.x", "LocalScale.y"):
                curves.append({"path": path, "type": "RectTransform", "member": m, "keys": k})
        else:  # drift: slow bokeh across the backdrop, at its own depth
            dx = rng.uniform(-40, 40)
            curves.append({"path": path, "type": "RectTransform", "member": "AnchoredPosition.x",
                           "keys": [[0, round(x), "smooth"], [page / 2, round(x + dx), "smooth"], [page, round(x)]]})
            curves.append({"path": path, "type": "Image", "member": "Color.a",
                           "keys": [[0, a, "smooth"], [off, a * 1.8, "smooth"], [page, a]]})
    return [node("Ornaments", full_rect(), None, nodes)], curves


def scale_keys(path, keys):
    return [{"path": path, "type": "RectTransform", "member": m, "keys": keys} for m in ("LocalScale.x", "LocalScale.y")]


def photo_motion(t, length):
    """The photo moves all the time it is shown: a slow zoom in or out, a pan across it (scaled
    up so the photo is wider than its window) or a gentle turn."""
    m = t["motion"]
    p = "Frame/Window/Photo"
    if m == "zoom-in":
        return scale_keys(p, [[0, 1.0, "smooth"], [length, 1.09]])
    if m == "zoom-out":
        return scale_keys(p, [[0, 1.12, "smooth"], [length, 1.02]])
    if m == "pan":
        ww = t["layout"]["frame"][2]
        d = round(ww * 0.07)
        return scale_keys(p, [[0, 1.18]]) + [{"path": p, "type": "RectTransform", "member": "AnchoredPosition.x",
                                               "keys": [[0, d, "smooth"], [length, -d]]}]
    if m == "turn":
        return scale_keys(p, [[0, 1.12, "smooth"], [length, 1.18]]) + [
            {"path": p, "type": "RectTransform", "member": "LocalEulerAngles.z", "keys": [[0, -2.5, "smooth"], [length, 2.5]]}]
    raise ValueError(m)


def transition(t):
    """The cut from the previous photo to the new one, at the start of a page (the previous
    photo holds the last one): one kind a theme, used the same way on every page."""
    kind = t["transition"]
    prev, photo, flash = "Frame/Window/PreviousPhoto", "Frame/Window/Photo", "Frame/Window/Flash"
    ww = t["layout"]["frame"][2]
    if kind == "dissolve":
        return [{"path": prev, "type": "Image", "member": "Color.a", "keys": [[0, 1, "smooth"], [0.9, 0]]}] + \
            scale_keys(prev, [[0, 1.09, "smooth"], [0.9, 1.2]])
    if kind == "slide":
        return [{"path": prev, "type": "Image", "member": "Color.a", "keys": [[0, 1]]},
                {"path": prev, "type": "RectTransform", "member": "AnchoredPosition.x", "keys": [[0, 0, "smooth"], [0.6, -ww]]},
                {"path": photo, "type": "RectTransform", "member": "AnchoredPosition.y", "keys": [[0, 0]]}] + \
            scale_keys(prev, [[0, 1.05]])
    if kind == "flash":
        return [{"path": prev, "type": "Image", "member": "Color.a", "keys": [[0, 1, "constant"], [0.12, 0]]},
                {"path": flash, "type": "Image", "member": "Color.a", "keys": [[0, 0, "linear"], [0.1, 0.85, "smooth"], [0.6, 0]]}]
    if kind == "pop":
        return [{"path": prev, "type": "Image", "member": "Color.a", "keys": [[0, 1, "smooth"], [0.35, 0]]},
                {"path": "Frame", "type": "RectTransform", "member": "LocalScale.x", "keys": [[0, 0.9, "smooth"], [0.45, 1.0]]},
                {"path": "Frame", "type": "RectTransform", "member": "LocalScale.y", "keys": [[0, 0.9, "smooth"], [0.45, 1.0]]}]
    if kind == "turn":
        tilt = t["layout"].get("tilt", 0)
        return [{"path": prev, "type": "Image", "member": "Color.a", "keys": [[0, 1, "smooth"], [0.5, 0]]},
                {"path": "Frame", "type": "RectTransform", "member": "LocalEulerAngles.z",
                 "keys": [[0, tilt - 8, "smooth"], [0.7, tilt + 1.5, "smooth"], [t["page"], tilt - 1.5]]},
                {"path": "Frame", "type": "RectTransform", "member": "AnchoredPosition.x",
                 "keys": [[0, t["layout"]["frame"][0] - 60, "smooth"], [0.7, t["layout"]["frame"][0]]]}]
    raise ValueError(kind)


def slideshow_timeline(t, ornament_curves):
    """The controller and clips every library theme shares: an intro that sets the mood and shows
    the title, a page a photo (the driver's events turn the pages and change the quotes), an
    ending that holds the last photo and resolves, and the replay that starts over."""
    page, intro_len = t["page"], t.get("intro", 2.5)
    L = t["layout"]
    ty = L["title_y"]
    dy = L["date_y"]
    clips = {}
    entrance = t.get("title_entrance", "fade")
    title_keys = []
    if entrance == "slide":
        title_keys = [{"path": n, "type": "RectTransform", "member": "AnchoredPosition.x",
                       "keys": [[0.2, -720, "smooth"], [1.1, off]]} for n, off in (("Title", 0), ("TitleShadow", 3))]
    elif entrance == "drop":
        title_keys = [{"path": n, "type": "RectTransform", "member": "AnchoredPosition.y",
                       "keys": [[0.2, ty + 160, "smooth"], [1.1, ty - off]]} for n, off in (("Title", 0), ("TitleShadow", 3))]
    else:
        title_keys = scale_keys("Title", [[0.2, 1.15, "smooth"], [1.4, 1.0]])
    clips["intro"] = {"name": "Intro", "length": intro_len, "curves": photo_motion(t, intro_len) + title_keys + [
        {"path": "Title", "type": "Text", "member": "Color.a", "keys": [[0, 0], [0.2, 0, "smooth"], [1.2, 1]]},
        {"path": "TitleShadow", "type": "Text", "member": "Color.a", "keys": [[0, 0], [0.2, 0, "smooth"], [1.2, 0.5]]},
        {"path": "DateLine", "type": "RectTransform", "member": "AnchoredPosition.y", "keys": [[0.6, dy - 160, "smooth"], [1.5, dy]]},
        {"path": "CaptionA", "type": "Text", "member": "Color.a", "keys": [[0, 0]]},
        {"path": "CaptionB", "type": "Text", "member": "Color.a", "keys": [[0, 0]]},
        {"path": "Frame/Window/PreviousPhoto", "type": "Image", "member": "Color.a", "keys": [[0, 0]]},
        {"path": "Frame", "type": "RectTransform", "member": "LocalScale.x", "keys": [[0, 0.92, "smooth"], [1.0, 1.0]]},
        {"path": "Frame", "type": "RectTransform", "member": "LocalScale.y", "keys": [[0, 0.92, "smooth"], [1.0, 1.0]]},
    ] + ornament_curves_scaled(ornament_curves, page, intro_len), "events": [{"time": 0, "function": "falseValue"}]}
    clips["page"] = {"name": "Photo", "length": page, "loop": True, "curves": photo_motion(t, page) + transition(t) + [
        {"path": "Frame/Window/PreviousPhoto", "type": "Image", "member": "Color.r", "keys": [[0, 1]]},
        {"path": "Frame/Window/PreviousPhoto", "type": "Image", "member": "Color.g", "keys": [[0, 1]]},
        {"path": "Frame/Window/PreviousPhoto", "type": "Image", "member": "Color.b", "keys": [[0, 1]]},
        {"path": "Subtitle", "type": "Text", "member": "Color.a", "keys": [[0, 0.85, "smooth"], [0.4, 0]]},
        {"path": "CaptionA", "type": "Text", "member": "Color.a",
         "keys": [[0, 0], [0.4, 0, "smooth"], [0.9, 1, "linear"], [page - 0.6, 1, "smooth"], [page - 0.1, 0]]},
    ] + leak_keys(t) + ornament_curves, "events": [
        {"time": 0, "function": "BGChange"}, {"time": 0, "function": "CheckImageCount"},
        {"time": 0.05, "function": "ChangeQuote"}, {"time": 0.06, "function": "ChangeQuote"},
        {"time": 0.1, "function": "loadDuplicateImage1", "arg": 0}]}
    clips["ending"] = {"name": "Ending", "length": 3.0, "curves": [
        {"path": "Frame", "type": "RectTransform", "member": "LocalScale.x", "keys": [[0, 1, "smooth"], [2.4, 0.9]]},
        {"path": "Frame", "type": "RectTransform", "member": "LocalScale.y", "keys": [[0, 1, "smooth"], [2.4, 0.9]]},
        {"path": "Frame/Window/PreviousPhoto", "type": "Image", "member": "Color.a", "keys": [[0, 1, "smooth"], [0.8, 0]]},
        {"path": "Title", "type": "RectTransform", "member": "AnchoredPosition.y", "keys": [[0, ty, "smooth"], [2.0, ty - 50]]},
        {"path": "TitleShadow", "type": "RectTransform", "member": "AnchoredPosition.y", "keys": [[0, ty - 3, "smooth"], [2.0, ty - 53]]},
        {"path": "DateLine", "type": "RectTransform", "member": "LocalScale.x", "keys": [[0.5, 1, "smooth"], [1.5, 1.15]]},
        {"path": "DateLine", "type": "RectTransform", "member": "LocalScale.y", "keys": [[0.5, 1, "smooth"], [1.5, 1.15]]},
        {"path": "Fade", "type": "Image", "member": "Color.a", "keys": [[1.6, 0, "smooth"], [2.9, 0.85]]},
    ] + photo_motion(t, 3.0), "events": [{"time": 2.9, "function": "_End"}]}
    clips["replay"] = {"name": "Replay", "length": 0.1, "curves": [
        {"path": "Fade", "type": "Image", "member": "Color.a", "keys": [[0, 0]]}], "events": [{"time": 0, "function": "Startvideoloop"}]}
    controller = {"name": t["name"], "parameters": {"isFade": False, "isFinish": False, "isLoop": False},
                  "clips": [{"asset": f"anim/{k}.json"} for k in ("intro", "page", "ending", "replay")],
                  "defaultState": "Intro",
                  "states": [{"name": "Intro", "clip": "Intro"}, {"name": "Photo", "clip": "Photo", "loop": True},
                             {"name": "Ending", "clip": "Ending"}, {"name": "Replay", "clip": "Replay"}],
                  "transitions": [{"from": "Intro", "to": "Photo", "exitTime": 1.0},
                                  {"from": "Photo", "to": "Ending", "conditions": {"isFade": True}},
                                  {"from": "Photo", "to": "Ending", "conditions": {"isFinish": True}},
                                  {"from": "Ending", "to": "Replay", "conditions": {"isLoop": True}},
                                  {"from": "Replay", "to": "Intro", "exitTime": 1.0}]}
    return controller, clips


def leak_keys(t):
    """A soft light leak of the accent colour washes over each cut."""
    if not t.get("leak"):
        return []
    return [{"path": "Leak", "type": "Image", "member": "Color.a", "keys": [[0, 0, "smooth"], [0.35, 0.55, "smooth"], [1.4, 0]]},
            {"path": "Leak", "type": "RectTransform", "member": "AnchoredPosition.x", "keys": [[0, -320, "smooth"], [1.4, 120]]}]


def ornament_curves_scaled(curves, page, length):
    """The ornaments' page motion squeezed into another clip's length, so they move in the intro too."""
    out = []
    for c in curves:
        keys = [[k[0] * length / page] + k[1:] for k in c["keys"]]
        out.append(dict(c, keys=keys))
    return out


QUOTES = {
    "love": ["A day to remember", "You and me", "Every little moment", "Still my favourite", "Always", "Forever and a day", "Hand in hand", "My heart is yours"],
    "birthday": ["Make a wish", "Another trip around the sun", "Cake first", "Party time", "Best day ever", "Cheers to you", "Let's celebrate", "Many happy returns"],
    "travel": ["Where it all began", "The road ahead", "Wish you were here", "New horizons", "Far and away", "Golden light", "Home again", "Until next time"],
    "friends": ["Side by side", "Laughing all the way", "Good times", "Us, always", "The best company", "Never a dull day", "Friends like family", "Again soon"],
}


def document(t, ornament_nodes):
    p = t["palette"]
    quotes = [""] + [q for q in QUOTES[t["mood"]] for _ in (0, 1)]
    # Themes of types "3" and "4" carry the second component set: one photo in every slot.
    second = t.get("theme_type") in ("3", "4")
    root_components = [
        {"type": "Animator", "Controller": {"asset": "anim/controller.json"}},
        {"type": "VideoImageLoopVexa" if second else "VideoImageLoop",
         "VideoImg": [{"ref": f"{t['name']}/Frame/Window/Photo"}],
         "MainpreviewAnim": {"ref": t["name"]},
         "YourName_BDay_video": [{"ref": f"{t['name']}/{n}"} for n in ("Title", "Subtitle", "CaptionA", "CaptionB")],
         "Date_Bday_video": [{"ref": f"{t['name']}/DateLine/Day"}],
         "Month_Bday_video": [{"ref": f"{t['name']}/DateLine/Month"}],
         "bgImage": {"ref": f"{t['name']}/Frame/Window/PreviousPhoto"},
         "quates": quotes,
         "duplicateVideoImg": [{"ref": f"{t['name']}/Glow"}],
         "multipleInstanceOfSingleText": [{"textItem": [{"ref": f"{t['name']}/Title"}, {"ref": f"{t['name']}/TitleShadow"}]}]},
        {"type": "Anim_eventVexa" if second else "Anim_event"},
    ] + ([{"type": "BeatCut"}] if t.get("beat") else [])
    glow_alpha = t["layout"].get("glow", 0.18)
    children = [
        node("BeatReader", None, [{"type": "AudioSpectrum"}]),
        node("Backdrop", full_rect(), [image("media/backdrop.png")]),
        # The current photo, large and faint behind everything: ties the page's colours together.
        node("Glow", full_rect(), [image(None, [1, 1, 1, glow_alpha], crop=True)]),
        node("Veil", full_rect(), [image("media/backdrop.png", [1, 1, 1, t["layout"].get("veil", 0.65)])]),
    ]
    children += ornament_nodes[:0]
    back = [n for n in ornament_nodes if t.get("ornaments_behind")]
    front = [n for n in ornament_nodes if not t.get("ornaments_behind")]
    children += back
    children.append(photo_frame(t))
    if t["layout"].get("strip"):
        children += [node("StripL", {"anchorMin": [0, 0], "anchorMax": [0, 1], "anchoredPosition": [24, 0], "sizeDelta": [48, 0]},
                          [image("media/film.png")]),
                     node("StripR", {"anchorMin": [1, 0], "anchorMax": [1, 1], "anchoredPosition": [-24, 0], "sizeDelta": [48, 0]},
                          [image("media/film.png")])]
    if t.get("leak"):
        children.append(node("Leak", rect(-200, 380, 900, 900), [image("media/leak.png", rgba(p[2], 0.0))]))
    children += front
    children += title_card(t)
    children.append(date_badge(t))
    children.append(node("Fade", full_rect(), [image(None, rgba(p[1], 0))]))
    return {"format": 1, "objects": [node(t["name"], full_rect(), root_components, children)]}


# ---------------------------------------------------------------------------------------------
# Layouts: where the photo, the title, the captions and the date go.

LAYOUTS = {
    # One large framed photo, title above, captions and date below.
    "framed": dict(frame=(0, 30, 640, 880), border=14, title_y=548, caption_y=-478, date_y=-560),
    # The photo fills the screen; the texts sit on a band at the top and on the date pill.
    "full": dict(frame=(0, 0, 720, 1280), border=0, shadow=False, title_y=470, caption_y=360, date_y=-540, band=True, glow=0, veil=0),
    # A polaroid: white card, wide bottom margin, tilted.
    "polaroid": dict(frame=(0, 20, 580, 720), border=24, bottom=120, tilt=-3, title_y=520, caption_y=-440, date_y=-540),
    # A landscape postcard window across the middle over the photo's own blurred glow.
    "postcard": dict(frame=(0, 40, 660, 500), border=18, border_color="#fffaf0", title_y=420, caption_y=-290, date_y=-470, glow=0.45, veil=0.4),
    # A tall film frame between two sprocket strips.
    "filmstrip": dict(frame=(0, 10, 560, 960), border=0, strip=True, title_y=560, caption_y=-520, date_y=-588),
    # A small square print high on the page, room for large type below.
    "square": dict(frame=(0, 170, 600, 600), border=10, title_y=-250, caption_y=-350, date_y=-520),
}


def theme(name, category, mood, layout, motion, trans, palette, song, ornaments=None, page=3.5, beat=None,
          title_style="Bold", title_size=50, title_entrance="fade", order=None, leak=False, ornaments_behind=False,
          samples=("photo3.jpg", "photo1.jpg"), theme_type=None):
    return dict(name=name, category=category, mood=mood, layout=dict(LAYOUTS[layout], name=layout), motion=motion,
                transition=trans, palette=palette, song=song, ornaments=ornaments, page=page, beat=beat,
                title_style=title_style, title_size=title_size, title_entrance=title_entrance, order=order,
                leak=leak, ornaments_behind=ornaments_behind, samples=samples, theme_type=theme_type)


# Palettes: backdrop top, backdrop bottom, accent, ink (texts), and the date's ink.
RECIPES = [
    # Love
    theme("Hearts", "1", "love", "polaroid", "zoom-in", "turn", ["#5b1a3a", "#1e0a1a", "#ff6fa5", "#ffffff", "#3a0a22"],
          "slow-dance", ornaments="hearts", page=3.8, title_style="BoldAndItalic", order=2),
    theme("Roses", "1", "love", "full", "pan", "dissolve", ["#3a0410", "#12020a", "#e8324a", "#fff3f0", "#fff3f0"],
          "slow-dance", ornaments="petals", page=4.0, title_style="Italic", title_size=54, order=3, samples=("marigold.jpg", "photo4.jpg")),
    theme("Candlelight", "1", "love", "square", "zoom-out", "dissolve", ["#2a1706", "#0b0502", "#ffb347", "#fff0d6", "#2a1706"],
          "morning-walk", ornaments="bokeh", ornaments_behind=True, page=4.2, title_style="Italic", title_size=56,
          title_entrance="drop", order=4, leak=True, samples=("lake-dusk.jpg", "photo3.jpg")),
    theme("Moonlight", "1", "love", "framed", "turn", "dissolve", ["#0d1b3d", "#02040c", "#9fb8ff", "#eef3ff", "#0d1b3d"],
          "slow-dance", ornaments="stars", page=4.0, title_style="Normal", title_size=52, order=5, samples=("misty-pier.jpg", "lake-dusk.jpg")),
    theme("Valentine", "1", "love", "filmstrip", "zoom-in", "flash", ["#c2185b", "#4a0a2a", "#ffd1e1", "#ffffff", "#c2185b"],
          "demo-song", ornaments="hearts", page=2.6, beat=1.04, title_entrance="slide", order=6, samples=("photo2.jpg", "orange-blossom.jpg")),
    theme("Serenade", "1", "love", "framed", "zoom-out", "slide", ["#e6d7ff", "#7b5ea7", "#4b2c82", "#ffffff", "#ffffff"],
          "morning-walk", ornaments="petals", page=3.6, title_style="Italic", title_size=54, title_entrance="slide", order=7,
          samples=("orange-blossom.jpg", "photo2.jpg")),
    theme("Blossom", "1", "love", "square", "pan", "pop", ["#fde2e4", "#f7b2bd", "#8fbf9f", "#5a2a3a", "#ffffff"],
          "demo-song", ornaments="petals", page=3.0, title_entrance="drop", order=8, samples=("photo4.jpg", "marigold.jpg")),
    theme("Always", "1", "love", "full", "turn", "dissolve", ["#2e2a24", "#0f0d0a", "#d4af37", "#fff8e7", "#2e2a24"],
          "slow-dance", ornaments="sparkles", page=4.4, title_style="Normal", title_size=58, order=9, leak=True,
          samples=("jetty.jpg", "lake-dusk.jpg")),
    # Birthday
    theme("Balloons", "2", "birthday", "framed", "zoom-in", "pop", ["#4fc3f7", "#1a5fb4", "#ff4f7b", "#ffffff", "#ffffff"],
          "demo-song", ornaments="balloons", page=3.0, beat=1.03, title_entrance="drop", order=1, samples=("photo4.jpg", "marigold.jpg")),
    theme("Confetti", "2", "birthday", "full", "zoom-out", "flash", ["#2b0b4a", "#10031f", "#ffd23f", "#ffffff", "#2b0b4a"],
          "party-lights", ornaments="confetti", page=2.2, beat=1.05, title_entrance="slide", order=2, samples=("orange-blossom.jpg", "photo2.jpg")),
    theme("PartyTime", "2", "birthday", "square", "turn", "pop", ["#ff3d7f", "#3a0ca3", "#3df2ff", "#ffffff", "#3a0ca3"],
          "party-lights", ornaments="stars", page=2.4, beat=1.06, title_size=58, title_entrance="drop", order=3, samples=("city-lattice.jpg", "autumn-leaf.jpg")),
    theme("Sparkler", "2", "birthday", "polaroid", "pan", "flash", ["#141414", "#000000", "#ffcc66", "#fff6e0", "#141414"],
          "open-road", ornaments="sparkles", page=3.0, title_style="BoldAndItalic", order=4, leak=True, samples=("photo3.jpg", "dandelion.jpg")),
    # Travel
    theme("Postcard", "3", "travel", "postcard", "pan", "slide", ["#f3e9d2", "#c9b48a", "#b5523b", "#3b2a1a", "#fff8ea"],
          "open-road", page=3.6, title_style="BoldAndItalic", title_entrance="slide", order=2, samples=("beach-waves.jpg", "dune-grass.jpg")),
    theme("Horizon", "3", "travel", "full", "zoom-in", "dissolve", ["#0b3954", "#02121c", "#ffb74d", "#ffffff", "#0b3954"],
          "morning-walk", ornaments="bokeh", page=4.5, title_style="Normal", title_size=56, order=3, leak=True, samples=("lake-dusk.jpg", "photo3.jpg")),
    theme("Roadtrip", "3", "travel", "filmstrip", "pan", "slide", ["#f4a259", "#5b3a29", "#f4e285", "#2b1608", "#5b3a29"],
          "open-road", page=3.0, beat=1.03, title_entrance="slide", order=4, samples=("storm-plain.jpg", "dune-grass.jpg")),
    theme("Wanderlust", "3", "travel", "polaroid", "zoom-out", "turn", ["#e0f2f1", "#80cbc4", "#00796b", "#00463e", "#ffffff"],
          "morning-walk", ornaments="leaves", page=3.8, title_style="Italic", title_size=54, order=5, samples=("treetops.jpg", "photo1.jpg")),
    # Type "4", a lyric theme: one photo, large, under the lines that come with the song.
    theme("Ballad", "1", "love", "full", "zoom-in", "dissolve", ["#1d2b53", "#0a0f24", "#f7b267", "#fff7ec", "#1d2b53"],
          "slow-dance", ornaments="bokeh", page=4.0, title_style="Italic", title_size=60, title_entrance="fade", order=10,
          leak=True, samples=("misty-pier.jpg", "lake-dusk.jpg"), theme_type="4"),
    # Friends
    theme("Polaroid", "4", "friends", "polaroid", "turn", "slide", ["#fdf6e3", "#e8dcc0", "#e76f51", "#264653", "#fdf6e3"],
          "open-road", ornaments="confetti", page=3.2, title_entrance="drop", order=3, samples=("jetty.jpg", "autumn-leaf.jpg")),
    theme("GoodTimes", "4", "friends", "framed", "pan", "flash", ["#ffb703", "#fb8500", "#023047", "#1d1a3a", "#ffffff"],
          "party-lights", ornaments="sparkles", page=2.4, beat=1.05, title_size=56, title_entrance="slide", order=4, samples=("dandelion.jpg", "marigold.jpg")),
    # Type "3": one photo, and the song is picked from the host's song list for this kind of theme.
    theme("Mixtape", "4", "friends", "filmstrip", "turn", "flash", ["#00b3a4", "#023d3a", "#ffe156", "#ffffff", "#023d3a"],
          "party-lights", ornaments="stars", page=2.8, title_style="BoldAndItalic", title_size=58, title_entrance="drop", order=6,
          samples=("city-lattice.jpg", "jetty.jpg"), theme_type="3"),
]


def build(t):
    import random
    folder = os.path.join(THEMES, t["name"])
    # The cell's picture is a screenshot of the theme playing (scripts/make-theme-covers): kept.
    cover_path = os.path.join(folder, "media", "cover.jpg")
    cover = open(cover_path, "rb").read() if os.path.exists(cover_path) else None
    if os.path.isdir(folder):
        shutil.rmtree(folder)
    media = os.path.join(folder, "media")
    os.makedirs(os.path.join(folder, "anim"))
    os.makedirs(media)
    rng = random.Random(t["name"])
    ornament_nodes, ornament_curves = ornament_layer(t, rng)
    controller, clips = slideshow_timeline(t, ornament_curves)
    doc = document(t, ornament_nodes)

    def dump(path, obj):
        with open(os.path.join(folder, path), "w") as f:
            json.dump(obj, f, indent=1)
            f.write("\n")

    dump(f"{t['name']}.json", doc)
    dump("anim/controller.json", controller)
    for k, clip in clips.items():
        dump(f"anim/{k}.json", clip)
    dump("manifest.json", {"format": 1, "name": t["name"], "objects": {t["name"]: f"{t['name']}.json"}})
    entry = {"category": t["category"], "order": t["order"], "video_type": "Slide", "song": "media/song.mp3",
             "number_of_image": 1 if t.get("theme_type") else 6, "image_width": 720, "image_height": 1280}
    if t.get("theme_type"):
        entry["theme_type"] = t["theme_type"]
    if cover:
        with open(cover_path, "wb") as f:
            f.write(cover)
        entry["picture"] = "media/cover.jpg"
    dump("catalogue.json", entry)

    write_png(os.path.join(media, "backdrop.png"), backdrop(t["palette"]))
    write_png(os.path.join(media, "shadow.png"), soft_shadow())
    write_png(os.path.join(media, "badge.png"), pill())
    if t.get("ornaments"):
        shape = ORNAMENT_MOTION[t["ornaments"]][0]
        write_png(os.path.join(media, f"{shape}.png"), sprite(shape, 128 if shape == "balloon" else 96))
    if t["layout"].get("strip"):
        write_png(os.path.join(media, "film.png"), film_strip())
    if t.get("leak"):
        write_png(os.path.join(media, "leak.png"), light_leak())
    sample_photo(t["samples"][0], os.path.join(media, "sample-a.jpg"))
    sample_photo(t["samples"][1], os.path.join(media, "sample-b.jpg"))
    shutil.copy(os.path.join(DEMO, "songs", t["song"] + ".mp3"), os.path.join(media, "song.mp3"))
    print(os.path.relpath(folder, ROOT))


if __name__ == "__main__":
    import sys
    # With names, only those recipes; --names prints the library's names for other scripts.
    if sys.argv[1:] == ["--names"]:
        print(" ".join(r["name"] for r in RECIPES))
        sys.exit(0)
    for recipe in RECIPES:
        if len(sys.argv) == 1 or recipe["name"] in sys.argv[1:]:
            build(recipe)
