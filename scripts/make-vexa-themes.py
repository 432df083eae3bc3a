#!/usr/bin/python3
"""Writes the Vexa editor's built-in themes (content/resources/recording_theme/NAME.json and the
folder NAME/ with its clips, controller and pictures) from the building blocks of
make-themes.py: the picture makers, the document nodes and the palette helpers.

Every built-in theme shows the user's single photo, their name and message and today's date; the
editor's filter and overlay apply to the photo slots listed in the filler. Each recipe below has
its own layout, motion, palette, typography and page change. The output is plain theme data;
nothing here is code the program runs. The same recipes give the same files.

/usr/bin/python3 scripts/make-vexa-themes.py [NAME...] from the repository root.
"""
import importlib.util
import json
import math
import os
import random

import numpy as np

HERE = os.path.dirname(os.path.abspath(__file__))
_spec = importlib.util.spec_from_file_location("library_blocks", os.path.join(HERE, "make-themes.py"))
B = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(B)

OUT = os.path.join(B.ROOT, "content", "resources", "recording_theme")
W, H = B.W, B.H
PAGE = 16.0      # the looping page clip: four photo moves of four seconds
INTRO, FINISH = 2.0, 2.4

node, rect, full_rect, rgba, text = B.node, B.rect, B.full_rect, B.rgba, B.text


def image(sprite=None, color=None, crop=False):
    return B.image(sprite, color, crop)


def curve(path, member, keys, type_="RectTransform"):
    return {"path": path, "type": type_, "member": member, "keys": keys}


def scale(path, keys):
    return [curve(path, "LocalScale.x", keys), curve(path, "LocalScale.y", keys)]


def every(step, length, make):
    """Keys repeated every `step` seconds over `length`: make(t0) gives the keys of one step."""
    keys = []
    t = 0.0
    while t < length - 1e-6:
        keys += make(t)
        t += step
    return keys


# ---------------------------------------------------------------------------------------------
# Pictures only these themes draw (the rest come from make-themes.py).

def window_frame(w=560, h=700, border=34, bar=14, radius=40, color="#eef6fb"):
    """A window's white frame with a cross of glazing bars: opaque around a rounded pane."""
    u, v = B.grid(w, h)
    x, y = u * w, v * h
    ix, iy = np.clip(x, border + radius, w - border - radius), np.clip(y, border + radius, h - border - radius)
    inside = np.hypot(x - ix, y - iy) < radius
    bars = (np.abs(x - w / 2) < bar / 2) | (np.abs(y - h * 0.42) < bar / 2)
    a = np.where(inside & ~bars, 0.0, 1.0)
    shade = 1 - 0.12 * (v ** 2)
    img = np.dstack([np.ones((h, w, 3)) * B.rgb(color) * shade[..., None], a])
    return img


def snow_hills(w=360, h=200):
    """Two soft white drifts along the bottom of the picture."""
    u, v = B.grid(w, h)
    a1 = v > 0.55 + 0.18 * np.sin(u * 5.2 + 0.6)
    a2 = v > 0.35 + 0.22 * np.sin(u * 3.1 + 2.2)
    img = np.zeros((h, w, 4))
    img[a2] = [0.80, 0.88, 0.95, 1]
    img[a1] = [0.95, 0.98, 1.0, 1]
    return img


def burst(size=512, count=18):
    """Rays from the middle, fading out: the light behind a title."""
    u, v = B.grid(size, size)
    x, y = u - 0.5, v - 0.5
    ang, r = np.arctan2(y, x), np.hypot(x, y) * 2
    rays = (np.cos(ang * count) * 0.5 + 0.5) ** 6
    a = rays * np.clip(1 - r, 0, 1) ** 1.5
    return np.dstack([np.ones((size, size, 3)), a])


def paper(palette, w=360, h=640):
    """Warm paper: a light gradient with fibres of the accent colour, for the light theme."""
    img = B.backdrop([palette[0], palette[1], palette[0]], glow_at=(0.5, 0.2), w=w, h=h)
    rng = np.random.default_rng(7)
    fibres = rng.random((h, w)) > 0.985
    img[fibres, :3] = img[fibres, :3] * 0.93
    return img


def polaroid(w=300, h=360, border=18, bottom=70):
    """A polaroid's white card (its window is where the photo goes)."""
    img = np.ones((h, w, 4))
    img[..., :3] = [0.99, 0.98, 0.96]
    return img


def ring(size=256, width=0.06):
    u, v = B.grid(size, size)
    r = np.hypot(u - 0.5, v - 0.5) * 2
    a = np.clip(1 - np.abs(r - (1 - width)) / width, 0, 1)
    glow = np.exp(-((r - (1 - width)) / (width * 3)) ** 2) * 0.5
    return np.dstack([np.ones((size, size, 3)), np.clip(a + glow, 0, 1)])


def stamp(size=200):
    """A round postmark: two rings and ticks, which turns slowly around the date."""
    u, v = B.grid(size, size)
    x, y = u - 0.5, v - 0.5
    r = np.hypot(x, y) * 2
    ang = np.arctan2(y, x)
    outer = np.abs(r - 0.94) < 0.035
    inner = np.abs(r - 0.72) < 0.02
    ticks = (r > 0.76) & (r < 0.9) & ((np.cos(ang * 24) > 0.8))
    a = (outer | inner | ticks).astype(float)
    return np.dstack([np.ones((size, size, 3)), a])


# ---------------------------------------------------------------------------------------------
# The parts every built-in theme shares: the root with its filler, the controller and its clips.

def theme_root(name, children, photo_slots, copies, names, day, month, nametag=None, mirrors=None,
               rotating=(), text_copies=(), particles=()):
    filler = {
        "type": "VideoImageLoopVexa",
        "VideoImg": [{"ref": f"{name}/{p}"} for p in photo_slots],
        "MainpreviewAnim": {"ref": name},
        "YourName_BDay_video": [{"ref": f"{name}/{p}"} for p in names],
        "Date_Bday_video": [{"ref": f"{name}/{day}"}],
        "Month_Bday_video": [{"ref": f"{name}/{month}"}],
        "duplicateVideoImg": [{"ref": f"{name}/{p}"} for p in copies],
        "rotateImageList": [{"ref": f"{name}/{p}"} for p in rotating],
        "multipleInstanceOfSingleText": [{"textItem": [{"ref": f"{name}/{p}"} for p in group]} for group in text_copies],
    }
    if particles:
        # Paused and resumed with the theme.
        filler["particalsystemList"] = [{"ref": f"{name}/{p}", "component": "ParticleSystem"} for p in particles]
    if nametag:
        filler["Name_BDay_video"] = [{"ref": f"{name}/{nametag}"}]
    if mirrors:
        # Image mirror groups: the first picture of each group gives its photo to the others.
        filler["multipleVideoImg"] = [{"Img": [{"ref": f"{name}/{p}"} for p in group]} for group in mirrors]
    return {"format": 1, "objects": [node(name, full_rect(), [
        {"type": "Animator", "Controller": {"asset": f"recording_theme/{name}/anim/controller.json"}},
        filler,
        {"type": "Anim_eventVexa"},
    ], children)]}


def controller(name):
    clip = lambda c: {"asset": f"recording_theme/{name}/anim/{c}.json"}
    return {
        "name": name,
        "parameters": {"isFade": False, "isFinish": False, "isLoop": False},
        "clips": [clip("intro"), clip("page"), clip("finish"), clip("replay")],
        "defaultState": "Intro",
        "states": [{"name": "Intro", "clip": "Intro"}, {"name": "Page", "clip": "Page"},
                   {"name": "Finish", "clip": "Finish"}, {"name": "Replay", "clip": "Replay"}],
        "transitions": [
            {"from": "Intro", "to": "Page", "exitTime": 1.0},
            {"from": "Page", "to": "Finish", "conditions": {"isFinish": True}},
            {"from": "Page", "to": "Finish", "conditions": {"isFade": True}},
            {"from": "Finish", "to": "Replay", "conditions": {"isLoop": True}},
            {"from": "Replay", "to": "Intro", "exitTime": 1.0},
        ],
    }


def clips(intro, page, finish):
    """The four clips with the events every built-in theme raises: the intro resets the flags, the
    page turns every four seconds and ends the video, the finish ends it, the replay restarts."""
    return {
        "intro": {"name": "Intro", "length": INTRO, "curves": intro, "events": [{"time": 0, "function": "falseValue"}]},
        "page": {"name": "Page", "length": PAGE, "curves": page, "events":
                 [{"time": 0, "function": "BGChange"}] + [{"time": t, "function": "CheckImageCount"} for t in (4, 8, 12)]
                 + [{"time": PAGE - 0.1, "function": "isVideoFinish"}]},
        "finish": {"name": "Finish", "length": FINISH, "curves": finish, "events": [{"time": FINISH - 0.1, "function": "_End"}]},
        "replay": {"name": "Replay", "length": 0.1, "curves": [], "events": [{"time": 0, "function": "Startvideoloop"}]},
    }


def drifting(prefix, sprite, count, rng, tints, sizes, direction, xs=(-340, 340), alpha=(0.5, 0.9), sway=30, spin=40):
    """Ornaments that cross the picture through the page's length and wrap off screen, so the
    loop has no seam: `direction` 1 rises, -1 falls."""
    nodes, curves = [], []
    for i in range(count):
        size = rng.uniform(*sizes)
        x = rng.uniform(*xs)
        name = f"{prefix}{i}"
        nodes.append(node(name, rect(round(x), 0, round(size), round(size)), [image(sprite, rgba(tints[i % len(tints)], rng.uniform(*alpha)))]))
        path = f"{prefix}s/{name}"
        y0, y1 = -700 * direction, 700 * direction
        frac = rng.uniform(0.05, 0.95)
        ys = y0 + (y1 - y0) * frac
        # Each crosses twice a page (at its own speed), entering where the other pass left off.
        half = PAGE / 2
        cut = half * (1 - frac)
        keys = [[0, round(ys), "linear"], [cut, y1, "constant"], [cut + 1e-3, y0, "linear"], [half, round(ys), "linear"],
                [half + cut, y1, "constant"], [half + cut + 1e-3, y0, "linear"], [PAGE, round(ys)]]
        curves.append(curve(path, "AnchoredPosition.y", keys))
        s = rng.uniform(-sway, sway)
        curves.append(curve(path, "AnchoredPosition.x", [[0, round(x), "smooth"], [PAGE / 4, round(x + s), "smooth"],
                                                          [PAGE / 2, round(x), "smooth"], [PAGE * 3 / 4, round(x - s), "smooth"], [PAGE, round(x)]]))
        r = rng.choice([-1, 1]) * spin
        curves.append(curve(path, "LocalEulerAngles.z", [[0, 0, "linear"], [PAGE, round(r * 4)]]))
    return node(f"{prefix}s", full_rect(), None, nodes), curves


# ---------------------------------------------------------------------------------------------
# Graduation: navy and gold, the photo a wide band across the upper picture that pans, gold rules
# that draw themselves, a bold capital title over a turning burst, stars that rise along the edges.

def graduation(name="Graduation"):
    p = ["#12224a", "#050a1c", "#f2c14e", "#fdf6e3", "#12224a"]
    gold, ink = rgba(p[2]), rgba(p[3])
    m = f"recording_theme/{name}/"
    rng = random.Random(11)
    stars, star_curves = drifting("Star", m + "star.png", 10, rng, [p[2], p[3]], (18, 40), 1, xs=(-340, 340), alpha=(0.45, 0.9), spin=25)
    band_y, band_h = 170, 700
    children = [
        node("Backdrop", full_rect(), [image(m + "navy.png")]),
        node("Burst", rect(0, -360, 900, 900), [image(m + "burst.png", gold[:3] + [0.18]), {"type": "RotateImageVexa", "rotateSpeed": 6}]),
        stars,
        node("Band", rect(0, band_y, W, band_h), [{"type": "RectMask"}], [
            node("Echo", rect(0, 0, W + 200, band_h + 120), [image(m + "sample.jpg", [1, 1, 1, 1], crop=True)]),
            node("Photo", rect(0, 0, W + 200, band_h + 120), [image(m + "sample.jpg", crop=True)]),
            node("Flash", rect(0, 0, W, band_h), [image(None, [1, 0.95, 0.8, 0])]),
            node("Shade", rect(0, -band_h / 2 + 60, W, 120), [image(m + "shade.png", [0.02, 0.04, 0.11, 0.7])]),
        ]),
        node("RuleTop", rect(0, band_y + band_h / 2 + 4, W, 8), [image(None, gold)]),
        node("RuleBottom", rect(0, band_y - band_h / 2 - 4, W, 8), [image(None, gold)]),
        node("Year", rect(0, band_y - band_h / 2 + 44, 640, 50), [text("CLASS OF 2027", 30, ink, "Bold", best_fit=False)]),
        node("TitleShadow", rect(3, -317, 700, 90), [text("CONGRATULATIONS", 56, [0, 0, 0, 0.6], "Bold", min_size=24)]),
        node("Title", rect(0, -314, 700, 90), [text("CONGRATULATIONS", 56, gold, "Bold", min_size=24)]),
        node("Name", rect(0, -404, 680, 80), [text("Maya", 60, ink, "Bold", min_size=24)]),
        node("Wish", rect(0, -488, 640, 80), [text("The world is ready for you. Go and make it yours.", 28, ink[:3] + [0.9], "Italic", min_size=16)]),
        node("DateTag", rect(-236, 576, 200, 64), [image(m + "badge.png", gold[:3] + [0.9])], [
            node("Day", rect(-36, 0, 60, 54), [text("1", 30, rgba(p[4]), "Bold", "MiddleRight", False)]),
            node("Month", rect(54, 0, 108, 54), [text("January", 22, rgba(p[4]), "Normal", "MiddleLeft", False)]),
        ]),
    ]
    doc = theme_root(name, children, ["Band/Photo"], ["Band/Echo"], ["Name", "Wish"], "DateTag/Day", "DateTag/Month",
                     rotating=["Burst"], text_copies=[["Title", "TitleShadow"]])
    # The band opens from a line, the rules draw out from the middle, the title rises letter-high.
    intro = [curve("Band", "LocalScale.y", [[0, 0.01, "smooth"], [0.8, 1.0]]),
             curve("RuleTop", "AnchoredPosition.y", [[0, band_y + 4, "smooth"], [0.8, band_y + band_h / 2 + 4]]),
             curve("RuleBottom", "AnchoredPosition.y", [[0, band_y - 4, "smooth"], [0.8, band_y - band_h / 2 - 4]]),
             curve("RuleTop", "LocalScale.x", [[0, 0, "smooth"], [0.5, 1]]),
             curve("RuleBottom", "LocalScale.x", [[0, 0, "smooth"], [0.5, 1]]),
             curve("Band/Photo", "AnchoredPosition.x", [[0, 100, "smooth"], [INTRO, 100]]),
             curve("Title", "AnchoredPosition.y", [[0.3, -380, "smooth"], [1.1, -314]]),
             curve("TitleShadow", "AnchoredPosition.y", [[0.3, -383, "smooth"], [1.1, -317]]),
             curve("Title", "Color.a", [[0.3, 0, "smooth"], [1.1, 1]], "Text"),
             curve("TitleShadow", "Color.a", [[0.3, 0, "smooth"], [1.1, 0.6]], "Text"),
             curve("Name", "Color.a", [[0, 0], [0.9, 0, "smooth"], [1.6, 1]], "Text"),
             curve("Wish", "Color.a", [[0, 0], [1.2, 0, "smooth"], [2.0, 0.9]], "Text"),
             curve("Year", "Color.a", [[0, 0], [0.8, 0, "smooth"], [1.4, 1]], "Text"),
             curve("DateTag", "AnchoredPosition.x", [[0.6, -500, "smooth"], [1.4, -236]]),
             curve("Burst", "Color.a", [[0, 0, "smooth"], [INTRO, 0.18]], "Image")]
    # The photo pans across the band, one way then back, zooming a little on every move; each
    # four-second move starts with a warm flash over the band.
    pan = every(4, PAGE, lambda t: [[t, 100 if (t // 4) % 2 == 0 else -100, "smooth"]]) + [[PAGE, 100]]
    zoom = every(4, PAGE, lambda t: [[t, 1.0, "smooth"], [t + 3.6, 1.08, "smooth"]]) + [[PAGE, 1.0]]
    flash = every(4, PAGE, lambda t: [[t, 0.55 if t > 0 else 0, "smooth"], [t + 0.5, 0, "constant"]])
    page = ([curve("Band/Photo", "AnchoredPosition.x", pan)] + scale("Band/Photo", zoom)
            + [curve("Band/Echo", "AnchoredPosition.x", [[k[0], -k[1] * 0.5] + k[2:] for k in pan])]
            + [curve("Band/Flash", "Color.a", flash, "Image")]
            + scale("Title", every(2, PAGE, lambda t: [[t, 1.0, "smooth"], [t + 0.15, 1.05, "smooth"], [t + 0.6, 1.0]]))
            + star_curves)
    finish = ([curve("Band", "LocalScale.y", [[0, 1, "smooth"], [1.6, 0.82]]),
               curve("Band/Photo", "AnchoredPosition.x", [[0, 100, "smooth"], [FINISH, 60]])]
              + scale("Title", [[0, 1, "smooth"], [0.8, 1.12, "smooth"], [1.6, 1.04]])
              + [curve("Band/Flash", "Color.a", [[0, 0, "smooth"], [0.3, 0.4, "smooth"], [1.2, 0]], "Image")])
    pictures = {
        "navy.png": B.backdrop(p, glow_at=(0.5, 0.8)),
        "burst.png": burst(),
        "star.png": B.sprite("star"),
        "badge.png": B.pill(200, 64),
        "shade.png": vertical_fade(),
    }
    return doc, clips(intro, page, finish), pictures, "city-lattice.jpg"


def vertical_fade(w=8, h=128):
    """Transparent at the top, opaque at the bottom: a shade that lets a line read over a photo."""
    u, v = B.grid(w, h)
    return np.dstack([np.ones((h, w, 3)), v])


# ---------------------------------------------------------------------------------------------
# Snowfall: the photo seen through a frosted window on a winter night, snow falling in front,
# drifts at the bottom, a serif-free italic greeting above and a red ribbon with the date.

def snowfall(name="Snowfall"):
    p = ["#0c2f4a", "#03101d", "#bfe9ff", "#ffffff", "#d7263d"]
    ice, ink, red = rgba(p[2]), rgba(p[3]), rgba(p[4])
    m = f"recording_theme/{name}/"
    rng = random.Random(5)
    flakes, flake_curves = drifting("Flake", m + "flake.png", 22, rng, [p[3], p[2]], (10, 26), -1, xs=(-350, 350), alpha=(0.55, 0.95), sway=40, spin=60)
    wx, wy, ww, wh = 0, 80, 560, 700
    children = [
        node("Backdrop", full_rect(), [image(m + "night.png")]),
        node("Glow", rect(0, wy, 900, 900), [image(m + "glow.png", ice[:3] + [0.35])]),
        node("Window", rect(wx, wy, ww, wh), None, [
            node("Pane", rect(0, 0, ww - 40, wh - 40), [{"type": "RectMask"}], [
                node("Photo", rect(0, 0, ww, wh), [image(m + "sample.jpg", crop=True)]),
                node("Frost", rect(0, 0, ww, wh), [image(m + "frost.png", [1, 1, 1, 0.2])]),
            ]),
            node("Frame", rect(0, 0, ww, wh), [image(m + "window.png")]),
            node("Sill", rect(0, -wh / 2 - 10, ww + 60, 34), [image(None, rgba("#dfeaf2"))]),
        ]),
        node("Hills", rect(0, -560, W, 200), [image(m + "hills.png")]),
        # Fine snow in front of everything: a particle system seen by its own camera, whose
        # picture the raw image lays over the theme (the camera clears to nothing).
        node("SnowView", full_rect(), [{"type": "RawImage", "RaycastTarget": False},
                                       {"type": "CameraFeed", "Camera": {"ref": f"{name}/SnowStage/Camera"}, "Image": {"ref": f"{name}/SnowView"}}]),
        {"name": "SnowStage", "children": [
            {"name": "Camera", "position": [0, 0, -10], "components": [
                {"type": "Camera", "Orthographic": True, "OrthographicSize": 6.4, "BackgroundColor": [0, 0, 0, 0]}]},
            {"name": "Snow", "position": [0, 7, 0], "components": [
                {"type": "ParticleSystem", "Material": {"asset": m + "snow.material"},
                 "Main": {"Loop": True, "Duration": 5, "StartLifetime": 7, "StartSpeed": 0, "StartSize": 0.16,
                          "StartColor": [1, 1, 1, 0.9], "MaxParticles": 400},
                 "Emission": {"RateOverTime": 40}, "Shape": {"Kind": "Box", "BoxSize": [8, 0.2, 1]},
                 "VelocityOverLifetime": {"Enabled": True, "Velocity": [0.25, -2.1, 0]}}]},
        ]},
        flakes,
        node("TitleShadow", rect(2, 567, 700, 90), [text("Season's Greetings", 54, [0, 0, 0.05, 0.6], "Italic", min_size=24)]),
        node("Title", rect(0, 570, 700, 90), [text("Season's Greetings", 54, ice, "Italic", min_size=24)]),
        node("Name", rect(0, -345, 680, 70), [text("Maya", 46, ink, "Bold", min_size=22)]),
        node("Wish", rect(0, -418, 620, 80), [text("Warm wishes for the cold nights, and a bright new year.", 26, ink[:3] + [0.92], "Normal", min_size=16)]),
        node("Ribbon", rect(0, 484, 300, 56), [image(m + "badge.png", red)], [
            node("Day", rect(-44, 0, 70, 50), [text("1", 28, ink, "Bold", "MiddleRight", False)]),
            node("Month", rect(74, 0, 130, 50), [text("January", 24, ink, "Normal", "MiddleLeft", False)]),
        ]),
    ]
    doc = theme_root(name, children, ["Window/Pane/Photo"], [], ["Name", "Wish"], "Ribbon/Day", "Ribbon/Month",
                     text_copies=[["Title", "TitleShadow"]], particles=["SnowStage/Snow"])
    # The window slides down into place and swings to rest; the greeting fades in under the ribbon.
    intro = ([curve("Window", "AnchoredPosition.y", [[0, 900, "smooth"], [1.0, wy - 12, "smooth"], [1.3, wy]]),
              curve("Window", "LocalEulerAngles.z", [[0, 6, "smooth"], [1.0, -2, "smooth"], [1.5, 0]]),
              curve("Title", "Color.a", [[0, 0], [0.8, 0, "smooth"], [1.6, 1]], "Text"),
              curve("TitleShadow", "Color.a", [[0, 0], [0.8, 0, "smooth"], [1.6, 0.6]], "Text"),
              curve("Ribbon", "LocalScale.x", [[0.4, 0, "smooth"], [1.0, 1]]),
              curve("Name", "Color.a", [[0, 0], [1.0, 0, "smooth"], [1.6, 1]], "Text"),
              curve("Wish", "Color.a", [[0, 0], [1.3, 0, "smooth"], [2.0, 0.92]], "Text")]
             + flake_curves_at_rest(flake_curves))
    # Inside the pane the photo zooms slowly and turns a little, a new way every four seconds;
    # the frost breathes over the glass at each turn and the glow behind pulses slowly.
    zoom = every(4, PAGE, lambda t: [[t, 1.04, "smooth"], [t + 2, 1.12, "smooth"]]) + [[PAGE, 1.04]]
    turn = every(4, PAGE, lambda t: [[t, 0, "smooth"], [t + 2, 2.5 if (t // 4) % 2 == 0 else -2.5, "smooth"]]) + [[PAGE, 0]]
    frost = every(4, PAGE, lambda t: [[t, 0.2, "smooth"], [t + 0.5, 0.55 if t > 0 else 0.2, "smooth"], [t + 1.4, 0.2]])
    page = (scale("Window/Pane/Photo", zoom) + [curve("Window/Pane/Photo", "LocalEulerAngles.z", turn),
            curve("Window/Pane/Frost", "Color.a", frost, "Image"),
            curve("Glow", "Color.a", [[0, 0.35, "smooth"], [PAGE / 4, 0.5, "smooth"], [PAGE / 2, 0.35, "smooth"], [PAGE * 3 / 4, 0.5, "smooth"], [PAGE, 0.35]], "Image"),
            curve("Window", "LocalEulerAngles.z", [[0, 0, "smooth"], [PAGE / 4, 0.8, "smooth"], [PAGE / 2, 0, "smooth"], [PAGE * 3 / 4, -0.8, "smooth"], [PAGE, 0]])]
            + flake_curves)
    finish = (scale("Window", [[0, 1, "smooth"], [1.6, 1.06]])
              + [curve("Window/Pane/Frost", "Color.a", [[0, 0.2, "smooth"], [1.8, 0.7]], "Image")]
              + flake_curves_at_rest(flake_curves, FINISH))
    pictures = {
        "night.png": B.backdrop(p, glow_at=(0.5, 0.3)),
        "glow.png": soft_glow(),
        "window.png": window_frame(),
        "frost.png": frost_edge(),
        "hills.png": snow_hills(),
        "flake.png": B.sprite("sparkle"),
        "badge.png": B.pill(300, 56),
    }
    return doc, clips(intro, page, finish), pictures, "misty-pier.jpg"


def flake_curves_at_rest(flake_curves, length=None):
    """The snow keeps falling through the intro and the finish: the page's fall, played from its start."""
    length = length or INTRO
    out = []
    for c in flake_curves:
        if c["member"] == "AnchoredPosition.y":
            out.append(c)
    return out


def soft_glow(size=256):
    """A round glow that fades to nothing at its edge."""
    u, v = B.grid(size, size)
    r = np.hypot(u - 0.5, v - 0.5) * 2
    return np.dstack([np.ones((size, size, 3)), np.exp(-(r / 0.55) ** 2) * np.clip(1 - r, 0, 1)])


def frost_edge(w=280, h=350):
    """Frost gathered at the pane's corners, clear in the middle."""
    u, v = B.grid(w, h)
    d = np.maximum(np.abs(u - 0.5) * 2, np.abs(v - 0.5) * 2)
    rng = np.random.default_rng(3)
    a = np.clip((d - 0.6) / 0.4, 0, 1) ** 1.5 * (0.7 + 0.3 * rng.random((h, w)))
    return np.dstack([np.ones((h, w, 3)), a])


# ---------------------------------------------------------------------------------------------
# ThankYou: a light paper theme: three polaroids of the photo stacked at angles (one photo,
# mirrored into the two cards behind), the top card dealt off and back every four seconds,
# a large coral italic title, dark ink and a postmark that turns around the date.

def thank_you(name="ThankYou"):
    p = ["#fbf1e6", "#f1d8c3", "#e07a5f", "#3d405b", "#81b29a"]
    coral, ink, sage = rgba(p[2]), rgba(p[3]), rgba(p[4])
    m = f"recording_theme/{name}/"
    rng = random.Random(3)
    dots, dot_curves = drifting("Dot", m + "dot.png", 12, rng, [p[2], p[4], p[3]], (10, 22), -1, xs=(-340, 340), alpha=(0.35, 0.7), sway=50, spin=10)

    def card(key, x, y, tilt):
        return node(key, rect(x, y, 420, 500), None, [
            node("Shadow", rect(8, -14, 490, 570), [image(m + "shadow.png", [0.25, 0.15, 0.1, 0.4])]),
            node("Card", rect(0, 0, 420, 500), [image(None, [0.995, 0.985, 0.965, 1])]),
            # The photo fills its window exactly: a tilted card's mask would let a larger one show past the card.
            node("Window", rect(0, 30, 380, 400), None, [
                node("Photo", rect(0, 0, 380, 400), [image(m + "sample.jpg", crop=True)]),
            ]),
        ], rotation=tilt)
    cy = 120
    children = [
        node("Backdrop", full_rect(), [image(m + "paper.png")]),
        dots,
        node("Stack", rect(0, cy, 10, 10), None, [
            card("Back", -60, 20, -9),
            card("Middle", 50, -10, 7),
            card("Top", 0, 0, -2),
        ]),
        node("Tape", rect(0, cy + 262, 150, 44), [image(None, sage[:3] + [0.75])], rotation=-4),
        node("TitleShadow", rect(3, 477, 700, 120), [text("Thank You", 84, [1, 1, 1, 0.6], "BoldAndItalic", min_size=30)]),
        node("Title", rect(0, 480, 700, 120), [text("Thank You", 84, coral, "BoldAndItalic", min_size=30)]),
        node("Name", rect(0, -240, 660, 60), [text("Maya", 40, ink, "Bold", min_size=20)]),
        node("Wish", rect(0, -320, 600, 90), [text("for every kind word, every hand held out, and every laugh.", 28, ink[:3] + [0.9], "Italic", min_size=16)]),
        node("Postmark", rect(0, -470, 170, 170), None, [
            node("Ring", rect(0, 0, 170, 170), [image(m + "stamp.png", coral[:3] + [0.85]), {"type": "RotateImageVexa", "rotateSpeed": -14}]),
            node("Day", rect(0, 14, 120, 56), [text("1", 44, coral, "Bold", best_fit=False)]),
            node("Month", rect(0, -30, 130, 36), [text("January", 22, ink, "Normal", best_fit=False)]),
        ]),
    ]
    slots = ["Stack/Top/Window/Photo"]
    copies = ["Stack/Middle/Window/Photo", "Stack/Back/Window/Photo"]
    doc = theme_root(name, children, slots, copies, ["Name", "Wish"], "Postmark/Day", "Postmark/Month",
                     mirrors=[slots + copies], rotating=["Postmark/Ring"], text_copies=[["Title", "TitleShadow"]])
    # The cards are dealt onto the table one after another; the title writes itself bigger to rest.
    intro = []
    for i, (key, x, y, tilt) in enumerate([("Back", -60, 20, -9), ("Middle", 50, -10, 7), ("Top", 0, 0, -2)]):
        t0 = i * 0.35
        intro += [curve(f"Stack/{key}", "AnchoredPosition.y", [[0, -1100], [t0, -1100, "smooth"], [t0 + 0.7, y]]),
                  curve(f"Stack/{key}", "LocalEulerAngles.z", [[0, tilt - 25], [t0, tilt - 25, "smooth"], [t0 + 0.7, tilt]])]
    intro += ([curve("Tape", "Color.a", [[0, 0], [1.4, 0, "smooth"], [1.8, 0.75]], "Image")]
              + scale("Title", [[0, 1.3, "smooth"], [0.9, 1.0]])
              + [curve("Title", "Color.a", [[0, 0, "smooth"], [0.9, 1]], "Text"),
                 curve("TitleShadow", "Color.a", [[0, 0, "smooth"], [0.9, 0.6]], "Text"),
                 curve("Name", "Color.a", [[0, 0], [1.0, 0, "smooth"], [1.5, 1]], "Text"),
                 curve("Wish", "Color.a", [[0, 0], [1.3, 0, "smooth"], [2.0, 0.9]], "Text")]
              + scale("Postmark", [[0, 0], [1.2, 0, "smooth"], [1.7, 1.1, "smooth"], [2.0, 1]]))
    # Every four seconds the top card is dealt off to one side and comes back onto the stack; the
    # cards behind shift the other way; all three sway and their photos zoom slowly all the time.
    deal, deal_tilt = [], []
    for k in range(4):
        t, side = k * 4.0, (1 if k % 2 == 0 else -1)
        deal += [[t, 0, "smooth"], [t + 2.6, 0, "smooth"], [t + 3.1, side * 760, "constant"], [t + 3.15, -side * 760, "smooth"], [t + 3.9, 0]]
        deal_tilt += [[t, -2, "smooth"], [t + 1.3, 2, "smooth"], [t + 2.6, -2, "smooth"], [t + 3.1, side * 22, "constant"], [t + 3.15, -side * 22, "smooth"], [t + 3.9, -2]]
    deal += [[PAGE, 0]]
    deal_tilt += [[PAGE, -2]]
    page = [curve("Stack/Top", "AnchoredPosition.x", deal), curve("Stack/Top", "LocalEulerAngles.z", deal_tilt),
            curve("Tape", "AnchoredPosition.x", deal), curve("Tape", "LocalEulerAngles.z", [[k[0], -4 + (k[1] + 2)] + k[2:] for k in deal_tilt])]
    for key, x, tilt in (("Middle", 50, 7), ("Back", -60, -9)):
        page += [curve(f"Stack/{key}", "AnchoredPosition.x", every(4, PAGE, lambda t: [[t, x, "smooth"], [t + 2, x + (18 if x < 0 else -18), "smooth"]]) + [[PAGE, x]]),
                 curve(f"Stack/{key}", "LocalEulerAngles.z", every(4, PAGE, lambda t: [[t, tilt, "smooth"], [t + 2, tilt * 0.6, "smooth"]]) + [[PAGE, tilt]])]
    # The whole stack breathes slowly towards the viewer and back.
    page += scale("Stack", [[0, 1.0, "smooth"], [PAGE / 2, 1.05, "smooth"], [PAGE, 1.0]])
    page += dot_curves
    finish = (scale("Stack", [[0, 1, "smooth"], [1.2, 1.08]])
              + [curve("Stack/Top", "LocalEulerAngles.z", [[0, -2, "smooth"], [1.2, 0]])]
              + scale("Title", [[0, 1, "smooth"], [0.7, 1.1, "smooth"], [1.5, 1.0]]))
    pictures = {
        "paper.png": paper(p),
        "shadow.png": B.soft_shadow(),
        "dot.png": B.sprite("dot"),
        "stamp.png": stamp(),
    }
    return doc, clips(intro, page, finish), pictures, "orange-blossom.jpg"


# ---------------------------------------------------------------------------------------------
# NeonNight: a night party: the photo mirrored into four tiles (a kaleidoscope), the tiles turning
# together inside a neon ring, punched on every beat and flashing on every bar, a capital title
# doubled in magenta and cyan.

def neon_night(name="NeonNight"):
    p = ["#1a0630", "#020006", "#ff2bd6", "#2ef2ff", "#ffffff"]
    magenta, cyan, white = rgba(p[2]), rgba(p[3]), rgba(p[4])
    m = f"recording_theme/{name}/"
    tile = 300
    flips = {"TL": (-1, 1), "TR": (1, 1), "BL": (-1, -1), "BR": (1, -1)}
    tiles = []
    for key, (sx, sy) in flips.items():
        tiles.append(node(key, {"anchoredPosition": [(tile / 2 + 4) * sx, (tile / 2 + 4) * sy], "sizeDelta": [tile, tile]},
                          [{"type": "RectMask"}],
                          [node("Photo", {"anchoredPosition": [0, 0], "sizeDelta": [tile + 60, tile + 60]}, [image(m + "sample.jpg", crop=True)])]))
    ky = 120
    rng = random.Random(9)
    sparks, spark_curves = drifting("Spark", m + "sparkle.png", 10, rng, [p[2], p[3]], (24, 48), 1, xs=(-340, 340), alpha=(0.5, 0.9), spin=90)
    children = [
        node("Backdrop", full_rect(), [image(m + "night.png")]),
        node("Beams", rect(0, ky, 1400, 1400), [image(m + "burst.png", magenta[:3] + [0.2]), {"type": "RotateImageVexa", "rotateSpeed": -10}]),
        sparks,
        node("Ring", rect(0, ky, 700, 700), [image(m + "ring.png", cyan[:3] + [0.9]), {"type": "RotateImageVexa", "rotateSpeed": 25}]),
        node("Kaleido", rect(0, ky, 10, 10), None, tiles + [node("Flash", rect(0, 0, 2 * tile + 8, 2 * tile + 8), [image(None, [1, 1, 1, 0])])]),
        node("TitleCyan", rect(-4, 545, 700, 110), [text("PARTY NIGHT", 76, cyan[:3] + [0.85], "Bold", min_size=30)]),
        node("Title", rect(3, 548, 700, 110), [text("PARTY NIGHT", 76, magenta, "Bold", min_size=30)]),
        node("Name", rect(0, -290, 680, 80), [text("Maya", 56, white, "Bold", min_size=24)]),
        node("Wish", rect(0, -372, 620, 70), [text("Turn it up, the night is yours.", 28, cyan[:3] + [0.95], "Normal", min_size=16)]),
        node("DateBox", rect(0, -470, 260, 62), [image(m + "box.png", magenta)], [
            node("Day", rect(-44, 0, 60, 54), [text("1", 30, white, "Bold", "MiddleRight", False)]),
            node("Month", rect(64, 0, 120, 54), [text("January", 24, white, "Normal", "MiddleLeft", False)]),
        ]),
    ]
    photos = [f"Kaleido/{k}/Photo" for k in flips]
    doc = theme_root(name, children, photos[:1], photos[1:], ["Name", "Wish"], "DateBox/Day", "DateBox/Month",
                     mirrors=[photos], rotating=["Beams", "Ring"], text_copies=[["Title", "TitleCyan"]])
    # Each tile shows the photo turned to mirror its neighbours (the negative scales) and grows
    # out of the middle; the two titles slam together from either side.
    intro = []
    for k, (sx, sy) in flips.items():
        intro += [curve(f"Kaleido/{k}/Photo", "LocalScale.x", [[0, sx * 1.1]]), curve(f"Kaleido/{k}/Photo", "LocalScale.y", [[0, sy * 1.1]])]
    intro += (scale("Kaleido", [[0, 0, "smooth"], [0.7, 1.08, "smooth"], [1.0, 1]])
              + [curve("TitleCyan", "AnchoredPosition.x", [[0, -760, "smooth"], [0.6, -4]]),
                 curve("Title", "AnchoredPosition.x", [[0, 760, "smooth"], [0.6, 3]]),
                 curve("Kaleido/Flash", "Color.a", [[0.6, 0, "smooth"], [0.75, 0.7, "smooth"], [1.2, 0]], "Image"),
                 curve("Name", "Color.a", [[0, 0], [0.9, 0, "smooth"], [1.3, 1]], "Text"),
                 curve("Wish", "Color.a", [[0, 0], [1.2, 0, "smooth"], [1.8, 0.95]], "Text"),
                 curve("DateBox", "LocalScale.y", [[0, 0], [1.0, 0, "smooth"], [1.4, 1]]),
                 curve("Ring", "Color.a", [[0, 0, "smooth"], [INTRO, 0.9]], "Image")])
    # Half a turn of the kaleidoscope over the page, a punch on every half second and a white
    # flash on every two seconds; inside the tiles the photo slides, so the mirror lines move.
    # On every page change the tiles flip over one after another, like cards turned on a table.
    page = []
    for i, k in enumerate(flips):
        d = 0.08 * i
        page.append(curve(f"Kaleido/{k}", "LocalScale.x", [[0, 1]] + every(4, PAGE, lambda t: [] if t == 0 else
                          [[t + d, 1, "smooth"], [t + d + 0.18, 0, "smooth"], [t + d + 0.36, 1]])))
    page += scale("Kaleido", every(0.5, PAGE, lambda t: [[t, 1.06, "smooth"], [t + 0.35, 1.0]]))
    page += scale("Ring", every(0.5, PAGE, lambda t: [[t, 1.05, "smooth"], [t + 0.35, 1.0]]))
    page.append(curve("Kaleido/Flash", "Color.a", every(2, PAGE, lambda t: [[t, 0.45 if t > 0 else 0, "smooth"], [t + 0.3, 0, "constant"]]), "Image"))
    page += [curve("TitleCyan", "AnchoredPosition.x", every(1, PAGE, lambda t: [[t, -9, "smooth"], [t + 0.2, -4]])),
             curve("Title", "AnchoredPosition.x", every(1, PAGE, lambda t: [[t, 8, "smooth"], [t + 0.2, 3]]))]
    for k, (sx, sy) in flips.items():
        slide = every(4, PAGE, lambda t: [[t, 0, "smooth"], [t + 2, 28, "smooth"]]) + [[PAGE, 0]]
        page += [curve(f"Kaleido/{k}/Photo", "AnchoredPosition.x", [[q[0], q[1] * -sx] + q[2:] for q in slide]),
                 curve(f"Kaleido/{k}/Photo", "AnchoredPosition.y", [[q[0], q[1] * sy] + q[2:] for q in slide])]
    page += spark_curves
    finish = (scale("Kaleido", [[0, 1, "smooth"], [0.5, 1.12, "smooth"], [1.4, 1.0]])
              + [curve("Kaleido/Flash", "Color.a", [[0, 0.5, "smooth"], [0.6, 0]], "Image")])
    pictures = {
        "night.png": B.backdrop(p, glow_at=(0.5, 0.45)),
        "burst.png": burst(count=10),
        "ring.png": ring(),
        "sparkle.png": B.sprite("sparkle"),
        "box.png": B.pill(260, 62),
    }
    return doc, clips(intro, page, finish), pictures, "lake-dusk.jpg"


MATERIALS = {"Snowfall": {"snow.material": {"shader": "AdditiveParticle", "color": [1, 1, 1, 1], "texture": "recording_theme/Snowfall/flake.png"}}}

RECIPES = {"Graduation": graduation, "Snowfall": snowfall, "ThankYou": thank_you, "NeonNight": neon_night}


def dump(path, value):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(value, f, indent=1)
        f.write("\n")


def build(name):
    doc, theme_clips, pictures, sample = RECIPES[name]()
    folder = os.path.join(OUT, name)
    dump(os.path.join(OUT, name + ".json"), doc)
    dump(os.path.join(folder, "anim", "controller.json"), controller(name))
    for key, clip in theme_clips.items():
        dump(os.path.join(folder, "anim", key + ".json"), clip)
    for file, rgba_ in pictures.items():
        B.write_png(os.path.join(folder, file), rgba_)
    for file, material in MATERIALS.get(name, {}).items():
        dump(os.path.join(folder, file), material)
    B.sample_photo(sample, os.path.join(folder, "sample.jpg"))
    print(os.path.relpath(os.path.join(OUT, name + ".json"), B.ROOT))


if __name__ == "__main__":
    import sys
    for n in RECIPES:
        if len(sys.argv) == 1 or n in sys.argv[1:]:
            build(n)
